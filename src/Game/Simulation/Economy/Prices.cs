using Crusher.Game.Simulation.Data;

namespace Crusher.Game.Simulation.Economy;

/// <summary>What the next level of a vehicle kind or a machine component costs; there is none above the top level.</summary>
public static class Prices
{
    /// <summary>The price of vehicle kind <paramref name="kind"/> (1 … 15) going from <paramref name="level"/> to the next (from 0 it unlocks).</summary>
    public static bool TryNextCar(BalanceTables tables, int kind, int level, out double price)
    {
        if (level >= tables.MaxCarLevel)
        {
            price = 0;
            return false;
        }
        price = tables.GetCarCostByLevelAndCarIndex(level + 1, kind);
        return true;
    }

    /// <summary>The price of a component going from <paramref name="level"/> to the next.</summary>
    public static bool TryNextComponent(BalanceTables tables, ComponentType type, int level, out double price)
    {
        if (level >= tables.GetMaxLevelByComponent(type))
        {
            price = 0;
            return false;
        }
        price = tables.GetCostByLevelAndComponent(type, level + 1);
        return true;
    }
}
