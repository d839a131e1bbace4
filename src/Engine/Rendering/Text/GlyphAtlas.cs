using Raylib_cs;

namespace Crusher.Engine.Rendering.Text;

/// <summary>
/// The rendered glyphs of one face: holds the characters in use and is rebuilt, the next time it is drawn,
/// when new text needs characters it does not hold yet.
/// </summary>
internal sealed class GlyphAtlas
{
    public const int BaseSize = 64;

    private readonly FontFace _face;
    private readonly HashSet<int> _codepoints = [];
    private bool _dirty = true;
    private bool _loaded;
    private bool _failed;
    private Font _font;

    public GlyphAtlas(FontFace face)
    {
        _face = face;
        for (int c = 32; c < 127; c++) _codepoints.Add(c);
    }

    public int CodepointCount => _codepoints.Count;
    public bool IsStale => _dirty;

    public void Request(int codepoint)
    {
        if (_codepoints.Add(codepoint)) _dirty = true;
    }

    /// <summary>The window library's font, rebuilt first if characters were added; null when it could not be built.</summary>
    public Font? Font
    {
        get
        {
            if (_dirty && !_failed && Raylib.IsWindowReady()) Rebuild();
            return _loaded ? _font : null;
        }
    }

    private void Rebuild()
    {
        _dirty = false;
        var codepoints = new int[_codepoints.Count];
        _codepoints.CopyTo(codepoints);
        // Text already batched may use the old atlas texture: draw it before the texture goes.
        Rlgl.DrawRenderBatchActive();
        if (_loaded) Raylib.UnloadFont(_font);
        _loaded = false;
        var font = Raylib.LoadFontFromMemory(_face.IsCff ? ".otf" : ".ttf", _face.Bytes, BaseSize, codepoints, codepoints.Length);
        if (font.GlyphCount <= 0 || font.Texture.Id == 0 || font.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            // Once is enough: the same file will not render better with more characters.
            _failed = true;
            Crusher.Engine.Core.Log.Warning($"font \"{_face.Name}\" could not be rendered; its text uses the built-in font");
            return;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _font = font;
        _loaded = true;
    }
}
