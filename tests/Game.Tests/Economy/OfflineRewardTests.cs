using Crusher.Game.Simulation.Economy;

namespace Crusher.Game.Tests.Economy;

public class OfflineRewardTests
{
    [Theory]
    [InlineData(1800, 1f)]
    [InlineData(3599, 1f)]
    [InlineData(3600, 0.5f)]    // a bound belongs to the next bracket
    [InlineData(7200, 0.1f)]
    [InlineData(86400, 0.1f)]   // at or beyond the largest bound, the largest bound's factor
    [InlineData(10_000_000, 0.1f)]
    public void The_factor_is_that_of_the_first_bound_above_the_absence(long elapsed, float factor)
    {
        Assert.Equal(factor, OfflineReward.Factor(EconomyTables.Small().HourRewardTimeMap, elapsed));
    }

    [Theory]
    [InlineData(-5000, 2, 0)]      // a clock set back pays nothing
    [InlineData(0, 2, 0)]
    [InlineData(120, 2, 0)]        // two minutes or less pay nothing
    [InlineData(121, 2, 242)]
    [InlineData(1800, 2, 3600)]
    [InlineData(3600, 1, 1800)]
    [InlineData(10_000_000, 1, 1_000_000)]
    [InlineData(31_536_000, 1, 3_153_600)]              // a year away
    [InlineData(31_536_001, 1, 3_153_600)]              // beyond a year, no more
    [InlineData(253_402_300_799 - 1_700_000_000, 1, 3_153_600)]   // a clock set to the end of year 9999
    public void The_reward_is_the_base_rate_times_factor_times_seconds_away(long elapsed, double baseRate, double reward)
    {
        Assert.Equal(reward, OfflineReward.Reward(EconomyTables.Small(), elapsed, baseRate), 6);
        // The offer asks the same guard: every row that pays nothing here is an absence that earns no dialog.
        Assert.Equal(reward > 0, OfflineReward.Pays(elapsed));
    }

    [Fact]
    public void Factor_times_seconds_is_formed_in_float_precision()
    {
        var map = new SortedDictionary<int, float> { [int.MaxValue] = 0.1f };
        // Under the year that counts at most.
        const long elapsed = 16_777_217;   // not a float: it rounds to 16 777 216
        Assert.Equal(0.1f * 16_777_216f, OfflineReward.Reward(map, elapsed, 1));
    }

    [Fact]
    public void The_shipped_tables_pay_by_the_same_rule_as_their_map()
    {
        var tables = Crusher.Game.Simulation.Data.Balance.BalanceFile.Read();
        Assert.Equal(OfflineReward.Reward(tables.HourRewardTimeMap, 5000, 3), OfflineReward.Reward(tables, 5000, 3));
    }
}
