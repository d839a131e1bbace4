using System.Buffers.Binary;

namespace Crusher.Engine.Audio;

/// <summary>The format and length of an Ogg Vorbis file: rate and channels from the first packet, length from the last page.</summary>
internal readonly record struct OggHeader(int SampleRate, int Channels, long FrameCount)
{
    public static bool Looks(ReadOnlySpan<byte> data) => data.Length >= 4 && data[..4].SequenceEqual("OggS"u8);

    public static OggHeader Read(ReadOnlySpan<byte> data)
    {
        // First page: 27 header bytes, the segment table, then the identification packet "\x01vorbis".
        if (data.Length < 28) throw Damaged("too short");
        int segments = data[26];
        int packet = 27 + segments;
        if (packet + 16 > data.Length || data[packet] != 1 || !data.Slice(packet + 1, 6).SequenceEqual("vorbis"u8))
            throw Damaged("no Vorbis identification header");
        int channels = data[packet + 11];
        int rate = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(packet + 12, 4));
        if (channels < 1 || rate <= 0) throw Damaged("bad format values");
        return new OggHeader(rate, channels, LastGranule(data));
    }

    private static long LastGranule(ReadOnlySpan<byte> data)
    {
        for (int i = data.Length - 27; i >= 0; i--)
        {
            if (data[i] != (byte)'O' || !data.Slice(i, 4).SequenceEqual("OggS"u8)) continue;
            long granule = BinaryPrimitives.ReadInt64LittleEndian(data.Slice(i + 6, 8));
            if (granule >= 0) return granule;
        }
        return 0;
    }

    private static InvalidDataException Damaged(string why) => new($"damaged Ogg Vorbis file: {why}");
}
