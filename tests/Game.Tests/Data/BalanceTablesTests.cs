/*
 * Checks the shipped balance tables for gaps and for the shape the economy depends on: rising
 * prices and values, ceilings above what levels can reach, affordable tutorial purchases, bounded
 * offline rewards and enough gems from achievements. Each test reads the tables through Shipped
 * and walks them level by level. Levels and kinds are numbered from 1 in the lookup methods.
 */
using Crusher.Game.Simulation.Data;
using Crusher.Game.Simulation.Data.Balance;
using Crusher.Game.Simulation.Economy;

namespace Crusher.Game.Tests.Data;

/// <summary>The shipped balance tables: complete for every reachable level, and shaped the way the economy needs.</summary>
public class BalanceTablesTests
{
    private const int Kinds = 15;

    private static readonly ComponentType[] Components =
    [
        ComponentType.MadeSpeed, ComponentType.GearCount, ComponentType.GearSpeed, ComponentType.GearRadius,
        ComponentType.HammerHeight, ComponentType.HammerSpeed, ComponentType.DropSpeed,
    ];

    /// <summary>
    /// BalanceSimulatorTests takes its tables from here as well, so both classes judge the same
    /// data.
    /// </summary>
    internal static BalanceTables Shipped() => BalanceFile.Read();

    [Fact]
    public void Every_ceiling_lies_above_the_level_one_value_and_at_or_above_the_last_level()
    {
        var c = Shipped();
        foreach (var (type, map) in new[]
        {
            (ComponentType.MadeSpeed, c.LevelMadeSpeedDataMap), (ComponentType.GearSpeed, c.LevelGearSpeedDataMap),
            (ComponentType.HammerSpeed, c.LevelHammerSpeedDataMap), (ComponentType.DropSpeed, c.LevelDropSpeedDataMap),
        })
        {
            float ceiling = c.MaxSpeedLimitMap[type];
            // The ceiling must lie strictly above level 1, so there is room to speed up from the
            // start. At the last level it may be equal.
            Assert.True(ceiling > map[1].Value, $"{type}: ceiling {ceiling} not above level 1 ({map[1].Value})");
            float last = map[c.GetMaxLevelByComponent(type)].Value;
            Assert.True(ceiling >= last, $"{type}: ceiling {ceiling} below the last level ({last})");
        }
    }

    [Fact]
    public void Every_reachable_component_level_has_a_record_with_rising_prices_and_values()
    {
        var c = Shipped();
        foreach (var type in Components)
        {
            int max = c.GetMaxLevelByComponent(type);
            // Bounds the level count before the loop, so a table cut short fails here and doesn't
            // pass with few rows checked.
            Assert.InRange(max, 10, 99);
            // Level 1 is owned from the start and costs nothing. Prices are therefore compared
            // from level 3 on, where both sides are real purchases, while values must rise from
            // level 2.
            Assert.Equal(0, c.GetCostByLevelAndComponent(type, 1));
            for (int level = 2; level <= max; level++)
            {
                Assert.True(c.GetValueByLevelAndComponent(type, level) > c.GetValueByLevelAndComponent(type, level - 1), $"{type} value at {level}");
                if (level > 2)
                    Assert.True(c.GetCostByLevelAndComponent(type, level) > c.GetCostByLevelAndComponent(type, level - 1), $"{type} cost at {level}");
            }
        }
        // Values rise with the level, as checked above, so testing the first and last gear count
        // bounds those between.
        Assert.InRange(c.LevelGearCountDataMap[1].Value, 2, 24);
        Assert.InRange(c.LevelGearCountDataMap[c.MaxGearCountLevel].Value, 2, 24);
    }

    [Fact]
    public void Every_vehicle_level_has_a_price_and_a_debris_value_for_every_kind()
    {
        var c = Shipped();
        Assert.InRange(c.MaxCarLevel, 2, 99);
        for (int level = 1; level <= c.MaxCarLevel; level++)
        {
            // A row shorter or longer than the fifteen kinds fails here, before the lookups below
            // could run past its end.
            Assert.Equal(Kinds, c.CarCost[level].Count);
            Assert.Equal(Kinds, c.DebrisValue[level].Count);
            for (int k = 1; k <= Kinds; k++)
            {
                double value = c.GetDebrisValueByLevelAndCarIndex(level, k);
                Assert.True(value > 0);
                if (level > 1)
                {
                    Assert.True(value > c.GetDebrisValueByLevelAndCarIndex(level - 1, k), $"debris of kind {k} at {level}");
                    // Prices are compared with the previous level from level 3 on. The level 1
                    // price unlocks the kind and is held to its own rules in the tutorial test, so
                    // level 2 is not measured against it.
                    if (level > 2) Assert.True(c.GetCarCostByLevelAndCarIndex(level, k) > c.GetCarCostByLevelAndCarIndex(level - 1, k), $"price of kind {k} at {level}");
                }
                // Kind 1 has no predecessor. From kind 2 on, both debris value and price must
                // exceed those of the kind before at the same level.
                if (k > 1)
                {
                    Assert.True(value > c.GetDebrisValueByLevelAndCarIndex(level, k - 1), $"debris of kind {k} at {level}");
                    Assert.True(c.GetCarCostByLevelAndCarIndex(level, k) > c.GetCarCostByLevelAndCarIndex(level, k - 1), $"price of kind {k} at {level}");
                }
            }
        }
    }

