using Crusher.Engine.Core;

namespace Crusher.Game.Simulation.Machines;

/// <summary>Marks a trigger area whose overlaps the blocks count; no behaviour of its own.</summary>
public sealed class BreakArea : SceneComponent
{
}
