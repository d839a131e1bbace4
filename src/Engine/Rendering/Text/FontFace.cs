using System.Buffers.Binary;

namespace Crusher.Engine.Rendering.Text;

/// <summary>
/// One face of a TrueType or OpenType font: its standalone file bytes (for the glyph atlas) and the metrics
/// read straight from the file (character map, advance widths, ascent and descent), so text can be measured
/// without a window. Sizes follow the window library's convention: a size of S pixels spans ascent to descent.
/// </summary>
public sealed class FontFace
{
    private readonly ushort[] _advances;
    private readonly CharacterMap _cmap;

    private FontFace(string name, byte[] bytes, int unitsPerEm, int ascent, int descent, int lineGap, ushort[] advances, CharacterMap cmap)
    {
        Name = name;
        Bytes = bytes;
        UnitsPerEm = unitsPerEm;
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
        _advances = advances;
        _cmap = cmap;
        IsCff = BinaryPrimitives.ReadUInt32BigEndian(bytes) == 0x4F54544F; // "OTTO"
    }

    public string Name { get; }

    /// <summary>A standalone font file (a collection's face is copied out of it).</summary>
    public byte[] Bytes { get; }

    public bool IsCff { get; }
    public int UnitsPerEm { get; }
    public int Ascent { get; }

    /// <summary>Negative: below the baseline.</summary>
    public int Descent { get; }

    public int LineGap { get; }

    /// <summary>Font units per pixel of size.</summary>
    private float Span => Ascent - Descent;

    /// <summary>Distance from the top of a line to the baseline, per pixel of size.</summary>
    public float AscentPerPixel => Ascent / Span;

    /// <summary>The em square per pixel of size (faces with tall ascenders draw their letters smaller).</summary>
    public float EmPerPixel => UnitsPerEm / Span;

    /// <summary>Line advance (ascent, descent and line gap) per pixel of size.</summary>
    public float LineHeightPerPixel => (Ascent - Descent + LineGap) / Span;

    public bool HasGlyph(int codepoint) => _cmap.GlyphOf(codepoint) != 0;

    /// <summary>Horizontal advance of a character at a size of one pixel (the missing-glyph box when absent).</summary>
    public float Advance(int codepoint)
    {
        int glyph = _cmap.GlyphOf(codepoint);
        int i = Math.Min(glyph, _advances.Length - 1);
        return _advances[i] / Span;
    }

    /// <summary>Reads a font file or one face of a collection; null with the reason when the data is not a usable font.</summary>
    public static FontFace? TryLoad(byte[] data, int faceIndex, string name, out string error)
    {
        error = "";
        try
        {
            byte[] face = FontCollection.IsCollection(data) ? FontCollection.ExtractFace(data, faceIndex) : data;
            var tables = TableDirectory.Read(face);
            var head = tables.Get(face, "head");
            var hhea = tables.Get(face, "hhea");
            var hmtx = tables.Get(face, "hmtx");
            var cmap = tables.Get(face, "cmap");
            int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(head[18..]);
            int ascent = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]);
            int descent = BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
            int lineGap = BinaryPrimitives.ReadInt16BigEndian(hhea[8..]);
            int metrics = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
            if (metrics == 0 || ascent - descent <= 0 || hmtx.Length < metrics * 4) throw new FormatException("bad horizontal metrics");
            var advances = new ushort[metrics];
            for (int i = 0; i < metrics; i++) advances[i] = BinaryPrimitives.ReadUInt16BigEndian(hmtx[(i * 4)..]);
            return new FontFace(name, face, unitsPerEm, ascent, descent, lineGap, advances, CharacterMap.Read(cmap));
        }
        catch (Exception e) when (e is FormatException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            error = e.Message;
            return null;
        }
    }

    public override string ToString() => Name;
}
