using System.Numerics;
using Crusher.Engine.Rendering;
using Crusher.Engine.Rendering.Text;

namespace Crusher.Engine.UI;

/// <summary>Text in a UI rectangle: size in canvas units, alignment in both directions, wrapping at the rectangle's width.</summary>
public sealed class UILabel : UIGraphic
{
    private readonly TextLayout _layout = new();
    private readonly TextLayout _measure = new();

    public UILabel()
    {
        RaycastTarget = false;
    }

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
    public float FontSize { get; set; } = 36f;
    public bool Bold { get; set; }
    public HorizontalAlign Align { get; set; } = HorizontalAlign.Left;
    public VerticalAlign VerticalAlign { get; set; } = VerticalAlign.Middle;

    /// <summary>Breaks lines at the rectangle's width; off lets a line run past it.</summary>
    public bool Wrap { get; set; } = true;

    public Rgba OutlineColor { get; set; } = Rgba.Hex("#151B22");

    /// <summary>Outline width in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>The layout for the current text and rectangle.</summary>
    public TextLayout Layout
    {
        get
        {
            _layout.Set(_text.Span, Fonts.Get(Bold), FontSize, Rect.Size.X, Wrap, Align);
            return _layout;
        }
    }

    /// <summary>Width the text needs without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            _measure.Set(_text.Span, Fonts.Get(Bold), FontSize, float.PositiveInfinity, false, HorizontalAlign.Left);
            return _measure.Width;
        }
    }

    /// <summary>Height the text needs at the rectangle's width.</summary>
    public float PreferredHeight => Layout.Height;

    /// <summary>Top-left of the text block in the element's own space (y up).</summary>
    public Vector2 BlockOrigin
    {
        get
        {
            var rect = Rect.Rect;
            var layout = Layout;
            float top = VerticalAlign switch
            {
                VerticalAlign.Top => rect.Max.Y,
                VerticalAlign.Bottom => rect.Min.Y + layout.Height,
                _ => rect.Center.Y + layout.Height * 0.5f,
            };
            return new Vector2(rect.Min.X, top);
        }
    }

    protected internal override void Draw(in UIDrawContext context)
    {
        var layout = Layout;
        if (layout.GlyphCount == 0) return;
        var origin = BlockOrigin;
        var m = Matrix3x2.CreateScale(1f, -1f) * Matrix3x2.CreateTranslation(origin) * context.ToWindow;
        TextPainter.Draw(layout, m, DrawColor(Color), context.Alpha, DrawColor(OutlineColor), OutlineWidth);
    }
}
