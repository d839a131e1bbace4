using Crusher.Engine.Rendering;
using Crusher.Game.Framework.Core;

namespace Crusher.Game.Simulation;

/// <summary>A short spark burst where a vehicle or a component breaks.</summary>
public sealed class BreakEffects : Singleton<BreakEffects>
{
    public SparkBurst sparks = null!;

    private readonly Action<Block> _onBroken;

    public BreakEffects() => _onBroken = OnBroken;

    protected override void OnEnable() => BlockEvents.Of(Object.Stage).Broken += _onBroken;
    protected override void OnDisable() => BlockEvents.Of(Object.Stage).Broken -= _onBroken;

    private void OnBroken(Block block)
    {
        if (block.type is BlockType.Car or BlockType.Component) sparks.Emit(block.Object.Position, block.type == BlockType.Car ? 14 : 6);
    }
}
