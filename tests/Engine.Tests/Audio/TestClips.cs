/*
 * Builds the smallest WAV and Ogg byte arrays the audio tests need, field by field, so that a test
 * can choose the exact rate, channels and length or damage a known offset. Clip goes one step
 * further and parses a mono WAV into a SoundClip.
 */
using System.Buffers.Binary;
using Crusher.Engine.Audio;

namespace Crusher.Engine.Tests.Audio;

/// <summary>Small sound files made in memory.</summary>
internal static class TestClips
{
    /// <summary>A 16-bit PCM WAV file of silence.</summary>
    public static byte[] Wav(int sampleRate, int channels, int frames, int extraChunkBytes = 0)
    {
        int data = frames * channels * 2;
        // An extra chunk takes 8 header bytes plus its content, padded to an even size: 13 bytes
        // give 8 + 13 + 1 = 22.
        int extra = extraChunkBytes > 0 ? 8 + extraChunkBytes + (extraChunkBytes & 1) : 0;
        var bytes = new byte[44 + extra + data];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], bytes.Length - 8);
        "WAVE"u8.CopyTo(s[8..]);
        int pos = 12;
        if (extra > 0)
        {
            // An unknown chunk before the format, as some editors write.
            "LIST"u8.CopyTo(s[pos..]);
            // The size field holds the unpadded length, so a reader has to add the pad byte itself
            // to find the next chunk.
            BinaryPrimitives.WriteInt32LittleEndian(s[(pos + 4)..], extraChunkBytes);
            pos += extra;
        }
        "fmt "u8.CopyTo(s[pos..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[(pos + 4)..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[(pos + 8)..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[(pos + 10)..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[(pos + 12)..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[(pos + 16)..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[(pos + 20)..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[(pos + 22)..], 16);
        "data"u8.CopyTo(s[(pos + 24)..]);
        // Samples follow at pos + 32, which is 44 without an extra chunk; they stay zero, hence
        // the silence.
        BinaryPrimitives.WriteInt32LittleEndian(s[(pos + 28)..], data);
        return bytes;
    }

    /// <summary>The pages an Ogg Vorbis file starts and ends with: the identification packet and a last page with the length.</summary>
    public static byte[] Ogg(int sampleRate, int channels, long frames)
    {
        var first = Page(0, [1, .. "vorbis"u8, 0, 0, 0, 0, (byte)channels, .. Int32(sampleRate), 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0xB8, 1]);
        // The granule position of the last page carries the total frame count, from which a reader
        // can tell the length.
        var last = Page(frames, [0, 0, 0, 0]);
        return [.. first, .. last];
    }

    public static SoundClip Clip(string name, float seconds, int sampleRate = 22050) =>
        SoundClip.FromBytes(name, Wav(sampleRate, 1, (int)(seconds * sampleRate)));

    /// <summary>
    /// Writes a page with one segment: 27 fixed bytes, then a one-entry segment table. The packet
    /// must be shorter than 255 bytes, since in Ogg a segment length of 255 means the packet
    /// continues.
    /// </summary>
    private static byte[] Page(long granule, byte[] packet)
    {
        var header = new byte[27 + 1];
        "OggS"u8.CopyTo(header);
        BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(6), granule);
        header[26] = 1;
        header[27] = (byte)packet.Length;
        return [.. header, .. packet];
    }

    private static byte[] Int32(int value)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, value);
        return b;
    }
}
