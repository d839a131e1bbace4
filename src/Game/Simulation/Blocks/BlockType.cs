namespace Crusher.Game.Simulation.Blocks;

/// <summary>What a block is: a whole vehicle, a part broken off it, a piece of debris, or a luck-tool pickup.</summary>
public enum BlockType
{
    Empty = 0,
    Car = 1,
    Component = 2,
    Debris = 3,
    LuckTool = 4,
}
