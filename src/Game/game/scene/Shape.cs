/*
 * Holds a flat convex shape as either a corner list or a circle, and turns lines of design text
 * into such shapes. Parse picks the kind by a line's first word, scales its numbers and goes
 * through Box, Circle or Rod, or fills in a free polygon itself. IsCircle decides which fields
 * count: Points for a polygon, Centre and Radius for a circle.
 */
using System.Globalization;
using System.Numerics;
using Crusher.Engine.Rendering;

namespace Crusher.Game.Simulation;

/// <summary>One filled convex shape of a design: a polygon or a circle, in the design's units.</summary>
public sealed class Shape
{
    public static readonly Rgba Tyre = Rgba.Hex("#1C1C1C");
    public static readonly Rgba Hub = Rgba.Hex("#9AA5AE");

    public Vector2[] Points = [];
    public bool IsCircle;
    public Vector2 Centre;
    public float Radius;
    public Rgba Colour;

    /// <summary>
    /// Corners run round the edge in order: centre (2, 1) and size (4, 2) give (0, 0), (4, 0), (4,
    /// 2), (0, 2).
    /// </summary>
    public static Shape Box(Vector2 centre, Vector2 size, Rgba colour)
    {
        var h = size * 0.5f;
        return new Shape
        {
            Colour = colour,
            Centre = centre,
            Points = [centre + new Vector2(-h.X, -h.Y), centre + new Vector2(h.X, -h.Y), centre + new Vector2(h.X, h.Y), centre + new Vector2(-h.X, h.Y)],
        };
    }

    public static Shape Circle(Vector2 centre, float radius, Rgba colour) =>
        new() { IsCircle = true, Centre = centre, Radius = radius, Colour = colour };

    /// <summary>
    /// The ends a and b must differ, since their difference gives the direction. From (0, 0) to (4,
    /// 0) with thickness 2, n is (0, 1) and the corners are (0, -1), (4, -1), (4, 1), (0, 1).
    /// </summary>
    public static Shape Rod(Vector2 a, Vector2 b, float thickness, Rgba colour)
    {
        var along = Vector2.Normalize(b - a);
        var n = new Vector2(-along.Y, along.X) * (thickness * 0.5f);
        return new Shape { Colour = colour, Centre = (a + b) * 0.5f, Points = [a - n, b - n, b + n, a + n] };
    }

    /// <summary>Parses one line of a design ("b cx cy w h #colour", "c", "p", "r", "w"); a wheel gives a tyre and a hub.</summary>
    public static IEnumerable<Shape> Parse(string line, float scale)
    {
        var t = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        float F(int i) => float.Parse(t[i], CultureInfo.InvariantCulture) * scale;
        Rgba C() => Rgba.Hex(t[^1]);
        switch (t[0])
        {
            case "b":
                yield return Box(new Vector2(F(1), F(2)), new Vector2(F(3), F(4)), C());
                break;
            case "c":
                yield return Circle(new Vector2(F(1), F(2)), F(3), C());
                break;
            case "r":
                yield return Rod(new Vector2(F(1), F(2)), new Vector2(F(3), F(4)), F(5), C());
                break;
            case "w":
                yield return Circle(new Vector2(F(1), F(2)), F(3), Tyre);
                yield return Circle(new Vector2(F(1), F(2)), F(3) * 0.45f, Hub);
                break;
            case "p":
                // The letter and the colour are not coordinates, so eight words give (8 - 2) / 2 =
                // 3 corners. The centre is the plain average of the corners.
                var points = new Vector2[(t.Length - 2) / 2];
                for (int i = 0; i < points.Length; i++) points[i] = new Vector2(F(1 + 2 * i), F(2 + 2 * i));
                var centre = Vector2.Zero;
                foreach (var p in points) centre += p;
                yield return new Shape { Colour = C(), Points = points, Centre = centre / points.Length };
                break;
            default:
                throw new FormatException($"unknown shape \"{line}\"");
        }
    }

    /// <summary>Corners for a hull: a polygon's own, eight round a circle.</summary>
    public void AddHullPoints(List<Vector2> into)
    {
        if (!IsCircle)
        {
            into.AddRange(Points);
            return;
        }
        for (int i = 0; i < 8; i++)
        {
            // Steps of 45 degrees; 1.0824 is 1 / cos(22.5°), which puts the middles of the
            // octagon's sides on the circle.
            float a = i * MathF.PI / 4f;
            // The octagon encloses the circle.
            into.Add(Centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (Radius * 1.0824f));
        }
    }

    /// <summary>
    /// Returns a new shape with its own corner array, so this one stays unchanged. A circle has no
    /// corners and moves by its centre alone.
    /// </summary>
    public Shape Moved(Vector2 by)
    {
        var points = new Vector2[Points.Length];
        for (int i = 0; i < points.Length; i++) points[i] = Points[i] + by;
        return new Shape { Points = points, IsCircle = IsCircle, Centre = Centre + by, Radius = Radius, Colour = Colour };
    }
}
