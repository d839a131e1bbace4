using Crusher.Engine.Rendering;
using Crusher.Game.Framework.Core;

namespace Crusher.Game.Simulation;

/// <summary>A spark burst where a vehicle or a component breaks, and a shake of the view when the hammers smash a vehicle.</summary>
public sealed class BreakEffects : Singleton<BreakEffects>
{
    public SparkBurst sparks = null!;
    public ScreenShake? shake;

    public const int CarSparks = 30;
    public const int ComponentSparks = 12;

    private readonly Action<Block> _onBroken;

    public BreakEffects() => _onBroken = OnBroken;

    protected override void OnEnable() => BlockEvents.Of(Object.Stage).Broken += _onBroken;
    protected override void OnDisable() => BlockEvents.Of(Object.Stage).Broken -= _onBroken;

    private void OnBroken(Block block)
    {
        if (block.type is not (BlockType.Car or BlockType.Component)) return;
        sparks.Emit(block.Object.Position, block.type == BlockType.Car ? CarSparks : ComponentSparks);
        if (block.IsHammerSelfAble) shake?.Kick();
    }
}
