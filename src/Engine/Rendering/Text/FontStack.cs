using Crusher.Engine.Core;

namespace Crusher.Engine.Rendering.Text;

/// <summary>
/// Faces tried in order for each character (a Latin face, then a CJK face). With no face at all, text is
/// measured with fixed proportions and drawn with the window library's built-in font.
/// </summary>
public sealed class FontStack
{
    // Proportions of the built-in font fallback, per pixel of size.
    internal const float FallbackAdvance = 0.6f;
    internal const float FallbackWideAdvance = 1f;
    internal const float FallbackLineHeight = 1.2f;

    private readonly FontFace[] _faces;
    private readonly GlyphAtlas[] _atlases;

    public FontStack(params FontFace[] faces)
    {
        _faces = faces;
        _atlases = new GlyphAtlas[faces.Length];
        for (int i = 0; i < faces.Length; i++) _atlases[i] = new GlyphAtlas(faces[i]);
    }

    public int FaceCount => _faces.Length;
    public FontFace GetFace(int index) => _faces[index];

    /// <summary>True when no font file is used and the built-in font stands in.</summary>
    public bool IsFallback => _faces.Length == 0;

    public float LineHeight(float size) => IsFallback ? size * FallbackLineHeight : size * _faces[0].LineHeightPerPixel;

    /// <summary>The face index that draws a character: the first holding it, else the first face.</summary>
    public int FaceFor(int codepoint)
    {
        for (int i = 0; i < _faces.Length; i++)
            if (_faces[i].HasGlyph(codepoint)) return i;
        return 0;
    }

    public float Advance(int codepoint, int face, float size)
    {
        if (IsFallback) return size * (TextLayout.IsWide(codepoint) ? FallbackWideAdvance : FallbackAdvance);
        return _faces[face].Advance(codepoint) * size * SizeFactor(face);
    }

    /// <summary>
    /// How much larger a fallback face is drawn so its em square matches the first face's, and so a CJK
    /// character next to a Latin one has the same visual size.
    /// </summary>
    public float SizeFactor(int face) => face == 0 || IsFallback ? 1f : _faces[0].EmPerPixel / _faces[face].EmPerPixel;

    /// <summary>Downward shift of a face's glyphs, per pixel of size, that puts its baseline on the first face's.</summary>
    public float BaselineShift(int face) =>
        face == 0 || IsFallback ? 0f : _faces[0].AscentPerPixel - _faces[face].AscentPerPixel * SizeFactor(face);

    /// <summary>Width of a single line of text (no wrapping).</summary>
    public float MeasureLine(ReadOnlySpan<char> text, float size)
    {
        float width = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            width += Advance(cp, FaceFor(cp), size);
        }
        return width;
    }

    internal void Request(int codepoint, int face)
    {
        if (!IsFallback) _atlases[face].Request(codepoint);
    }

    internal GlyphAtlas? Atlas(int face) => IsFallback ? null : _atlases[face];

    /// <summary>
    /// Loads the first usable Latin candidate and the first CJK candidate that really holds CJK characters
    /// (fontconfig answers any font for a language it cannot serve); logs what it picked.
    /// </summary>
    public static FontStack Load(string role, IReadOnlyList<FontSource> latin, IReadOnlyList<FontSource> cjk)
    {
        var faces = new List<FontFace>();
        AddFirst(faces, role, latin, 'A');
        AddFirst(faces, role + " (CJK)", cjk, 0x4E2D);
        return new FontStack([.. faces]);
    }

    private static void AddFirst(List<FontFace> faces, string role, IReadOnlyList<FontSource> candidates, int required)
    {
        foreach (var source in candidates)
        {
            var face = TryRead(source);
            if (face is null || !face.HasGlyph(required)) continue;
            faces.Add(face);
            Log.Info($"{role} font: {source.Path} (face {source.FaceIndex})");
            return;
        }
    }

    private static FontFace? TryRead(FontSource source)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(source.Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug($"font {source.Path}: {e.Message}");
            return null;
        }
        int index = FontCollection.IsCollection(data) && source.FaceIndex < FontCollection.FaceCount(data) ? source.FaceIndex : 0;
        var face = FontFace.TryLoad(data, index, Path.GetFileName(source.Path), out string error);
        if (face is null) Log.Debug($"font {source.Path}: {error}");
        return face;
    }
}
