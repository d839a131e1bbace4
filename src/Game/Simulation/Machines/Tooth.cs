using Crusher.Engine.Core;
using Crusher.Engine.Physics;
using Crusher.Engine.Rendering;

namespace Crusher.Game.Simulation.Machines;

/// <summary>A gear tooth. Stops being solid while it overlaps a body of the pass-through layer.</summary>
public sealed class Tooth : SceneComponent, ITriggerHandler
{
    public const int PassLayer = 15;

    public Renderer? green;

    private Collider _collider = null!;
    private readonly List<Collider> _passing = [];
    private long _switchStep = -1;

    public Collider Collider => _collider;

    protected override void OnCreate() => _collider = Object.GetComponent<Collider>()!;

    public void OnTriggerBegin(in ContactEvent overlap)
    {
        if (overlap.Other.Layer != PassLayer) return;
        if (!_passing.Contains(overlap.OtherCollider)) _passing.Add(overlap.OtherCollider);
        SetSolid(false);
    }

    public void OnTriggerEnd(in ContactEvent overlap)
    {
        if (overlap.Other.Layer != PassLayer) return;
        // Switching rebuilds the collider, which ends its overlaps and begins them anew: those ends are not leaving.
        if (Stage.GetSystem<PhysicsWorld>().StepCount <= _switchStep + 1) return;
        _passing.Remove(overlap.OtherCollider);
        if (_passing.Count == 0) SetSolid(true);
    }

    private void SetSolid(bool solid)
    {
        if (_collider.IsTrigger == !solid) return;
        _switchStep = Stage.GetSystem<PhysicsWorld>().StepCount;
        _collider.IsTrigger = !solid;
    }

    protected override void OnFrame()
    {
        if (green is not null) green.Alpha = GameController.Ins.BuffButtonRate;
    }
}
