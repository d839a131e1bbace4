/*
 * Parses the table directory of a font held in memory and finds tables by their four-character
 * tag. Read checks the header and each record before building the value, so the lookups that
 * follow work on ranges already checked. Only positions are kept, not bytes: Get must be given the
 * same font data that Read was given.
 */
using System.Buffers.Binary;

namespace Crusher.Engine.Rendering.Text;

/// <summary>The table directory of one font face: tag, offset and length of each table.</summary>
internal readonly struct TableDirectory
{
    private readonly (uint Tag, int Offset, int Length)[] _tables;

    private TableDirectory((uint, int, int)[] tables) => _tables = tables;

    public int Count => _tables.Length;

    public static TableDirectory Read(ReadOnlySpan<byte> font, int at = 0)
    {
        if (font.Length < at + 12) throw new FormatException("too short for a font");
        uint version = BinaryPrimitives.ReadUInt32BigEndian(font[at..]);
        if (version is not (0x00010000u or 0x4F54544Fu or 0x74727565u)) throw new FormatException("not a TrueType or OpenType font");
        int count = BinaryPrimitives.ReadUInt16BigEndian(font[(at + 4)..]);
        if (font.Length < at + 12 + count * 16) throw new FormatException("truncated table directory");
        var tables = new (uint, int, int)[count];
        for (int i = 0; i < count; i++)
        {
            var record = font[(at + 12 + i * 16)..];
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(record);
            uint offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            uint length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            // Offsets count from the start of the data, not from at. Subtracting the offset,
            // rather than adding the length to it, rules out overflow, and passing both tests
            // makes the int casts below lossless.
            if (offset > font.Length || length > font.Length - offset) throw new FormatException("a table lies outside the file");
            tables[i] = (tag, (int)offset, (int)length);
        }
        return new TableDirectory(tables);
    }

    public (uint Tag, int Offset, int Length) this[int index] => _tables[index];

    public ReadOnlySpan<byte> Get(ReadOnlySpan<byte> font, string tag)
    {
        uint t = Tag(tag);
        foreach (var (tg, offset, length) in _tables)
            if (tg == t) return font.Slice(offset, length);
        throw new FormatException($"no \"{tag}\" table");
    }

    /// <summary>
    /// Packs four characters with the first in the highest byte, matching the big-endian read:
    /// "glyf" gives 0x676C7966.
    /// </summary>
    public static uint Tag(string tag) => (uint)(tag[0] << 24 | tag[1] << 16 | tag[2] << 8 | tag[3]);
}
