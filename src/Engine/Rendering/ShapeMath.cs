using System.Numerics;

namespace Crusher.Engine.Rendering;

/// <summary>Outlines of the drawn shapes as point lists (counter-clockwise, y up), written into caller buffers.</summary>
public static class ShapeMath
{
    /// <summary>Points around a circle; the segment count grows with the radius in pixels.</summary>
    public static int SegmentsFor(float radiusPixels) => Math.Clamp((int)(MathF.Sqrt(Math.Max(radiusPixels, 0f)) * 4f), 12, 96);

    public static int Circle(Vector2 centre, float radius, int segments, Span<Vector2> into)
    {
        for (int i = 0; i < segments; i++)
        {
            float a = i * (MathF.Tau / segments);
            into[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        return segments;
    }

    /// <summary>A rectangle (min corner, size) with rounded corners; the radius is clamped to half the shorter side.</summary>
    public static int RoundedRect(Vector2 min, Vector2 size, float radius, int cornerSegments, Span<Vector2> into)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(size.X, size.Y) * 0.5f);
        if (radius <= 0f || cornerSegments < 1)
        {
            into[0] = min;
            into[1] = new Vector2(min.X + size.X, min.Y);
            into[2] = min + size;
            into[3] = new Vector2(min.X, min.Y + size.Y);
            return 4;
        }
        var max = min + size;
        Span<Vector2> centres = stackalloc Vector2[4];
        centres[0] = new Vector2(max.X - radius, min.Y + radius); // bottom-right, from -90 degrees
        centres[1] = new Vector2(max.X - radius, max.Y - radius); // top-right, from 0
        centres[2] = new Vector2(min.X + radius, max.Y - radius); // top-left, from 90
        centres[3] = new Vector2(min.X + radius, min.Y + radius); // bottom-left, from 180
        int n = 0;
        for (int c = 0; c < 4; c++)
        {
            float start = -MathF.PI / 2f + c * (MathF.PI / 2f);
            for (int i = 0; i <= cornerSegments; i++)
            {
                float a = start + i * (MathF.PI / 2f / cornerSegments);
                into[n++] = centres[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            }
        }
        return n;
    }

    /// <summary>
    /// Moves every corner of a convex outline outwards by <paramref name="width"/> along its mitre, so the band between
    /// the two has that width on every edge. Works for either winding. Sharp corners are capped at four widths.
    /// </summary>
    public static void Offset(ReadOnlySpan<Vector2> points, float width, Span<Vector2> into)
    {
        int n = points.Length;
        float area = SignedArea(points);
        float outward = area >= 0f ? 1f : -1f;
        for (int i = 0; i < n; i++)
        {
            var prev = points[(i + n - 1) % n];
            var cur = points[i];
            var next = points[(i + 1) % n];
            var n1 = EdgeNormal(prev, cur) * outward;
            var n2 = EdgeNormal(cur, next) * outward;
            var sum = n1 + n2;
            float denom = 1f + Vector2.Dot(n1, n2);
            var mitre = denom > 1e-3f ? sum / denom : n1;
            if (mitre.LengthSquared() > 16f) mitre = Vector2.Normalize(mitre) * 4f;
            into[i] = cur + mitre * width;
        }
    }

    /// <summary>Twice the area with sign: positive when the points run counter-clockwise with y up.</summary>
    public static float SignedArea(ReadOnlySpan<Vector2> points)
    {
        float sum = 0f;
        for (int i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum;
    }

    /// <summary>
    /// The filled part of a rectangle for a radial fill that starts at the top centre and runs clockwise
    /// (or counter-clockwise) over <paramref name="amount"/> of a full turn: the centre, then the rim points.
    /// </summary>
    public static int RadialFill(Vector2 min, Vector2 size, float amount, bool clockwise, Span<Vector2> into)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f) return 0;
        var centre = min + size * 0.5f;
        int n = 0;
        into[n++] = centre;
        float sweep = amount * MathF.Tau;
        // Angles measured from the top, positive in the fill direction; corners sit at fixed angles.
        into[n++] = RimPoint(centre, size, 0f, clockwise);
        float half = MathF.Atan2(size.X * 0.5f, size.Y * 0.5f);
        Span<float> corners = [half, MathF.PI - half, MathF.PI + half, MathF.Tau - half];
        foreach (float c in corners)
            if (c < sweep) into[n++] = RimPoint(centre, size, c, clockwise);
        into[n++] = RimPoint(centre, size, sweep, clockwise);
        return n;
    }

    private static Vector2 RimPoint(Vector2 centre, Vector2 size, float angleFromTop, bool clockwise)
    {
        float s = MathF.Sin(angleFromTop) * (clockwise ? 1f : -1f);
        float c = MathF.Cos(angleFromTop);
        var dir = new Vector2(s, c);
        float tx = MathF.Abs(dir.X) > 1e-6f ? size.X * 0.5f / MathF.Abs(dir.X) : float.MaxValue;
        float ty = MathF.Abs(dir.Y) > 1e-6f ? size.Y * 0.5f / MathF.Abs(dir.Y) : float.MaxValue;
        return centre + dir * MathF.Min(tx, ty);
    }

    private static Vector2 EdgeNormal(Vector2 a, Vector2 b)
    {
        var d = b - a;
        float len = d.Length();
        return len < 1e-6f ? Vector2.Zero : new Vector2(d.Y, -d.X) / len;
    }
}
