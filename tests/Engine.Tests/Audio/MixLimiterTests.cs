/*
 * Feeds interleaved stereo tones to a MixLimiter and checks that a mix under the ceiling is left
 * alone, while a louder one is turned down in place and the gain recovers afterwards.
 */
using Crusher.Engine.Audio;

namespace Crusher.Engine.Tests.Audio;

public class MixLimiterTests
{
    private const int Rate = 48000;

    [Fact]
    public void A_mix_below_the_ceiling_passes_untouched()
    {
        var limiter = new MixLimiter(Rate);
        var mix = Tone(0.2f, 0.9f);
        // Process works on the array it is given, so the comparison needs a copy taken first.
        var before = mix.ToArray();

        limiter.Process(mix, 2);

        Assert.Equal(before, mix);
    }

    [Fact]
    public void Sounds_peaking_together_never_pass_the_ceiling_and_the_gain_comes_back()
    {
        var limiter = new MixLimiter(Rate);
        var loud = Tone(0.1f, 2.3f); // four effects at their peaks at once
        var quiet = Tone(0.5f, 0.5f);

        limiter.Process(loud, 2);
        Assert.True(MaxAbs(loud) <= MixLimiter.Ceiling + 1e-6f, $"peak {MaxAbs(loud)}");
        Assert.True(MaxAbs(loud) > 0.8f); // limited, not muted
        // Bringing a peak of 2.3 down to 1 takes a gain of about 0.43.
        Assert.True(limiter.Gain < 0.5f);

        // The same limiter is reused, so this call starts from the lowered gain.
        limiter.Process(quiet, 2);
        Assert.True(limiter.Gain > 0.99f, $"gain {limiter.Gain} half a second later");
    }

    /// <summary>A 440 Hz stereo tone of the given peak.</summary>
    private static float[] Tone(float seconds, float peak)
    {
        int frames = (int)(seconds * Rate);
        var s = new float[frames * 2];
        for (int i = 0; i < frames; i++)
            s[2 * i] = s[2 * i + 1] = peak * MathF.Sin(2 * MathF.PI * 440 * i / Rate);
        return s;
    }

    private static float MaxAbs(float[] s) => s.Max(MathF.Abs);
}
