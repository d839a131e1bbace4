namespace Crusher.SoundTool.Synth;

/// <summary>A mono sample buffer being mixed. A looping buffer folds whatever runs past its end back onto its start.</summary>
public sealed class Signal
{
    public const int Rate = 22050;

    public Signal(int length, bool loops)
    {
        Samples = new double[length];
        Loops = loops;
    }

    public double[] Samples { get; }
    public bool Loops { get; }
    public int Length => Samples.Length;

    public static int ToSamples(double seconds) => (int)Math.Round(seconds * Rate);

    public void Add(long index, double value)
    {
        if (index < 0) return;
        if (index >= Length)
        {
            if (!Loops) return;
            index %= Length;
        }
        Samples[index] += value;
    }

    public double Peak()
    {
        double peak = 0;
        foreach (double s in Samples) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    public void NormalizeTo(double peak)
    {
        double current = Peak();
        if (current == 0) return;
        double gain = peak / current;
        for (int i = 0; i < Length; i++) Samples[i] *= gain;
    }

    /// <summary>A short ramp from silence, so even a hard hit starts without a step.</summary>
    public void FadeIn(double seconds)
    {
        int n = Math.Min(Length, ToSamples(seconds));
        for (int i = 0; i < n; i++) Samples[i] *= (double)i / n;
    }

    /// <summary>A raised-cosine fade over the last seconds, so a one-shot ends at silence.</summary>
    public void FadeOut(double seconds)
    {
        int n = Math.Min(Length, ToSamples(seconds));
        for (int i = 0; i < n; i++)
        {
            double g = 0.5 + 0.5 * Math.Cos(Math.PI * (i + 1) / n);
            Samples[Length - n + i] *= g;
        }
    }
}
