using Crusher.Engine.Core;

namespace Crusher.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<Body> _aheadBodies = [];
    private readonly List<Collider> _aheadColliders = [];

    /// <summary>
    /// Makes the bodies and shapes of an inactive object tree now (a pool's instance built in an idle moment), so
    /// that its first activation makes none. They stay out of the simulation until then and join it as bodies made
    /// at that moment would, in the same order, so the physics plays out as it would have.
    /// </summary>
    public void MakeAhead(SceneObject root)
    {
        if (root.ActiveInHierarchy) return;
        root.GetComponentsInChildren(_aheadBodies, includeInactive: true);
        foreach (var body in _aheadBodies) _ = body.Core;
        root.GetComponentsInChildren(_aheadColliders, includeInactive: true);
        foreach (var collider in _aheadColliders)
            if (collider.Object.GetComponentInParent<Body>() is { } body) collider.MakeAhead(body.Core);
        _aheadBodies.Clear();
        _aheadColliders.Clear();
    }
}