    [Fact]
    public void The_tutorial_purchases_are_covered_by_the_start_money_and_the_doubled_pool()
    {
        var c = Shipped();
        // The tutorial invokes both unlocks itself, so the strict rule of the list buttons does not apply.
        Assert.True(c.GetCarCostByLevelAndCarIndex(1, 1) <= PlayerState.StartMoney);
        Assert.True(c.GetCarCostByLevelAndCarIndex(1, 2) <= 2 * 300);
        for (int k = 2; k <= Kinds; k++)
        {
            // Each unlock costs 2 to 10 times the one before: after a price of 100 the next may
            // lie between 200 and 1000. Tighter would make a kind trivial, wider would make it a
            // wall.
            double ratio = c.GetCarCostByLevelAndCarIndex(1, k) / c.GetCarCostByLevelAndCarIndex(1, k - 1);
            Assert.InRange(ratio, 2, 10);
        }
    }

    [Fact]
    public void Offline_factors_fall_with_the_absence_and_the_reward_stops_growing()
    {
        var c = Shipped();
        var map = c.HourRewardTimeMap;
        float previous = float.MaxValue;
        // Relies on the map running through its keys in ascending order. The factor must fall
        // strictly from each threshold to the next, and the start value lets the first one pass.
        foreach (var (_, factor) in map)
        {
            Assert.True(factor > 0 && factor < previous);
            previous = factor;
        }
        int largest = map.Keys.Max();
        // The keys are compared as seconds here, so the table has to reach at least 604800, seven
        // days.
        Assert.True(largest >= 7 * 86400);
        double firstDay = 0, later = 0;
        // Steps grow by about 2 percent, from 121 to 124 and on, so short absences are sampled
        // finely and a week still takes just a few hundred steps.
        for (long away = 121; away < largest; away += away / 50 + 1)
        {
            // With a rate of 1 the reward equals the seconds paid for, so it can be compared with
            // the time away directly.
            double reward = OfflineReward.Reward(map, away, 1);
            Assert.True(reward < away, "an absence never pays more than the time away at the base rate");
            if (away <= 86400) firstDay = Math.Max(firstDay, reward);
            else later = Math.Max(later, reward);
        }
        // Compares the best reward of each range, not the last one, because a falling factor can
        // make the reward drop at a threshold. A longer absence may exceed the first day's best by
        // 5 percent at most.
        Assert.True(later <= firstDay * 1.05, $"a long absence pays {later}, the first day at most {firstDay}");
    }

    [Fact]
    public void Achievements_have_ten_levels_or_more_with_rising_targets_that_pay_for_the_first_multiplier()
    {
        var c = Shipped();
        Assert.True(c.MaxAchievementLevel >= 10);
        long gems = 0;
        for (int level = 1; level <= c.MaxAchievementLevel; level++)
        {
            var a = c.LevelAchievementMap[level];
            // Summed before the level 1 shortcut below, so the rewards of the first level count
            // towards the total too.
            gems += a.ClickDestroyReward + a.DestroyReward + a.CollectMoneyReward + a.TotalMoneyReward + a.OnlineTimeReward + a.AddSpeedReward;
            if (level == 1) continue;
            var b = c.LevelAchievementMap[level - 1];
            Assert.True(a.ClickDestroy > b.ClickDestroy && a.Destroy > b.Destroy && a.CollectMoney > b.CollectMoney, $"level {level}");
            Assert.True(a.TotalMoney > b.TotalMoney && a.OnlineTime > b.OnlineTime && a.AddSpeed > b.AddSpeed, $"level {level}");
        }
        // The gems of all levels together must cover the first two prices in the shop.
        Assert.True(gems >= CashMultiplierShop.Prices[0] + CashMultiplierShop.Prices[1], $"{gems} gems in all");
    }
}
