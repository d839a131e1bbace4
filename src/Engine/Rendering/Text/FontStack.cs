using Crusher.Engine.Core;

namespace Crusher.Engine.Rendering.Text;

/// <summary>
/// Faces tried in order for each character (a Latin face, then a CJK face). With no face at all, text is
/// measured with fixed proportions and drawn with the window library's built-in font. A CJK face may be
/// read only when a character first needs it (its file is large and an English game never draws from it).
/// </summary>
public sealed class FontStack
{
    // Proportions of the built-in font fallback, per pixel of size.
    internal const float FallbackAdvance = 0.6f;
    internal const float FallbackWideAdvance = 1f;
    internal const float FallbackLineHeight = 1.2f;

    private readonly object _gate = new();
    private Loaded _loaded;
    private Func<FontFace?>? _later;

    public FontStack(params FontFace[] faces) : this(faces, null)
    {
    }

    /// <summary>The faces, and one more that <paramref name="later"/> reads the first time a character is in none of them.</summary>
    public FontStack(FontFace[] faces, Func<FontFace?>? later)
    {
        _loaded = new Loaded(faces);
        _later = later;
    }

    // Faces and their atlases swap together, so a reader never sees one without the other.
    private sealed class Loaded
    {
        public readonly FontFace[] Faces;
        public readonly GlyphAtlas[] Atlases;

        public Loaded(FontFace[] faces)
        {
            Faces = faces;
            Atlases = new GlyphAtlas[faces.Length];
            for (int i = 0; i < faces.Length; i++) Atlases[i] = new GlyphAtlas(faces[i]);
        }

        public Loaded(Loaded before, FontFace added)
        {
            Faces = [.. before.Faces, added];
            Atlases = [.. before.Atlases, new GlyphAtlas(added)];
        }
    }

    private FontFace[] Faces => _loaded.Faces;

    public int FaceCount => Faces.Length;
    public FontFace GetFace(int index) => Faces[index];

    /// <summary>True while a face waits to be read on first need.</summary>
    public bool HasPendingFace => _later is not null;

    /// <summary>True when no font file is used and the built-in font stands in.</summary>
    public bool IsFallback => Faces.Length == 0;

    public float LineHeight(float size) => IsFallback ? size * FallbackLineHeight : size * Faces[0].LineHeightPerPixel;

    /// <summary>The face index that draws a character: the first holding it, else the first face.</summary>
    public int FaceFor(int codepoint)
    {
        var faces = Faces;
        for (int i = 0; i < faces.Length; i++)
            if (faces[i].HasGlyph(codepoint)) return i;
        if (_later is null || codepoint < 0x80 || !ReadPendingFace()) return 0;
        return Faces[^1].HasGlyph(codepoint) ? Faces.Length - 1 : 0;
    }

    private bool ReadPendingFace()
    {
        lock (_gate)
        {
            if (_later is not { } later) return true;
            _later = null;
            if (later() is not { } face) return false;
            _loaded = new Loaded(_loaded, face);
            return true;
        }
    }

    public float Advance(int codepoint, int face, float size)
    {
        if (IsFallback) return size * (TextLayout.IsWide(codepoint) ? FallbackWideAdvance : FallbackAdvance);
        return Faces[face].Advance(codepoint) * size * SizeFactor(face);
    }

    /// <summary>
    /// How much larger a fallback face is drawn so its em square matches the first face's, and so a CJK
    /// character next to a Latin one has the same visual size.
    /// </summary>
    public float SizeFactor(int face) => face == 0 || IsFallback ? 1f : Faces[0].EmPerPixel / Faces[face].EmPerPixel;

    /// <summary>Downward shift of a face's glyphs, per pixel of size, that puts its baseline on the first face's.</summary>
    public float BaselineShift(int face) =>
        face == 0 || IsFallback ? 0f : Faces[0].AscentPerPixel - Faces[face].AscentPerPixel * SizeFactor(face);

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
        if (!IsFallback) _loaded.Atlases[face].Request(codepoint);
    }

    internal GlyphAtlas? Atlas(int face) => IsFallback ? null : _loaded.Atlases[face];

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

    /// <summary>
    /// As <see cref="Load(string, IReadOnlyList{FontSource}, IReadOnlyList{FontSource})"/>, but the CJK candidates
    /// are looked up and read only when a character first needs them, unless there is no Latin face to draw with.
    /// </summary>
    public static FontStack Load(string role, IReadOnlyList<FontSource> latin, Func<IReadOnlyList<FontSource>> cjkLater)
    {
        var faces = new List<FontFace>();
        AddFirst(faces, role, latin, 'A');
        string cjkRole = role + " (CJK)";
        FontFace? ReadCjk()
        {
            var found = new List<FontFace>();
            AddFirst(found, cjkRole, cjkLater(), 0x4E2D);
            return found.Count > 0 ? found[0] : null;
        }
        if (faces.Count == 0)
        {
            if (ReadCjk() is { } only) faces.Add(only);
            return new FontStack([.. faces]);
        }
        return new FontStack([.. faces], ReadCjk);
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
