namespace Crusher.SoundTool.Synth;

/// <summary>The short effects. Peaks stay below full scale so that nothing clips.</summary>
public static class Effects
{
    public const double EffectPeak = 0.85;
    public const double ClickPeak = 0.7;

    /// <summary>A bright two-note chime, a fifth upwards.</summary>
    public static Signal Cash()
    {
        var s = new Signal(Signal.ToSamples(0.8), loops: false);
        Voices.Bell(s, 0, Voices.Pitch(86), 0.8, 0.2);
        Voices.Bell(s, Signal.ToSamples(0.085), Voices.Pitch(93), 1.0, 0.24);
        s.FadeOut(0.05);
        s.NormalizeTo(EffectPeak);
        return s;
    }

    /// <summary>A metallic thud: a falling low thump, the ring of struck steel and a short knock of noise.</summary>
    public static Signal Hammer(double thump, double ring, uint seed)
    {
        var s = new Signal(Signal.ToSamples(0.5), loops: false);
        double phase = 0;
        var noise = new Noise(seed);
        double low = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / Signal.Rate;
            double freq = thump + 1.3 * thump * Math.Exp(-t / 0.03);
            phase += 2 * Math.PI * freq / Signal.Rate;
            double body = Math.Min(1, t / 0.002) * Math.Exp(-t / 0.09) * Math.Sin(phase);
            low += 0.25 * (noise.Next() - low);
            double knock = Math.Exp(-t / 0.008) * low * 2.5;
            s.Add(i, body + 0.5 * knock);
        }
        Voices.Bar(s, 0, ring, 0.35, 0.16);
        s.FadeIn(0.001);
        s.FadeOut(0.05);
        s.NormalizeTo(EffectPeak);
        return s;
    }

    /// <summary>A soft, short click.</summary>
    public static Signal ButtonDown()
    {
        var s = new Signal(Signal.ToSamples(0.07), loops: false);
        var noise = new Noise(7);
        double low = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / Signal.Rate;
            low += 0.35 * (noise.Next() - low);
            double tick = Math.Exp(-t / 0.004) * Math.Sin(2 * Math.PI * 1700 * t);
            double body = Math.Exp(-t / 0.01) * Math.Sin(2 * Math.PI * 620 * t);
            double rustle = Math.Exp(-t / 0.003) * low;
            s.Add(i, Math.Min(1, t / 0.0015) * (0.6 * tick + 0.5 * body + 0.4 * rustle));
        }
        s.FadeOut(0.02);
        s.NormalizeTo(ClickPeak);
        return s;
    }

    /// <summary>The buff tap: a quick upward chirp with a soft click in front, short enough for fast tapping.</summary>
    public static Signal Buff()
    {
        var s = new Signal(Signal.ToSamples(0.11), loops: false);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = (double)i / Signal.Rate;
            double freq = 520 + 900 * (t / 0.11);
            phase += 2 * Math.PI * freq / Signal.Rate;
            double tone = Math.Exp(-t / 0.05) * (Math.Sin(phase) + 0.3 * Math.Sin(2 * phase));
            double tick = Math.Exp(-t / 0.003) * Math.Sin(2 * Math.PI * 2400 * t);
            s.Add(i, Math.Min(1, t / 0.002) * (0.8 * tone + 0.3 * tick));
        }
        s.FadeOut(0.02);
        s.NormalizeTo(ClickPeak);
        return s;
    }
}
