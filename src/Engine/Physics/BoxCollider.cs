/*
 * Turns an offset and a size into the four-cornered polygon that the base class puts on the body;
 * both setters end in ShapeChanged, which discards a shape made ahead and rebuilds a live fixture.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Vector2 = System.Numerics.Vector2;

namespace Crusher.Engine.Physics;

/// <summary>A rectangle in its object's local space, centred on <see cref="Offset"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector2 _offset;
    private Vector2 _size = Vector2.One;

    public Vector2 Offset
    {
        get => _offset;
        set { _offset = value; ShapeChanged(); }
    }

    public Vector2 Size
    {
        get => _size;
        set
        {
            // Negated so that NaN, for which every comparison is false, is refused as well.
            if (!(value.X > 0f) || !(value.Y > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "a box needs a positive width and height");
            _size = value;
            ShapeChanged();
        }
    }

    internal override Shape CreateShape(in Matrix3x2 toBody, float density)
    {
        // Size (2, 1) at offset (3, 0) gives corners from (2, -0.5) to (4, 0.5), each then mapped
        // by toBody, so rotation and uneven scale carry through.
        var h = _size * 0.5f;
        var vertices = new Vertices(4)
        {
            Vector2.Transform(_offset + new Vector2(-h.X, -h.Y), toBody).ToNative(),
            Vector2.Transform(_offset + new Vector2(h.X, -h.Y), toBody).ToNative(),
            Vector2.Transform(_offset + new Vector2(h.X, h.Y), toBody).ToNative(),
            Vector2.Transform(_offset + new Vector2(-h.X, h.Y), toBody).ToNative(),
        };
        // A mirrored placement turns the winding round.
        if (!vertices.IsCounterClockWise()) vertices.Reverse();
        return new PolygonShape(vertices, density);
    }
}
