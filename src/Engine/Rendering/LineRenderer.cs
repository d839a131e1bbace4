/*
 * Keeps its own copy of a point list and strokes it through the shared local buffer, drawing
 * nothing below two points.
 */
using System.Numerics;

namespace Crusher.Engine.Rendering;

/// <summary>A polyline through local points, its width in world units.</summary>
public sealed class LineRenderer : Renderer
{
    private Vector2[] _points = [];

    /// <summary>
    /// A view of the live array: a later SetPoints with the same count overwrites what an earlier
    /// span shows.
    /// </summary>
    public ReadOnlySpan<Vector2> Points => _points;
    public float Width { get; set; } = 0.04f;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Closed { get; set; }

    public void SetPoints(ReadOnlySpan<Vector2> points)
    {
        if (_points.Length != points.Length) _points = new Vector2[points.Length];
        points.CopyTo(_points);
    }

    protected internal override void Draw(in DrawContext context)
    {
        if (_points.Length < 2) return;
        var buffer = ShapeDrawing.LocalBuffer(_points.Length);
        _points.CopyTo(buffer);
        var scale = Object.LossyScale;
        // Uneven scale is averaged geometrically, so (4, 1) doubles the width; Abs keeps the root
        // real when one axis is mirrored.
        float widthPixels = Width * context.PixelsPerUnit * MathF.Sqrt(MathF.Abs(scale.X * scale.Y));
        ShapeDrawing.StrokeLocal(_points.Length, Closed, Object.WorldMatrix * context.WorldToWindow, widthPixels, Color, Alpha);
    }
}
