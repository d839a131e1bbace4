/*
 * Turns an offset and a radius into a circle in the body's frame, rebuilt through ShapeChanged
 * whenever either is set.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;

namespace Crusher.Engine.Physics;

/// <summary>A circle in its object's local space; an uneven scale takes the larger axis.</summary>
public sealed class CircleCollider : Collider
{
    private Vector2 _offset;
    private float _radius = 0.5f;

    public Vector2 Offset
    {
        get => _offset;
        set { _offset = value; ShapeChanged(); }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "a circle needs a positive radius");
            // Stored before ShapeChanged, because a rebuild reads it back in CreateShape.
            _radius = value;
            ShapeChanged();
        }
    }

    internal override Shape CreateShape(in Matrix3x2 toBody, float density)
    {
        // The length of each matrix row is that axis's scale whatever the rotation or mirroring:
        // scale (2, -3) with radius 0.5 gives 1.5.
        float sx = new Vector2(toBody.M11, toBody.M12).Length();
        float sy = new Vector2(toBody.M21, toBody.M22).Length();
        return new CircleShape(_radius * MathF.Max(sx, sy), density)
        {
            Position = Vector2.Transform(_offset, toBody).ToNative(),
        };
    }
}
