using System.Numerics;
using Crusher.Engine.Rendering.Text;

namespace Crusher.Engine.Rendering;

/// <summary>Text placed in the world (floating amounts): its size is the line size in world units, anchored by its alignment.</summary>
public sealed class WorldText : Renderer
{
    private readonly TextLayout _layout = new();

    private readonly ShownText _text = new();

    public string Text
    {
        get => _text.String;
        set => _text.Set(value);
    }

    /// <summary>The characters shown, read without making a string.</summary>
    public ReadOnlySpan<char> TextSpan => _text.Span;

    /// <summary>Shows these characters, copied into the text's own buffer: no new string.</summary>
    public void SetText(ReadOnlySpan<char> text) => _text.Set(text);

    /// <summary>Font size in world units.</summary>
    public float Size { get; set; } = 0.5f;

    public bool Bold { get; set; }
    public HorizontalAlign Align { get; set; } = HorizontalAlign.Center;
    public VerticalAlign VerticalAlign { get; set; } = VerticalAlign.Middle;
    public Rgba OutlineColor { get; set; } = Rgba.Hex("#151B22");

    /// <summary>Outline width in world units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>The current layout (in units of <see cref="Size"/> = 1), updated for the current text.</summary>
    public TextLayout Layout
    {
        get
        {
            _layout.Set(_text.Span, Fonts.Get(Bold), 1f, float.PositiveInfinity, false, Align);
            return _layout;
        }
    }

    protected internal override void Draw(in DrawContext context)
    {
        var layout = Layout;
        if (layout.GlyphCount == 0) return;
        float x = Align switch { HorizontalAlign.Center => -0.5f, HorizontalAlign.Right => -1f, _ => 0f } * layout.Width;
        float y = VerticalAlign switch { VerticalAlign.Middle => 0.5f, VerticalAlign.Bottom => 1f, _ => 0f } * layout.Height;
        // Layout units: size 1, y down; the world is y up.
        var toLocal = Matrix3x2.CreateScale(Size, -Size) * Matrix3x2.CreateTranslation(x * Size, y * Size);
        var m = toLocal * Object.WorldMatrix * context.WorldToWindow;
        TextPainter.Draw(layout, m, Color, Alpha, OutlineColor, Size > 0f ? OutlineWidth / Size : 0f);
    }
}
