using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering;

namespace Crusher.Game.Simulation.Machines;

/// <summary>One of the two hammer bodies. Grows upward from its bottom edge with its height.</summary>
public sealed class Hammer : SceneComponent
{
    public float DefaultHeight = 2.92f;
    public HammerType type;
    public Renderer? green;

    private Vector2 _awakePos;

    protected override void OnCreate() => _awakePos = Object.Position;

    public float Height
    {
        set => BottomFixedHeight.Apply(Object, _awakePos, DefaultHeight, value);
    }

    protected override void OnFrame()
    {
        if (green is not null) green.Alpha = GameController.Ins.BuffButtonRate;
    }
}
