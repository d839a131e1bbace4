using System.Globalization;
using System.Numerics;
using Crusher.Engine.Rendering;

namespace Crusher.Game.Simulation.Scene;

/// <summary>One filled convex shape of a design: a polygon or a circle, in the design's units.</summary>
public sealed class Shape
{
    public static readonly Rgba Tyre = Rgba.Hex("#1C1C1C");
    public static readonly Rgba Hub = Rgba.Hex("#9AA5AE");
    public static readonly Rgba HubCap = Rgba.Hex("#DDE3E8");

    public Vector2[] Points = [];
    public bool IsCircle;
    public Vector2 Centre;
    public float Radius;
    public Rgba Colour;

    /// <summary>Drawn with the dark outline; shading bands and highlights inside a panel are not.</summary>
    public bool Outlined = true;

    /// <summary>A panel that gets a lighter top and a darker bottom band (a design line ending in " s").</summary>
    public bool Shaded;

    /// <summary>Bottom and top of the whole panel this shape is a slice of; none when it is the whole panel.</summary>
    public Vector2? PanelSpan;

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

    public static Shape Rod(Vector2 a, Vector2 b, float thickness, Rgba colour)
    {
        var along = Vector2.Normalize(b - a);
        var n = new Vector2(-along.Y, along.X) * (thickness * 0.5f);
        return new Shape { Colour = colour, Centre = (a + b) * 0.5f, Points = [a - n, b - n, b + n, a + n] };
    }

    /// <summary>
    /// Parses one line of a design ("b cx cy w h #colour", "c", "p", "r", "w"). After the colour, " s" makes it a
    /// shaded panel, optionally followed by the bottom and top of the whole panel when this is one slice of it, so
    /// the slices' bands line up. A wheel gives a tyre, a hub and a light cap.
    /// </summary>
    public static IEnumerable<Shape> Parse(string line, float scale)
    {
        var t = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        int colour = t[0] == "w" ? t.Length : Array.FindIndex(t, static v => v.StartsWith('#'));
        if (colour < 0) throw new FormatException($"no colour in shape \"{line}\"");
        float F(int i) => float.Parse(t[i], CultureInfo.InvariantCulture) * scale;
        Rgba C() => Rgba.Hex(t[colour]);
        Shape shape;
        switch (t[0])
        {
            case "b":
                shape = Box(new Vector2(F(1), F(2)), new Vector2(F(3), F(4)), C());
                break;
            case "c":
                shape = Circle(new Vector2(F(1), F(2)), F(3), C());
                break;
            case "r":
                shape = Rod(new Vector2(F(1), F(2)), new Vector2(F(3), F(4)), F(5), C());
                break;
            case "w":
                yield return Circle(new Vector2(F(1), F(2)), F(3), Tyre);
                yield return Circle(new Vector2(F(1), F(2)), F(3) * 0.5f, Hub);
                var cap = Circle(new Vector2(F(1), F(2)), F(3) * 0.2f, HubCap);
                cap.Outlined = false;
                yield return cap;
                yield break;
            case "p":
                var points = new Vector2[(colour - 1) / 2];
                for (int i = 0; i < points.Length; i++) points[i] = new Vector2(F(1 + 2 * i), F(2 + 2 * i));
                var centre = Vector2.Zero;
                foreach (var p in points) centre += p;
                shape = new Shape { Colour = C(), Points = points, Centre = centre / points.Length };
                break;
            default:
                throw new FormatException($"unknown shape \"{line}\"");
        }
        shape.Shaded = t.Length > colour + 1 && t[colour + 1] == "s";
        if (shape.Shaded && t.Length > colour + 3) shape.PanelSpan = new Vector2(F(colour + 2), F(colour + 3));
        yield return shape;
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
            float a = i * MathF.PI / 4f;
            // The octagon encloses the circle.
            into.Add(Centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (Radius * 1.0824f));
        }
    }

    public Shape Moved(Vector2 by)
    {
        var points = new Vector2[Points.Length];
        for (int i = 0; i < points.Length; i++) points[i] = Points[i] + by;
        return new Shape { Points = points, IsCircle = IsCircle, Centre = Centre + by, Radius = Radius, Colour = Colour, Outlined = Outlined, Shaded = Shaded, PanelSpan = PanelSpan };
    }
}
