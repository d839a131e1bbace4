using System.Numerics;

namespace Crusher.Engine.Rendering;

/// <summary>A filled convex polygon in its object's local units, with an optional dark outline.</summary>
public sealed class PolygonRenderer : Renderer
{
    private Vector2[] _points = [];

    /// <summary>Corners in local units, in either winding; the polygon must be convex.</summary>
    public ReadOnlySpan<Vector2> Points => _points;

    public Rgba OutlineColor { get; set; } = Rgba.Hex("#151B22");

    /// <summary>Outline width in local units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public void SetPoints(ReadOnlySpan<Vector2> points)
    {
        if (points.Length < 3) throw new ArgumentException("a polygon needs at least three corners", nameof(points));
        if (_points.Length != points.Length) _points = new Vector2[points.Length];
        points.CopyTo(_points);
    }

    /// <summary>An axis-aligned box centred on the object.</summary>
    public void SetBox(Vector2 size)
    {
        var h = size * 0.5f;
        SetPoints([new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y)]);
    }

    protected internal override void Draw(in DrawContext context)
    {
        var buffer = ShapeDrawing.LocalBuffer(_points.Length);
        _points.CopyTo(buffer);
        ShapeDrawing.FillLocal(_points.Length, Object.WorldMatrix * context.WorldToWindow, Color, OutlineColor, OutlineWidth, Alpha);
    }
}
