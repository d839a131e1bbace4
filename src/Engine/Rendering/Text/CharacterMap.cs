/*
 * Flattens a font's character table into three parallel arrays of codepoint runs, which GlyphOf
 * searches by halving. Read picks the best Unicode subtable and hands it to ReadFormat12 or
 * ReadFormat4, which both produce the same run form. Runs keep the order of the font's table and
 * are not sorted here, so the search relies on that table being ascending. Glyph 0 means the font
 * lacks the character, which FontFace.HasGlyph depends on.
 */
using System.Buffers.Binary;

namespace Crusher.Engine.Rendering.Text;

/// <summary>Codepoint to glyph lookup from a font's "cmap" table (formats 4 and 12, the Unicode subtables).</summary>
internal sealed class CharacterMap
{
    // Ranges sorted by start: codepoints start..end map to glyph (delta + codepoint) or via a glyph array.
    private readonly int[] _starts;
    private readonly int[] _ends;
    /// <summary>
    /// Glyph of the run's first codepoint, the rest counting up from it; -1 marks a run with no
    /// glyph.
    /// </summary>
    private readonly int[] _firstGlyph;

    private CharacterMap(int[] starts, int[] ends, int[] firstGlyph)
    {
        _starts = starts;
        _ends = ends;
        _firstGlyph = firstGlyph;
    }

    public int GlyphOf(int codepoint)
    {
        int lo = 0, hi = _starts.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            // With a run 65..90 whose first glyph is 36, codepoint 67 gives 36 + 2 = 38.
            if (codepoint < _starts[mid]) hi = mid - 1;
            else if (codepoint > _ends[mid]) lo = mid + 1;
            else return _firstGlyph[mid] < 0 ? 0 : _firstGlyph[mid] + (codepoint - _starts[mid]);
        }
        return 0;
    }

    public static CharacterMap Read(ReadOnlySpan<byte> cmap)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        int best = -1, bestScore = 0;
        for (int i = 0; i < count; i++)
        {
            // Records of 8 bytes follow the 4-byte header: platform, encoding, then the subtable's
            // offset from the start of the table.
            var rec = cmap[(4 + i * 8)..];
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            int format = BinaryPrimitives.ReadUInt16BigEndian(cmap[offset..]);
            bool unicode = platform == 0 || (platform == 3 && encoding is 1 or 10);
            // Format 12 wins because it reaches codepoints above 0xFFFF, which format 4 cannot
            // hold. Among equal scores the first record stays, as only a higher score replaces it.
            int score = !unicode ? 0 : format == 12 ? 2 : format == 4 ? 1 : 0;
            if (score > bestScore) { best = offset; bestScore = score; }
        }
        // FontFace.TryLoad catches this and reports the font as unusable.
        if (best < 0) throw new FormatException("no Unicode character map");
        return bestScore == 2 ? ReadFormat12(cmap[best..]) : ReadFormat4(cmap[best..]);
    }

    private static CharacterMap ReadFormat12(ReadOnlySpan<byte> t)
    {
        int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(t[12..]);
        var starts = new int[groups];
        var ends = new int[groups];
        var glyphs = new int[groups];
        for (int i = 0; i < groups; i++)
        {
            var g = t[(16 + i * 12)..];
            starts[i] = (int)BinaryPrimitives.ReadUInt32BigEndian(g);
            ends[i] = (int)BinaryPrimitives.ReadUInt32BigEndian(g[4..]);
            glyphs[i] = (int)BinaryPrimitives.ReadUInt32BigEndian(g[8..]);
        }
        return new CharacterMap(starts, ends, glyphs);
    }

    private static CharacterMap ReadFormat4(ReadOnlySpan<byte> t)
    {
        // The table stores twice the segment count.
        int segments = BinaryPrimitives.ReadUInt16BigEndian(t[6..]) / 2;
        // Four parallel arrays of 16-bit values; the extra 2 skips a padding word between the ends
        // and the starts.
        int endAt = 14, startAt = endAt + segments * 2 + 2, deltaAt = startAt + segments * 2, rangeAt = deltaAt + segments * 2;
        var starts = new List<int>();
        var ends = new List<int>();
        var glyphs = new List<int>();
        for (int s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(t[(endAt + s * 2)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(t[(startAt + s * 2)..]);
            int delta = BinaryPrimitives.ReadInt16BigEndian(t[(deltaAt + s * 2)..]);
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(t[(rangeAt + s * 2)..]);
            // The closing segment at 0xFFFF only ends the table and maps no character.
            if (start == 0xFFFF) continue;
            if (rangeOffset == 0)
            {
                // Glyph = (c + delta) mod 65536: split where the sum wraps so each run stays linear.
                int first = (start + delta) & 0xFFFF;
                // First codepoint whose glyph passes 65535. Start 10 with delta -15 gives first
                // 65531 and wrap 15: 10..14 map to 65531..65535, and 15 starts again at 0.
                int wrap = start + (0x10000 - first);
                if (wrap <= end)
                {
                    Add(start, wrap - 1, first);
                    Add(wrap, end, 0);
                }
                else
                {
                    Add(start, end, first);
                }
                continue;
            }
            // Glyph ids come from an array: one run per codepoint, merged while consecutive.
            for (int c = start; c <= end; c++)
            {
                // The range offset counts bytes from its own place in the table, hence rangeAt + s
                // * 2 in the sum.
                int at = rangeAt + s * 2 + rangeOffset + (c - start) * 2;
                int glyph = BinaryPrimitives.ReadUInt16BigEndian(t[at..]);
                // Delta applies only to a nonzero entry; 0 stays "no glyph".
                if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                // Extends the last run only if both codepoint and glyph follow on. Glyphs 10, 11,
                // 20 for 65, 66, 67 become the runs 65..66 from 10 and 67..67 from 20.
                if (starts.Count > 0 && ends[^1] == c - 1 && glyphs[^1] >= 0 && glyphs[^1] + (c - starts[^1]) == glyph && glyph != 0)
                    ends[^1] = c;
                else
                    Add(c, c, glyph == 0 ? -1 : glyph);
            }
        }
        return new CharacterMap([.. starts], [.. ends], [.. glyphs]);

        void Add(int s, int e, int g)
        {
            starts.Add(s);
            ends.Add(e);
            glyphs.Add(g);
        }
    }
}
