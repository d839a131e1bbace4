using System.Numerics;
using Crusher.Engine.Rendering;

namespace Crusher.Engine.UI;

/// <summary>
/// Fills its rectangle with a flat colour except for one rectangular hole with rounded corners, so what lies
/// below shows through the hole only. The hole is given in the element's own space; it lets the pointer through
/// only when <see cref="UIGraphic.RaycastTarget"/> is on and the point is outside the hole.
/// </summary>
public sealed class UIVeil : UIGraphic
{
    /// <summary>The hole, in the element's own space (its pivot is the origin). Empty: a plain veil.</summary>
    public RectF Hole { get; set; }

    /// <summary>Corner radius of the hole in canvas units; clamped to half its shorter side.</summary>
    public float HoleRadius { get; set; }

    public override bool Hits(Vector2 local) => base.Hits(local) && !Hole.Contains(local);

    protected internal override void Draw(in UIDrawContext context)
    {
        var outer = Rect.Rect;
        if (outer.Size.X <= 0f || outer.Size.Y <= 0f) return;
        var color = DrawColor(Color);
        if (color.A * context.Alpha <= 0f) return;
        var hole = Clip(Hole, outer);
        if (hole.Size.X <= 0f || hole.Size.Y <= 0f)
        {
            Quad(outer.Min, outer.Max, context, color);
            return;
        }

        // Bands above and below the hole over the full width, then left and right of it.
        Quad(new Vector2(outer.Min.X, hole.Max.Y), outer.Max, context, color);
        Quad(outer.Min, new Vector2(outer.Max.X, hole.Min.Y), context, color);
        Quad(new Vector2(outer.Min.X, hole.Min.Y), new Vector2(hole.Min.X, hole.Max.Y), context, color);
        Quad(new Vector2(hole.Max.X, hole.Min.Y), new Vector2(outer.Max.X, hole.Max.Y), context, color);

        float r = Math.Clamp(HoleRadius, 0f, MathF.Min(hole.Size.X, hole.Size.Y) * 0.5f);
        if (r <= 0f) return;
        int segments = Math.Clamp((int)(MathF.Sqrt(r * context.Scale) * 1.5f), 3, 24);
        // Each corner of the hole is filled between its square corner and the arc: a fan from the corner point.
        Corner(new Vector2(hole.Min.X, hole.Min.Y), new Vector2(hole.Min.X + r, hole.Min.Y + r), MathF.PI, segments, r, context, color);
        Corner(new Vector2(hole.Max.X, hole.Min.Y), new Vector2(hole.Max.X - r, hole.Min.Y + r), -MathF.PI / 2f, segments, r, context, color);
        Corner(new Vector2(hole.Max.X, hole.Max.Y), new Vector2(hole.Max.X - r, hole.Max.Y - r), 0f, segments, r, context, color);
        Corner(new Vector2(hole.Min.X, hole.Max.Y), new Vector2(hole.Min.X + r, hole.Max.Y - r), MathF.PI / 2f, segments, r, context, color);
    }

    private static RectF Clip(RectF hole, RectF outer)
    {
        var min = Vector2.Max(hole.Min, outer.Min);
        var max = Vector2.Min(hole.Max, outer.Max);
        return new RectF(min, Vector2.Max(max - min, Vector2.Zero));
    }

    private static void Quad(Vector2 min, Vector2 max, in UIDrawContext context, Rgba color)
    {
        if (max.X <= min.X || max.Y <= min.Y) return;
        var local = ShapeDrawing.LocalBuffer(4);
        local[0] = min;
        local[1] = new Vector2(max.X, min.Y);
        local[2] = max;
        local[3] = new Vector2(min.X, max.Y);
        ShapeDrawing.FillLocal(4, context.ToWindow, color, color, 0f, context.Alpha);
    }

    private static void Corner(Vector2 corner, Vector2 centre, float start, int segments, float r, in UIDrawContext context, Rgba color)
    {
        float step = MathF.PI / 2f / segments;
        for (int i = 0; i < segments; i++)
        {
            float a = start + i * step;
            var local = ShapeDrawing.LocalBuffer(3);
            local[0] = corner;
            local[1] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            local[2] = centre + new Vector2(MathF.Cos(a + step), MathF.Sin(a + step)) * r;
            ShapeDrawing.FillLocal(3, context.ToWindow, color, color, 0f, context.Alpha);
        }
    }
}
