using System.Numerics;
using Crusher.Engine.Rendering;

namespace Crusher.Game.Simulation.Scene;

/// <summary>
/// The flat shading of a vehicle panel: a lighter band along its top and a darker one along its bottom,
/// cut from the panel just inside its outline, so the outline stays whole and the panel reads as a solid.
/// </summary>
public static class Shading
{
    public const float TopShare = 0.26f;
    public const float BottomShare = 0.28f;
    public const float Lighten = 0.34f;
    public const float Darken = 0.78f;
    private const int CircleCorners = 24;

    /// <summary>The two bands of a panel drawn with an outline of <paramref name="outline"/>; none for a panel too thin to shade.</summary>
    public static IEnumerable<Shape> Bands(Shape panel, float outline)
    {
        var inner = new Vector2[panel.IsCircle ? CircleCorners : panel.Points.Length];
        if (panel.IsCircle)
        {
            for (int i = 0; i < inner.Length; i++)
            {
                float a = MathF.Tau * i / inner.Length;
                inner[i] = panel.Centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (panel.Radius - outline);
            }
        }
        else inner = Inset(panel.Points, outline);
        if (inner.Length < 3) yield break;
        float bottom = float.MaxValue, top = float.MinValue;
        foreach (var p in inner)
        {
            bottom = MathF.Min(bottom, p.Y);
            top = MathF.Max(top, p.Y);
        }
        // A slice of a larger panel takes its bands from the whole panel, so the slices line up.
        if (panel.PanelSpan is { } span) (bottom, top) = (span.X + outline, span.Y - outline);
        float height = top - bottom;
        if (height <= 2f * outline) yield break;
        var light = Clip(inner, top - height * TopShare, keepAbove: true);
        if (light.Length >= 3) yield return Band(light, Rgba.Lerp(panel.Colour, Rgba.White, Lighten));
        var dark = Clip(inner, bottom + height * BottomShare, keepAbove: false);
        if (dark.Length >= 3) yield return Band(dark, panel.Colour.Darker(Darken));
    }

    private static Shape Band(Vector2[] points, Rgba colour)
    {
        var centre = Vector2.Zero;
        foreach (var p in points) centre += p;
        return new Shape { Points = points, Centre = centre / points.Length, Colour = colour, Outlined = false };
    }

    /// <summary>The part of a convex polygon above (or below) the line y = <paramref name="cut"/>.</summary>
    public static Vector2[] Clip(Vector2[] polygon, float cut, bool keepAbove) =>
        Keep(polygon, new Vector2(0f, cut), new Vector2(0f, keepAbove ? 1f : -1f));

    /// <summary>
    /// A convex polygon shrunk by <paramref name="by"/> on every side: what lies inside every edge moved inwards,
    /// so a sharp corner is cut off rather than pushed out into a spike.
    /// </summary>
    public static Vector2[] Inset(Vector2[] polygon, float by)
    {
        float area = ShapeMath.SignedArea(polygon);
        var inner = polygon;
        for (int i = 0; i < polygon.Length && inner.Length >= 3; i++)
        {
            var a = polygon[i];
            var edge = polygon[(i + 1) % polygon.Length] - a;
            if (edge.LengthSquared() < 1e-12f) continue;
            var inward = Vector2.Normalize(area >= 0f ? new Vector2(-edge.Y, edge.X) : new Vector2(edge.Y, -edge.X));
            inner = Keep(inner, a + inward * by, inward);
        }
        return inner;
    }

    // Sutherland-Hodgman against one half-plane: the points p with (p - through) . inward >= 0.
    private static Vector2[] Keep(Vector2[] polygon, Vector2 through, Vector2 inward)
    {
        var kept = new List<Vector2>(polygon.Length + 2);
        for (int i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            float da = Vector2.Dot(a - through, inward), db = Vector2.Dot(b - through, inward);
            if (da >= 0f) kept.Add(a);
            if ((da >= 0f) != (db >= 0f)) kept.Add(Vector2.Lerp(a, b, da / (da - db)));
        }
        // Corners that fell on top of each other would make a band with a zero-length edge.
        for (int i = kept.Count - 1; i > 0 && kept.Count > 0; i--)
            if (Vector2.DistanceSquared(kept[i], kept[i - 1]) < 1e-10f) kept.RemoveAt(i);
        if (kept.Count > 1 && Vector2.DistanceSquared(kept[0], kept[^1]) < 1e-10f) kept.RemoveAt(kept.Count - 1);
        return kept.ToArray();
    }
}
