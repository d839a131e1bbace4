namespace Crusher.SoundTool.Synth;

/// <summary>The instruments: each renders one note into a signal, starting at a sample index.</summary>
public static class Voices
{
    private const double TwoPi = 2 * Math.PI;

    /// <summary>Equal-tempered pitch of a MIDI note number (69 = A 440 Hz).</summary>
    public static double Pitch(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>A struck chime: a few partials, the upper ones dying faster; <paramref name="decay"/> is the fundamental's time constant.</summary>
    public static void Bell(Signal s, long start, double freq, double amp, double decay)
    {
        ReadOnlySpan<(double Ratio, double Amp, double Decay)> partials = [(1, 1, 1), (2, 0.32, 0.5), (3, 0.12, 0.3), (4.17, 0.06, 0.18)];
        Partials(s, start, freq, amp, decay, 0.004, partials);
    }

    /// <summary>A metal bar's ring: the inharmonic modes of a free bar.</summary>
    public static void Bar(Signal s, long start, double freq, double amp, double decay)
    {
        ReadOnlySpan<(double Ratio, double Amp, double Decay)> modes = [(1, 1, 1), (2.756, 0.6, 0.55), (5.404, 0.32, 0.33), (8.933, 0.16, 0.22)];
        Partials(s, start, freq, amp, decay, 0.001, modes);
    }

    /// <summary>A soft sustained chord tone: two slightly detuned tones with a few harmonics, slow in and out.</summary>
    public static void Pad(Signal s, long start, double seconds, double freq, double amp)
    {
        const double attack = 0.6, release = 0.9;
        int n = Signal.ToSamples(seconds + release);
        int hold = Signal.ToSamples(seconds);
        ReadOnlySpan<(double Ratio, double Amp)> harmonics = [(1, 1), (2, 0.28), (3, 0.1), (4, 0.04)];
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Signal.Rate;
            double env = t < attack ? 0.5 - 0.5 * Math.Cos(Math.PI * t / attack) : 1;
            if (i >= hold) env *= 0.5 + 0.5 * Math.Cos(Math.PI * (i - hold) / (n - hold));
            double v = 0;
            foreach (var (ratio, a) in harmonics)
                v += a * (Math.Sin(TwoPi * freq * ratio * 0.997 * t) + Math.Sin(TwoPi * freq * ratio * 1.003 * t + 1.3));
            s.Add(start + i, amp * env * 0.5 * v);
        }
    }

    /// <summary>A round plucked bass note.</summary>
    public static void Bass(Signal s, long start, double seconds, double freq, double amp)
    {
        int n = Signal.ToSamples(seconds);
        int release = Math.Min(n, Signal.ToSamples(0.06));
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Signal.Rate;
            double env = Math.Min(1, t / 0.012) * Math.Exp(-t / 0.7);
            if (i >= n - release) env *= (double)(n - i) / release;
            double v = Math.Sin(TwoPi * freq * t) + 0.25 * Math.Sin(TwoPi * 2 * freq * t) + 0.06 * Math.Sin(TwoPi * 3 * freq * t);
            s.Add(start + i, amp * env * v);
        }
    }

    /// <summary>A quiet brushed tick: noise with its low end removed and a very short envelope.</summary>
    public static void Shaker(Signal s, long start, double amp, Noise noise)
    {
        int n = Signal.ToSamples(0.06);
        double previous = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Signal.Rate;
            double white = noise.Next();
            double high = white - previous;
            previous = white;
            s.Add(start + i, amp * Math.Min(1, t / 0.004) * Math.Exp(-t / 0.015) * high);
        }
    }

    private static void Partials(Signal s, long start, double freq, double amp, double decay, double attack,
        ReadOnlySpan<(double Ratio, double Amp, double Decay)> partials)
    {
        // Long enough for the fundamental to fall 80 dB.
        int n = Signal.ToSamples(decay * 9.2);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Signal.Rate;
            double onset = Math.Min(1, t / attack);
            double v = 0;
            foreach (var (ratio, a, d) in partials)
                v += a * Math.Exp(-t / (decay * d)) * Math.Sin(TwoPi * freq * ratio * t);
            s.Add(start + i, amp * onset * v);
        }
    }
}
