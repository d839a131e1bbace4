/*
 * Checks the income formulas in Earnings against the small tables of EconomyTables, where a block
 * of kind k at level L is worth L × k. Expected values are written as products, so each factor of
 * the rule can be read off the case.
 */
using Crusher.Game.Simulation.Economy;

namespace Crusher.Game.Tests.Economy;

public class EarningsTests
{
    /// <summary>
    /// Traced for kinds 3 at level 1 and 5 at level 2, with made level 3: 1 × 3 + 2 × 5 = 13, times
    /// 9 blocks, times the speed 1.0, gives 117.
    /// </summary>
    public static TheoryData<(int, int)[], int, double> Rates => new()
    {
        { [], 1, 0 },
        { [(1, 1)], 1, 1 * 9 * 0.5 },
        { [(1, 2)], 2, 2 * 9 * 0.75 },
        { [(3, 1), (5, 2)], 3, (3 + 10) * 9 * 1.0 },
        { [(14, 1)], 1, 14 * 9 * 0.5 },
        { [(15, 2)], 1, 0 },                          // the shuttle is left out of the estimate
        { [(14, 1), (15, 2)], 1, 14 * 9 * 0.5 },
    };

    [Theory]
    [MemberData(nameof(Rates))]
    public void The_estimate_sums_kinds_1_to_14_at_nine_blocks_a_vehicle_and_the_made_speed(
        (int, int)[] owned, int madeLevel, double expected)
    {
        Assert.Equal(expected, Earnings.MadeRate(EconomyTables.Small(), new EconomyTables.Levels(owned), madeLevel), 9);
    }

    [Fact]
    public void The_estimate_widens_the_float_made_speed_after_the_factor_nine()
    {
        var tables = EconomyTables.Small();
        float made = tables.LevelMadeSpeedDataMap[2].Value;
        Assert.Equal(tables.GetDebrisValueByLevelAndCarIndex(2, 4) * 9 * (double)made,
            Earnings.MadeRate(tables, new EconomyTables.Levels((4, 2)), 2));
    }

    [Theory]
    [InlineData(10, 1, 1, 1, 10)]
    [InlineData(10, 3, 2, 4, 240)]
    [InlineData(0.1, 1, 1, 3, 0.30000000000000004)]   // value × super first, then cash, then luck
    public void A_block_pays_its_value_times_super_cash_and_luck(double value, int luck, int cash, int super, double expected)
    {
        // Compared without tolerance, so the order of the multiplications counts: 0.1 × 3 in
        // double is 0.30000000000000004.
        Assert.Equal(expected, Earnings.BlockPay(value, luck, cash, super));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(4, 4)]
    public void No_cash_multiplier_bought_counts_as_one(int multipleCash, int factor)
    {
        // A stored multiplier of 0 must become 1, or the product in BlockPay would be nothing.
        Assert.Equal(factor, Earnings.CashFactor(multipleCash));
    }
}
