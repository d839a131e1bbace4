using Crusher.Engine.Core;

namespace Crusher.Game.Simulation.Blocks;

/// <summary>The events of one stage's blocks.</summary>
public sealed class BlockEvents
{
    /// <summary>Raised when a block of the stage breaks, with the block where it was (the spark effect listens).</summary>
    public event Action<Block>? Broken;

    public static BlockEvents Of(Stage stage) => stage.ServiceOrAdd<BlockEvents>();

    internal void RaiseBroken(Block block) => Broken?.Invoke(block);
}
