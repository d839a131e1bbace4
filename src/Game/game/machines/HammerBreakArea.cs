using System.Numerics;
using Crusher.Engine.Core;

namespace Crusher.Game.Simulation;

/// <summary>The trigger area of the hammers' zone; scales with the hammers, its bottom edge fixed.</summary>
public sealed class HammerBreakArea : SceneComponent
{
    public float DefaultHeight = 2.92f;

    private Vector2 _awakePos;

    protected override void OnCreate() => _awakePos = Object.Position;

    public float Height
    {
        set
        {
            Object.LocalScale = new Vector2(Object.LocalScale.X, value / DefaultHeight);
            Object.Position = _awakePos + new Vector2(0f, (value - DefaultHeight) * 0.5f);
        }
    }
}
