using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Physics;

namespace Crusher.Game.Simulation;

/// <summary>The picked object of a touch: the body under the finger, found by a physics pick.</summary>
public sealed class WorldPicker(PhysicsWorld world) : Engine.Input.IWorldPicker
{
    public SceneObject? Pick(Vector2 worldPoint) =>
        world.Pick(worldPoint, out var hit) ? hit.BodyObject : null;
}
