using Crusher.Game.Simulation.Data;

namespace Crusher.Game.Simulation.Economy;

/// <summary>The saved vehicle levels seen through <see cref="ICarLevels"/>; a struct, so a per-frame estimate allocates nothing.</summary>
public readonly struct SavedCarLevels(DataController data) : ICarLevels
{
    public int CarLevel(int kind) => data.GetCarLevelByIndex(kind).Value;
}
