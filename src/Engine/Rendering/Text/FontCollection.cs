using System.Buffers.Binary;

namespace Crusher.Engine.Rendering.Text;

/// <summary>
/// Font collections (.ttc, .otc) hold several faces sharing tables. The window library reads only single
/// fonts and silently falls back to its built-in font for a collection, so one face is copied out into a
/// standalone font file in memory.
/// </summary>
public static class FontCollection
{
    public static bool IsCollection(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && BinaryPrimitives.ReadUInt32BigEndian(data) == 0x74746366; // "ttcf"

    public static int FaceCount(ReadOnlySpan<byte> data) =>
        IsCollection(data) ? (int)BinaryPrimitives.ReadUInt32BigEndian(data[8..]) : 1;

    public static byte[] ExtractFace(ReadOnlySpan<byte> collection, int index)
    {
        int faces = FaceCount(collection);
        if ((uint)index >= (uint)faces) throw new ArgumentOutOfRangeException(nameof(index), index, $"the collection has {faces} faces");
        if (collection.Length < 12 + faces * 4) throw new FormatException("truncated collection header");
        int at = (int)BinaryPrimitives.ReadUInt32BigEndian(collection[(12 + index * 4)..]);
        var directory = TableDirectory.Read(collection, at);
        int count = directory.Count;

        int headerSize = 12 + count * 16;
        long total = headerSize;
        for (int i = 0; i < count; i++) total += Pad4(directory[i].Length);
        var output = new byte[total];

        // Offset table: version and the binary-search fields, copied as they are.
        collection.Slice(at, 12).CopyTo(output);
        int dataAt = headerSize;
        for (int i = 0; i < count; i++)
        {
            var (tag, offset, length) = directory[i];
            var record = output.AsSpan(12 + i * 16);
            BinaryPrimitives.WriteUInt32BigEndian(record, tag);
            collection.Slice(at + 12 + i * 16 + 4, 4).CopyTo(record[4..]); // checksum
            BinaryPrimitives.WriteUInt32BigEndian(record[8..], (uint)dataAt);
            BinaryPrimitives.WriteUInt32BigEndian(record[12..], (uint)length);
            collection.Slice(offset, length).CopyTo(output.AsSpan(dataAt));
            dataAt += Pad4(length);
        }
        return output;
    }

    private static int Pad4(int n) => (n + 3) & ~3;
}
