/*
 * Builds the whole WAV file in memory: a 44-byte header, then the samples as little-endian 16-bit
 * integers.
 */
using System.Buffers.Binary;

namespace Crusher.SoundTool.Synth;

/// <summary>Writes a signal as a mono 16-bit PCM WAV file.</summary>
public static class WavFile
{
    public static byte[] Encode(Signal s)
    {
        // Two bytes a sample: 0.8 s is 17640 samples, so 35280 data bytes and a 35324-byte file.
        int dataSize = s.Length * 2;
        var bytes = new byte[44 + dataSize];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own first 8 bytes, hence 36 and not 44.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataSize);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], Signal.Rate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], Signal.Rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);
        for (int i = 0; i < s.Length; i++)
        {
            // Clamping first keeps the cast to short in range: 1.0 gives 32767, -1.0 gives -32767,
            // and louder samples flatten instead of wrapping.
            double v = Math.Clamp(s.Samples[i], -1.0, 1.0) * 32767.0;
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + 2 * i)..], (short)Math.Round(v));
        }
        return bytes;
    }
}
