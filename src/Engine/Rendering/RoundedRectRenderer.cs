/*
 * Writes the outline into ShapeDrawing's shared local buffer, which FillLocal then reads, so
 * nothing may overwrite it between the two calls.
 */
using System.Numerics;

namespace Crusher.Engine.Rendering;

/// <summary>A rectangle with rounded corners centred on its object, with an optional outline.</summary>
public sealed class RoundedRectRenderer : Renderer
{
    public Vector2 Size { get; set; } = Vector2.One;
    public float CornerRadius { get; set; } = 0.1f;
    public Rgba OutlineColor { get; set; } = Rgba.Hex("#151B22");
    public float OutlineWidth { get; set; }

    protected internal override void Draw(in DrawContext context)
    {
        var m = Object.WorldMatrix * context.WorldToWindow;
        float pixels = CornerRadius * context.PixelsPerUnit;
        // Segments per corner follow the square root of the on-screen radius: 16 pixels give 6.
        int corner = Math.Clamp((int)(MathF.Sqrt(Math.Max(pixels, 0f)) * 1.5f), 2, 16);
        // Each arc includes both ends, hence corner + 1 points; a zero radius yields 4 in all.
        int n = ShapeMath.RoundedRect(-Size * 0.5f, Size, CornerRadius, corner, ShapeDrawing.LocalBuffer(4 * (corner + 1)));
        ShapeDrawing.FillLocal(n, m, Color, OutlineColor, OutlineWidth, Alpha);
    }
}
