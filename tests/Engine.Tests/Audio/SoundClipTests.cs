/*
 * Tests how SoundClip.FromBytes reads format, rate, channels and length from files that TestClips
 * builds in memory. Valid WAV and Ogg files must report the numbers they were built with, a
 * truncated WAV must count what is left, and broken input must throw InvalidDataException with a
 * message.
 */
using Crusher.Engine.Audio;

namespace Crusher.Engine.Tests.Audio;

public class SoundClipTests
{
    [Theory]
    [InlineData(22050, 1, 11025, 0, 0.5f)]
    [InlineData(44100, 2, 44100, 0, 1f)]
    [InlineData(48000, 1, 12000, 13, 0.25f)] // an odd-sized chunk before the format is skipped with its pad byte
    public void Reads_the_format_and_length_of_a_wav_file(int rate, int channels, int frames, int extraChunk, float seconds)
    {
        var clip = SoundClip.FromBytes("x", TestClips.Wav(rate, channels, frames, extraChunk));

        Assert.Equal(SoundFormat.Wav, clip.Format);
        Assert.Equal((rate, channels, (long)frames), (clip.SampleRate, clip.Channels, clip.FrameCount));
        Assert.Equal(seconds, clip.Length, 4);
    }

    [Fact]
    public void Reads_the_format_and_length_of_an_ogg_vorbis_file()
    {
        var clip = SoundClip.FromBytes("loop", TestClips.Ogg(44100, 2, 88200));

        Assert.Equal(SoundFormat.Ogg, clip.Format);
        Assert.Equal((44100, 2, 88200L), (clip.SampleRate, clip.Channels, clip.FrameCount));
        Assert.Equal(2f, clip.Length, 4);
    }

    [Fact]
    public void A_wav_file_cut_short_counts_only_the_frames_present()
    {
        var bytes = TestClips.Wav(22050, 1, 1000);
        // Dropping 200 bytes removes 100 mono 16-bit frames, leaving 900, while the header still
        // claims 1000.
        var cut = bytes.AsSpan(0, bytes.Length - 200).ToArray();

        Assert.Equal(900, SoundClip.FromBytes("cut", cut).FrameCount);
    }

    /// <summary>
    /// The 36 bytes kept for "wav without data" are the 12-byte RIFF header and the 24-byte format
    /// chunk, so the data chunk is missing altogether.
    /// </summary>
    public static TheoryData<string, byte[]> NotSounds => new()
    {
        { "empty", [] },
        { "text", "hello, world"u8.ToArray() },
        { "wav without data", TestClips.Wav(22050, 1, 10).AsSpan(0, 36).ToArray() },
        { "wav with zero channels", ZeroChannels() },
        { "ogg without vorbis", [.. "OggS"u8, .. new byte[40]] },
    };

    [Theory]
    [MemberData(nameof(NotSounds))]
    public void Rejects_what_is_not_a_sound(string what, byte[] bytes)
    {
        var e = Assert.Throws<InvalidDataException>(() => SoundClip.FromBytes(what, bytes));
        Assert.False(string.IsNullOrEmpty(e.Message));
    }

    private static byte[] ZeroChannels()
    {
        var b = TestClips.Wav(22050, 1, 10);
        // Offset 22 is the low byte of the little-endian channel count, so 1 becomes 0.
        b[22] = 0;
        return b;
    }
}
