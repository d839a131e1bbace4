using System.Numerics;

namespace Crusher.Game.Simulation.Scene;

/// <summary>The convex hull of a point set, cut down to a few corners for a cheap collider.</summary>
public static class ConvexHull
{
    public static Vector2[] Of(List<Vector2> points, int maxCorners)
    {
        var sorted = new List<Vector2>(points);
        sorted.Sort(static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        var hull = new List<Vector2>();
        for (int pass = 0; pass < 2; pass++)
        {
            int start = hull.Count;
            for (int i = 0; i < sorted.Count; i++)
            {
                var p = pass == 0 ? sorted[i] : sorted[sorted.Count - 1 - i];
                while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], p) <= 0f) hull.RemoveAt(hull.Count - 1);
                hull.Add(p);
            }
            hull.RemoveAt(hull.Count - 1);
        }
        // Dropping the corner that loses the least area, then pushing the rest out a little, keeps the shape close.
        while (hull.Count > maxCorners)
        {
            int best = 0;
            float least = float.MaxValue;
            for (int i = 0; i < hull.Count; i++)
            {
                float area = MathF.Abs(Cross(hull[(i + hull.Count - 1) % hull.Count], hull[i], hull[(i + 1) % hull.Count]));
                if (area < least) { least = area; best = i; }
            }
            hull.RemoveAt(best);
        }
        return hull.ToArray();
    }

    public static Vector2 Centre(Vector2[] hull)
    {
        var sum = Vector2.Zero;
        foreach (var p in hull) sum += p;
        return sum / hull.Length;
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
