using System.Numerics;
using Crusher.Engine.Physics;
using Crusher.Game.Simulation.Blocks;
using Crusher.Game.Simulation.Scene;

namespace Crusher.Game.Simulation.Touch;

/// <summary>
/// The answer to a tap on a part or on debris, which a tap does not smash: a few sparks where the finger hit and a
/// small push away from it, so a tap into the pile never goes unanswered.
/// </summary>
public static class TapFeedback
{
    public const int Sparks = 8;

    /// <summary>Speed change of the push, world units per second, whatever the block's mass.</summary>
    public const float PushSpeed = 2.5f;

    public static void Answer(Block block, Vector2 at)
    {
        if (block.type is not (BlockType.Component or BlockType.Debris)) return;
        BreakEffects.Ins.sparks.Emit(at, Sparks);
        if (block.GetComponent<Body>() is not { } body) return;
        // Away from the finger and upward, so a buried part lifts a little out of the pile.
        var away = block.Object.Position - at;
        away = away.LengthSquared() > 1e-6f ? Vector2.Normalize(away) : Vector2.Zero;
        var direction = Vector2.Normalize(away + Vector2.UnitY);
        body.WakeUp();
        body.AddImpulse(direction * (PushSpeed * body.Mass));
    }
}
