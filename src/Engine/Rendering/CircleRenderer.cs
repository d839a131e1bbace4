/*
 * Writes a circle's outline into the shared local buffer, from which the fill call then takes the
 * first n points and maps them to the window.
 */
using System.Numerics;

namespace Crusher.Engine.Rendering;

/// <summary>A filled circle (an ellipse under uneven scale) centred on its object, with an optional outline.</summary>
public sealed class CircleRenderer : Renderer
{
    public float Radius { get; set; } = 0.5f;
    public Vector2 Offset { get; set; }
    public Rgba OutlineColor { get; set; } = Rgba.Hex("#151B22");
    public float OutlineWidth { get; set; }

    protected internal override void Draw(in DrawContext context)
    {
        var m = Object.WorldMatrix * context.WorldToWindow;
        // Root mean square of the two scales, so (1, 1) gives about 1; it only picks the segment
        // count, the matrix does the sizing.
        float pixels = Radius * Object.LossyScale.Length() * 0.7071f * context.PixelsPerUnit;
        int segments = ShapeMath.SegmentsFor(pixels);
        int n = ShapeMath.Circle(Offset, Radius, segments, ShapeDrawing.LocalBuffer(segments));
        ShapeDrawing.FillLocal(n, m, Color, OutlineColor, OutlineWidth, Alpha);
    }
}
