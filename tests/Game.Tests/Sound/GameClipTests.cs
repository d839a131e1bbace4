/*
 * Measures the packaged sound clips themselves rather than any playing code, so a replaced clip
 * that is too loud, in another format or badly looped fails here. Samples turns the WAV bytes into
 * numbers between -1 and 1, and Peak and LoudestWindow reduce them to a highest level and a
 * loudness. The limits are relative to full scale, which is 1.
 */
using System.Buffers.Binary;
using Crusher.Engine.Audio;
using Crusher.Framework.Core;

namespace Crusher.Game.Tests.Sound;

/// <summary>The packaged clips: present, in the agreed format, never clipping, with the music well below the effects.</summary>
public class GameClipTests
{
    private static readonly string[] EffectPaths = ["Audio/cash", "Audio/hammer1", "Audio/hammer2", "Audio/btndown", "Audio/buff"];
    private static readonly string[] MusicPaths = ["Audio/music1", "Audio/music2", "Audio/music3"];

    [Fact]
    public void Every_clip_loads_as_mono_22050_hertz_16_bit()
    {
        using var scene = new SoundScene();
        foreach (string path in EffectPaths.Concat(MusicPaths))
        {
            var clip = UResources.Load<SoundClip>(path);
            Assert.NotNull(clip);
            Assert.Equal((SoundFormat.Wav, 22050, 1), (clip.Format, clip.SampleRate, clip.Channels));
            // Byte 34 of a plain WAV header holds the bits per sample.
            Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(clip.Data.AsSpan(34)));
        }
    }

    [Fact]
    public void Effects_stay_below_full_scale_and_the_music_sits_well_below_them()
    {
        using var scene = new SoundScene();
        double quietestEffect = double.MaxValue, loudestMusic = 0;
        double quietestHit = double.MaxValue;
        foreach (string path in EffectPaths)
        {
            var samples = Samples(path);
            Assert.InRange(Peak(samples), 0.3, 0.9);
            double loud = LoudestWindow(samples);
            quietestEffect = Math.Min(quietestEffect, loud);
            // The button and buff sounds are left out of the stricter comparison below; they must
            // still be louder than the music, but not four times as loud.
            if (path is not ("Audio/btndown" or "Audio/buff")) quietestHit = Math.Min(quietestHit, loud);
        }
        foreach (string path in MusicPaths)
        {
            var samples = Samples(path);
            Assert.InRange(Peak(samples), 0.05, 0.3);
            loudestMusic = Math.Max(loudestMusic, LoudestWindow(samples));
        }
        Assert.True(loudestMusic < quietestEffect, $"music {loudestMusic:0.000} against the softest effect {quietestEffect:0.000}");
        // Four times the RMS level is a gap of about 12 dB.
        Assert.True(loudestMusic * 4 < quietestHit, $"music {loudestMusic:0.000} against the chime and thuds {quietestHit:0.000}");
    }

    [Fact]
    public void Music_loops_last_ten_to_twenty_seconds_and_close_without_a_jump()
    {
        using var scene = new SoundScene();
        foreach (string path in MusicPaths)
        {
            var clip = UResources.Load<SoundClip>(path)!;
            Assert.InRange(clip.Length, 10f, 20f);
            var s = Samples(path);
            // A loop jumps from the last sample to the first, and a step larger than those inside
            // the clip would be heard as a click. Despite its name, typical ends up as the largest
            // step between neighbours.
            double seam = Math.Abs(s[0] - s[^1]);
            double typical = 0;
            for (int i = 1; i < s.Length; i++) typical = Math.Max(typical, Math.Abs(s[i] - s[i - 1]));
            Assert.True(seam <= typical, $"{path}: the end-to-start step {seam:0.0000} is larger than any step inside ({typical:0.0000})");
        }
    }

    private static double[] Samples(string path)
    {
        var data = UResources.Load<SoundClip>(path)!.Data;
        // The generator writes the plain 44-byte header.
        Assert.True(data.AsSpan(36, 4).SequenceEqual("data"u8), path);
        // Two bytes a sample: a 10-second mono clip has 441,000 bytes after the header, so 220,500
        // samples.
        var samples = new double[(data.Length - 44) / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(data.AsSpan(44 + 2 * i)) / 32768.0;
        return samples;
    }

    private static double Peak(double[] s) => s.Max(Math.Abs);

    /// <summary>The highest RMS over 50 ms windows.</summary>
    private static double LoudestWindow(double[] s)
    {
        // 50 ms at 22,050 Hz is 1102.5 samples, rounded down.
        const int window = 1102;
        double best = 0;
        // Windows overlap by half, so a short burst across one window's edge falls more fully into
        // the next. A rest shorter than a window isn't measured, and a clip under 1102 samples
        // gives 0.
        for (int start = 0; start + window <= s.Length; start += window / 2)
        {
            double sum = 0;
            for (int i = start; i < start + window; i++) sum += s[i] * s[i];
            best = Math.Max(best, Math.Sqrt(sum / window));
        }
        return best;
    }
}
