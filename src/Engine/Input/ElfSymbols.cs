/*
 * Looks up named symbols in an ELF file by parsing its bytes directly. The whole file is read into
 * memory, then the path runs from the file header to the section headers, to the first symbol
 * table, and to the string table that section links to. Each entry's name is compared with the
 * requested ones, and results land in the caller's span at the same index as the name.
 */
using System.Buffers.Binary;
using System.Text;

namespace Crusher.Engine.Input;

/// <summary>Reads the value of a local function symbol from a 64-bit little-endian ELF file's symbol table.</summary>
internal static class ElfSymbols
{
    private const uint SymTab = 2;

    /// <summary>The symbols' values (offsets from the load base), 0 where a name is missing; false when the file is not a readable ELF64.</summary>
    public static bool TryFind(string path, ReadOnlySpan<string> names, Span<ulong> values)
    {
        // Zero also marks a name as still unfound in the matching loop, so a stale value here
        // would block its match.
        values.Clear();
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
        var span = file.AsSpan();
        // After the magic bytes, 2 means the 64-bit class and 1 little-endian data; the fixed
        // offsets below hold only for that layout.
        if (span.Length < 64 || span[0] != 0x7f || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1) return false;
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        if (shentsize < 64 || shoff + (ulong)(shnum * shentsize) > (ulong)span.Length) return false;
        for (int s = 0; s < shnum; s++)
        {
            var header = span.Slice((int)shoff + s * shentsize, 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymTab) continue;
            ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            ulong entsize = BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
            // The 24-byte minimum also keeps the entry loop moving, since a size of 0 would never
            // advance it.
            if (link >= shnum || entsize < 24 || offset + size > (ulong)span.Length) return false;
            var strings = span.Slice((int)shoff + link * shentsize, 64);
            ulong strOffset = BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            ulong strSize = BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            if (strOffset + strSize > (ulong)span.Length) return false;
            var table = span.Slice((int)strOffset, (int)strSize);
            // With size 72 and entsize 24, entries are read at 0, 24 and 48.
            for (ulong e = 0; e + entsize <= size; e += entsize)
            {
                var sym = span.Slice((int)(offset + e), 24);
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (nameAt <= 0 || nameAt >= table.Length) continue;
                var rest = table[nameAt..];
                int end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                var name = rest[..end];
                for (int n = 0; n < names.Length; n++)
                {
                    // The first non-zero value wins; a match whose value is 0 leaves the slot open
                    // for a later entry.
                    if (values[n] != 0 || name.Length != names[n].Length || !Encoding.ASCII.GetString(name).Equals(names[n], StringComparison.Ordinal)) continue;
                    values[n] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                }
            }
            // True even when names are missing, so callers must check for zeros.
            return true;
        }
        return false;
    }
}
