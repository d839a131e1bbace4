using System.Numerics;
using Crusher.Engine.Core;

namespace Crusher.Game.Simulation.Machines;

/// <summary>The trigger area of the hammers' zone; scales with the hammers, its bottom edge fixed.</summary>
public sealed class HammerBreakArea : SceneComponent
{
    public float DefaultHeight = 2.92f;

    private Vector2 _awakePos;

    protected override void OnCreate() => _awakePos = Object.Position;

    public float Height
    {
        set => BottomFixedHeight.Apply(Object, _awakePos, DefaultHeight, value);
    }
}
