using Crusher.Engine.Core;

namespace Crusher.Engine.Physics;

/// <summary>A collider found under a world point.</summary>
public readonly struct PickHit
{
    internal PickHit(Collider collider) => Collider = collider;

    public Collider Collider { get; }

    /// <summary>The object carrying the collider.</summary>
    public SceneObject Object => Collider.Object;

    /// <summary>The object of the collider's body, or the collider's own object when it has none.</summary>
    public SceneObject BodyObject => Collider.AttachedBody?.Object ?? Collider.Object;
}
