using System.Text;

namespace Crusher.Engine.Rendering.Text;

/// <summary>
/// Places the characters of a text in lines: hard breaks at '\n', and with wrapping, breaks after spaces and
/// around CJK characters (a word longer than the width breaks where it overflows). Coordinates are in the
/// text's size units, x to the right and y down from the top of the first line. The layout is kept until
/// one of its inputs changes, so drawing the same text every frame costs no new layout.
/// </summary>
public sealed class TextLayout
{
    private Glyph[] _glyphs = new Glyph[32];
    private Line[] _lines = new Line[4];
    private char[] _text = new char[16];
    private int _textLength;
    private bool _hasText;
    private FontStack? _fonts;
    private float _size, _width;
    private bool _wrap;
    private HorizontalAlign _align;

    public int GlyphCount { get; private set; }
    public int LineCount { get; private set; }
    public ReadOnlySpan<Glyph> Glyphs => _glyphs.AsSpan(0, GlyphCount);
    public ReadOnlySpan<Line> Lines => _lines.AsSpan(0, LineCount);

    /// <summary>Width of the widest line (trailing spaces not counted).</summary>
    public float Width { get; private set; }

    /// <summary>Height of all lines.</summary>
    public float Height { get; private set; }

    public float LineHeight { get; private set; }
    public float Size => _size;
    public FontStack? Fonts => _fonts;

    /// <summary>Lays the text out unless nothing changed since the last call; true when it did.</summary>
    /// <param name="width">Box width for wrapping and alignment; infinity for none.</param>
    public bool Set(ReadOnlySpan<char> text, FontStack fonts, float size, float width, bool wrap, HorizontalAlign align)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        if (_hasText && ReferenceEquals(fonts, _fonts) && size == _size && width == _width && wrap == _wrap && align == _align
            && text.SequenceEqual(_text.AsSpan(0, _textLength)))
            return false;
        // A copy of the characters, so the caller's buffer may change afterwards; it grows to the longest text.
        if (text.Length > _text.Length) _text = new char[Math.Max(text.Length, 2 * _text.Length)];
        text.CopyTo(_text);
        _textLength = text.Length;
        _hasText = true;
        _fonts = fonts;
        _size = size;
        _width = width;
        _wrap = wrap;
        _align = align;
        Build();
        return true;
    }

    /// <summary>East Asian wide characters: CJK ideographs, kana, hangul, full-width forms and CJK punctuation.</summary>
    public static bool IsWide(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFF60 or >= 0x20000 and <= 0x3FFFF;

    private void Build()
    {
        var fonts = _fonts!;
        GlyphCount = 0;
        LineCount = 0;
        LineHeight = fonts.LineHeight(_size);
        bool wrap = _wrap && float.IsFinite(_width) && _width > 0f;
        int lineStart = 0;
        int breakAt = -1;
        float x = 0f;
        foreach (Rune rune in _text.AsSpan(0, _textLength).EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp == '\r') continue;
            if (cp == '\n')
            {
                EndLine(lineStart, GlyphCount);
                lineStart = GlyphCount;
                breakAt = -1;
                x = 0f;
                continue;
            }
            int face = fonts.FaceFor(cp);
            float advance = fonts.Advance(cp, face, _size);
            bool wide = IsWide(cp);
            bool space = cp == ' ' || cp == '\t' || cp == 0x3000;
            if (wide && GlyphCount > lineStart) breakAt = GlyphCount;
            if (wrap && !space && GlyphCount > lineStart && x + advance > _width)
            {
                int at = breakAt > lineStart ? breakAt : GlyphCount;
                EndLine(lineStart, at);
                float shift = at < GlyphCount ? _glyphs[at].X : x;
                for (int i = at; i < GlyphCount; i++) _glyphs[i].X -= shift;
                x -= shift;
                lineStart = at;
                breakAt = -1;
            }
            if (GlyphCount == _glyphs.Length) Array.Resize(ref _glyphs, _glyphs.Length * 2);
            _glyphs[GlyphCount++] = new Glyph { Codepoint = cp, Face = face, X = x, Advance = advance, IsSpace = space };
            fonts.Request(cp, face);
            x += advance;
            if (space || wide) breakAt = GlyphCount;
        }
        EndLine(lineStart, GlyphCount);

        float box = float.IsFinite(_width) ? _width : Width;
        float factor = _align switch { HorizontalAlign.Center => 0.5f, HorizontalAlign.Right => 1f, _ => 0f };
        for (int l = 0; l < LineCount; l++)
        {
            ref var line = ref _lines[l];
            line.X = (box - line.Width) * factor;
            for (int i = line.Start; i < line.Start + line.Count; i++) _glyphs[i].X += line.X;
        }
    }

    private void EndLine(int start, int end)
    {
        if (LineCount == 0) Width = 0f;
        float width = 0f;
        // A space that a wrapped line starts with belongs to the break, not to the line.
        while (start < end && _glyphs[start].IsSpace && LineCount > 0 && _wrap) start++;
        float origin = start < end ? _glyphs[start].X : 0f;
        for (int i = start; i < end; i++)
        {
            _glyphs[i].X -= origin;
            _glyphs[i].Y = LineCount * LineHeight;
            if (!_glyphs[i].IsSpace) width = _glyphs[i].X + _glyphs[i].Advance;
        }
        if (LineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[LineCount] = new Line { Start = start, Count = end - start, Width = width, Top = LineCount * LineHeight };
        LineCount++;
        if (width > Width) Width = width;
        Height = LineCount * LineHeight;
    }

    public struct Glyph
    {
        public int Codepoint;
        public int Face;
        public float X;
        public float Y;
        public float Advance;
        public bool IsSpace;
    }

    public struct Line
    {
        public int Start;
        public int Count;
        public float Width;
        public float X;
        public float Top;
    }
}
