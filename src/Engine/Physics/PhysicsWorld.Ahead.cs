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
        root.GetComponentsInChildren(_aheadColliders, includeInactive: true);
        foreach (var body in _aheadBodies)
        {
            var core = body.Core;
            int shapes = 0;
            foreach (var collider in _aheadColliders)
            {
                if (collider.Object.GetComponentInParent<Body>() != body) continue;
                collider.MakeAhead(core);
                shapes++;
            }
            // Room for the shapes it takes on coming alive.
            core.Colliders.EnsureCapacity(shapes);
        }
        _aheadBodies.Clear();
        _aheadColliders.Clear();
    }
}
