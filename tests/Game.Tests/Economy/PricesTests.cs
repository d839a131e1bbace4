using Crusher.Game.Simulation.Data;
using Crusher.Game.Simulation.Economy;

namespace Crusher.Game.Tests.Economy;

public class PricesTests
{
    [Theory]
    [InlineData(1, 0, true, 101)]    // unlocking is the price of level 1
    [InlineData(15, 0, true, 115)]
    [InlineData(7, 1, true, 207)]
    [InlineData(7, 2, false, 0)]     // at the top level there is nothing more to buy
    [InlineData(7, 9, false, 0)]     // a level above the tables (a damaged save) offers nothing rather than failing
    public void The_next_vehicle_level_costs_the_tables_price_until_the_top(int kind, int level, bool exists, double expected)
    {
        Assert.Equal(exists, Prices.TryNextCar(EconomyTables.Small(), kind, level, out double price));
        Assert.Equal(expected, price);
    }

    [Theory]
    [InlineData(ComponentType.MadeSpeed, 1, true, 50)]
    [InlineData(ComponentType.MadeSpeed, 2, true, 150)]
    [InlineData(ComponentType.MadeSpeed, 3, false, 0)]
    [InlineData(ComponentType.GearCount, 1, true, 40)]
    [InlineData(ComponentType.GearCount, 2, false, 0)]   // the gear count's table stops at level 2
    [InlineData(ComponentType.DropSpeed, 0, true, 0)]    // level 1 is free
    [InlineData(ComponentType.DropSpeed, 2, true, 200)]
    public void The_next_component_level_costs_the_tables_price_until_its_own_top(ComponentType type, int level, bool exists, double expected)
    {
        Assert.Equal(exists, Prices.TryNextComponent(EconomyTables.Small(), type, level, out double price));
        Assert.Equal(expected, price);
    }
}
