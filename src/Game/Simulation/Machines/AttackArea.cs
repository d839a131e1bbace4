using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Physics;

namespace Crusher.Game.Simulation.Machines;

/// <summary>A push area: every physics step, pushes what rests against it sideways.</summary>
public sealed class AttackArea : SceneComponent, IContactHandler
{
    public bool isLeft;
    public float force;

    // Sized for the pile pressed against it (more than 4 bodies at the ceilings), so contacts do not grow it in play.
    private readonly List<Body> _touching = new(16);

    public void OnContactBegin(in ContactEvent contact)
    {
        if (contact.OtherBody is { } body) _touching.Add(body);
    }

    public void OnContactEnd(in ContactEvent contact)
    {
        if (contact.OtherBody is { } body) _touching.Remove(body);
    }

    protected override void OnFixedStep()
    {
        var push = new Vector2(isLeft ? force : -force, 0f);
        for (int i = _touching.Count - 1; i >= 0; i--)
        {
            var body = _touching[i];
            if (!body.IsActiveAndEnabled)
            {
                _touching.RemoveAt(i);
                continue;
            }
            body.AddForce(push);
        }
    }
}
