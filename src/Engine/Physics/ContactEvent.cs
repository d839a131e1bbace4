using Crusher.Engine.Core;

namespace Crusher.Engine.Physics;

/// <summary>One side's view of a contact or overlap between two colliders.</summary>
public readonly struct ContactEvent
{
    internal ContactEvent(Collider collider, Collider otherCollider)
    {
        Collider = collider;
        OtherCollider = otherCollider;
    }

    /// <summary>The receiving side's collider (on the receiving object or on a child of its body).</summary>
    public Collider Collider { get; }

    public Collider OtherCollider { get; }

    /// <summary>The object that carries the other collider (a tooth, not the wheel it belongs to).</summary>
    public SceneObject Other => OtherCollider.Object;

    /// <summary>The body the other collider belongs to, or null for a collider without a body.</summary>
    public Body? OtherBody => OtherCollider.AttachedBody;
}
