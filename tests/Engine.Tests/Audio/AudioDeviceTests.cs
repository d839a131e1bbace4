/*
 * Plays generated WAV clips through the sound tool and checks the labelled lines it prints. Each
 * test writes a clip into the temporary folder that Dispose removes, and passes SoundToolProcess
 * the ALSA configuration that decides whether a device opens. The exit code is checked before
 * Needs.Alsa(), so it must be 0 even where that call skips the rest.
 */
using System.Globalization;
using Crusher.Engine.Audio;

namespace Crusher.Engine.Tests.Audio;

/// <summary>Real playback through Raylib, in a child process whose ALSA default device is a null sink.</summary>
public sealed class AudioDeviceTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("crusher-clips-").FullName;

    private const string NullDevice = "pcm.!default { type null }\n";
    /// <summary>
    /// Opening the default device fails as long as the machine has no sound card numbered 63.
    /// </summary>
    private const string MissingDevice = "pcm.!default { type hw card 63 }\n";

    [SkippableFact]
    public void A_clip_reaches_the_mixer_of_a_null_device()
    {
        string clip = WriteClip(TestClips.Wav(22050, 1, 11025));
        var run = SoundToolProcess.Run(NullDevice, "play", clip);

        // Without ALSA there is no null sink to play into; the run must still end cleanly.
        Assert.Equal(0, run.ExitCode);
        Assert.Contains(run.Value("device"), new[] { "yes", "none" });
        Needs.Alsa();
        Assert.Equal("yes", run.Value("device"));
        Assert.Equal("no", run.Value("playing at end"));
        // The clip is 11025 frames, half a second at 22050 Hz, so a count below that means its end
        // was never mixed.
        Assert.True(long.Parse(run.Value("mixed frames")!, CultureInfo.InvariantCulture) >= 11025, run.Output);
    }

    [SkippableFact]
    public void A_looping_stream_keeps_playing_and_is_heard()
    {
        string clip = WriteClip(Tone(0.5f));
        var run = SoundToolProcess.Run(NullDevice, "play", clip, "--loop", "0.6");

        Assert.Equal(0, run.ExitCode);
        Needs.Alsa();
        Assert.Equal("yes", run.Value("device"));
        Assert.Equal("yes", run.Value("playing at end")); // past the clip's end: it looped
        float peak = float.Parse(run.Value("mixed peak")!, CultureInfo.InvariantCulture);
        // The tone peaks at 16000 / 32768, about 0.49; the low floor tells it from silence without
        // fixing the playback volume.
        Assert.InRange(peak, 0.05f, 1f);
    }

    [SkippableFact]
    public void Without_a_device_the_run_is_silent_with_one_warning()
    {
        string clip = WriteClip(TestClips.Wav(22050, 1, 2205));
        var run = SoundToolProcess.Run(MissingDevice, "play", clip);

        Assert.Equal(0, run.ExitCode);
        Needs.Alsa();
        Assert.Equal("none", run.Value("device"));
        Assert.Equal("no", run.Value("playing at end"));
        var errorLines = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(["[warning] " + AudioDevice.NoDeviceWarning], errorLines);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string WriteClip(byte[] bytes)
    {
        string file = Path.Combine(_dir, $"{Guid.NewGuid():N}.wav");
        File.WriteAllBytes(file, bytes);
        return file;
    }

    /// <summary>A 440 Hz tone at half scale.</summary>
    private static byte[] Tone(float seconds)
    {
        int frames = (int)(seconds * 22050);
        var bytes = TestClips.Wav(22050, 1, frames);
        for (int i = 0; i < frames; i++)
        {
            // Samples start at byte 44, after the header, and take two bytes each, so frame 1 goes
            // to byte 46. The silent or other content from TestClips.Wav is overwritten in place,
            // keeping its length.
            short v = (short)(16000 * Math.Sin(2 * Math.PI * 440 * i / 22050.0));
            BitConverter.TryWriteBytes(bytes.AsSpan(44 + 2 * i), v);
        }
        return bytes;
    }
}
