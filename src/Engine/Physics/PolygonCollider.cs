/*
 * Keeps a convex outline in local space and bakes it into a physics shape on request, so the
 * stored points stay untransformed and in the winding they were given.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Crusher.Engine.Physics;

/// <summary>A convex polygon of 3 to 8 points in its object's local space, in either winding.</summary>
public sealed class PolygonCollider : Collider
{
    public const int MaxPoints = 8;

    private Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0f, 0.5f)];

    /// <summary>A copy of the points.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])_points.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length < 3 || value.Length > MaxPoints)
                throw new ArgumentException($"a polygon needs 3 to {MaxPoints} points, not {value.Length}", nameof(value));
            var copy = (Vector2[])value.Clone();
            // Checked before the copy is stored, so a refused value leaves the old outline in
            // place. Points on one line, such as (0,0), (1,0), (2,0), have no area and are
            // refused.
            var check = ToVertices(copy, Matrix3x2.Identity);
            if (!check.IsConvex() || check.GetArea() <= 0f) throw new ArgumentException("the points must make a convex polygon with an area", nameof(value));
            _points = copy;
            ShapeChanged();
        }
    }

    internal override Shape CreateShape(in Matrix3x2 toBody, float density) => new PolygonShape(ToVertices(_points, toBody), density);

    private static Vertices ToVertices(Vector2[] points, in Matrix3x2 toBody)
    {
        var vertices = new Vertices(points.Length);
        foreach (var p in points) vertices.Add(Vector2.Transform(p, toBody).ToNative());
        // Tested after the transform because a mirroring matrix flips the winding: scale (-1, 1)
        // turns the default counter-clockwise triangle clockwise, and it is reversed here.
        if (!vertices.IsCounterClockWise()) vertices.Reverse();
        return vertices;
    }
}
