/*
 * Reads a WAV file's rate, channel count and length from its chunks, without decoding samples.
 * SoundClip.FromBytes asks Looks first, then calls Read, which walks the chunks, keeps the format
 * values and returns at the data chunk. The format chunk must therefore come first; data without
 * it throws InvalidDataException.
 */
using System.Buffers.Binary;

namespace Crusher.Engine.Audio;

/// <summary>The format and length of a RIFF WAVE file (PCM or IEEE float samples).</summary>
internal readonly record struct WavHeader(int SampleRate, int Channels, int BitsPerSample, long FrameCount, int DataOffset, int DataSize)
{
    public static bool Looks(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8);

    public static WavHeader Read(ReadOnlySpan<byte> data)
    {
        int rate = 0, channels = 0, bits = 0, blockAlign = 0;
        bool haveFormat = false;
        // Skips RIFF, the unread file size and WAVE, 4 bytes each.
        int pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            int body = pos + 8;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || body + 16 > data.Length) throw Damaged("format chunk too short");
                int tag = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(body + 4, 4));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 12, 2));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 14, 2));
                // 0xFFFE (extensible) carries PCM or float in its sub-format; the decoder handles both.
                if (tag != 1 && tag != 3 && tag != 0xFFFE) throw Damaged($"unsupported sample encoding {tag}");
                // blockAlign, the bytes of one frame, divides the data size below, so zero must
                // not pass.
                if (channels < 1 || rate <= 0 || blockAlign <= 0) throw Damaged("bad format values");
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) throw Damaged("data before format");
                // A streamed file may leave the size unset or too large; count what is present.
                long present = Math.Min(size, (uint)(data.Length - body));
                // Only whole frames count: 10 bytes at a blockAlign of 4 give 2 frames, while
                // DataSize stays 10.
                return new WavHeader(rate, channels, bits, present / blockAlign, body, (int)present);
            }
            // An odd-sized chunk is followed by a pad byte: a 5-byte chunk moves pos 6 past its
            // body's start.
            pos = body + (int)Math.Min(size + (size & 1), int.MaxValue - body);
        }
        throw Damaged("no data chunk");
    }

    private static InvalidDataException Damaged(string why) => new($"damaged WAV file: {why}");
}
