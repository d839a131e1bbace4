using Crusher.Engine.Rendering;

namespace Crusher.Engine.UI;

/// <summary>
/// A filled rectangle of the UI: a sprite, or a flat colour with rounded corners and an outline; optionally
/// only a radial part of it, filled clockwise (or counter-clockwise) from the top.
/// </summary>
public sealed class UIImage : UIGraphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>Corner radius in canvas units (flat colour only).</summary>
    public float CornerRadius { get; set; }

    public Rgba OutlineColor { get; set; } = Rgba.Hex("#151B22");

    /// <summary>Outline width in canvas units, inside the edge; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Draws only <see cref="FillAmount"/> of a turn around the centre, starting at the top.</summary>
    public bool RadialFill { get; set; }

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    public bool FillClockwise { get; set; } = true;

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (Sprite is { } s) Rect.SetSize(s.PixelSize);
    }

    protected internal override void Draw(in UIDrawContext context)
    {
        var rect = Rect.Rect;
        if (rect.Size.X <= 0f || rect.Size.Y <= 0f) return;
        var color = DrawColor(Color);
        int n;
        if (RadialFill)
        {
            n = ShapeMath.RadialFill(rect.Min, rect.Size, _fillAmount, FillClockwise, ShapeDrawing.LocalBuffer(8));
        }
        else if (Sprite is null && CornerRadius > 0f)
        {
            float pixels = CornerRadius * context.Scale;
            int segments = Math.Clamp((int)(MathF.Sqrt(Math.Max(pixels, 0f)) * 1.5f), 2, 16);
            n = ShapeMath.RoundedRect(rect.Min, rect.Size, CornerRadius, segments, ShapeDrawing.LocalBuffer(4 * (segments + 1)));
        }
        else
        {
            n = ShapeMath.RoundedRect(rect.Min, rect.Size, 0f, 0, ShapeDrawing.LocalBuffer(4));
        }
        if (n < 3) return;

        if (Sprite is { } sprite)
        {
            uint id = sprite.Texture.Id;
            if (id == 0) return;
            var local = ShapeDrawing.LocalBuffer(n);
            var uv = ShapeDrawing.UvBuffer(n);
            var uvMin = sprite.UvMin;
            var uvSpan = sprite.UvMax - uvMin;
            for (int i = 0; i < n; i++) uv[i] = uvMin + (local[i] - rect.Min) / rect.Size * uvSpan;
            ShapeDrawing.TextureLocal(n, context.ToWindow, id, color, context.Alpha);
            return;
        }
        bool outlined = !RadialFill && OutlineWidth > 0f;
        ShapeDrawing.FillLocal(n, context.ToWindow, color, DrawColor(OutlineColor), outlined ? OutlineWidth : 0f, context.Alpha);
    }
}
