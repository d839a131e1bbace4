using Crusher.Engine.Core;

namespace Crusher.Engine.Rendering.Text;

/// <summary>
/// The game's two type styles, each a Latin face with a CJK face behind it, found on the system on first use.
/// With no usable font one warning is logged and the built-in font stands in.
/// </summary>
public static class Fonts
{
    private static readonly object Gate = new();
    private static FontStack? _regular;
    private static FontStack? _bold;

    public static FontStack Regular
    {
        get { EnsureLoaded(); return _regular!; }
    }

    public static FontStack Bold
    {
        get { EnsureLoaded(); return _bold!; }
    }

    public static FontStack Get(bool bold) => bold ? Bold : Regular;

    /// <summary>Replaces the system fonts (tests, or fonts packaged with the game).</summary>
    public static void Use(FontStack regular, FontStack bold)
    {
        lock (Gate)
        {
            _regular = regular;
            _bold = bold;
        }
    }

    /// <summary>Finds and reads the faces now rather than at the first text drawn: a start with a thread to spare.</summary>
    public static void Preload() => EnsureLoaded();

    private static void EnsureLoaded()
    {
        if (_bold is not null) return;
        lock (Gate)
        {
            if (_bold is not null) return;
            // fontconfig's answers of earlier starts stand while the fonts are the same; the CJK faces are
            // looked up and read when a CJK text is first drawn.
            var cache = FontLocator.OpenCache();
            (_regular, _bold) = Load(
                FontLocator.Candidates(cjk: false, bold: false, cache), () => FontLocator.Candidates(cjk: true, bold: false, cache),
                FontLocator.Candidates(cjk: false, bold: true, cache), () => FontLocator.Candidates(cjk: true, bold: true, cache));
        }
    }

    internal static (FontStack Regular, FontStack Bold) Load(
        IReadOnlyList<FontSource> latin, IReadOnlyList<FontSource> cjk, IReadOnlyList<FontSource> latinBold, IReadOnlyList<FontSource> cjkBold) =>
        Load(latin, () => cjk, latinBold, () => cjkBold);

    private static (FontStack Regular, FontStack Bold) Load(
        IReadOnlyList<FontSource> latin, Func<IReadOnlyList<FontSource>> cjk,
        IReadOnlyList<FontSource> latinBold, Func<IReadOnlyList<FontSource>> cjkBold)
    {
        var regular = FontStack.Load("text", latin, cjk);
        if (regular.IsFallback)
        {
            Log.Warning("no usable font found; text is drawn with the built-in font");
            return (regular, regular);
        }
        var bold = FontStack.Load("bold text", latinBold, cjkBold);
        return (regular, bold.IsFallback ? regular : bold);
    }
}
