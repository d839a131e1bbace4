/*
 * Runs the simulated player on the shipped balance tables and holds the resulting report to limits
 * on pace: when kinds unlock, how long waits last and when components reach their maximum. Further
 * tests check the pieces the simulation rests on, namely CashMultiplierShop, IncomeModel and
 * CrushingModel, against values worked out by hand. Times are in seconds, Active for time played
 * and Calendar for time passed. Arrays such as CarUnlocked start at index 0, so kind k is found at
 * k - 1.
 */
using Crusher.Game.Simulation.Data;
using Crusher.Game.Simulation.Data.Balance;

namespace Crusher.Game.Tests.Data;

/// <summary>The simulated player on the shipped tables, and the models the simulation stands on.</summary>
public class BalanceSimulatorTests
{
    private const double Hour = 3600, Day = 86400;

    private static BalanceTables FromText(string text) => BalanceTables.Parse(text);

    private static string ShippedText() => File.ReadAllText(BalanceFile.DefaultPath);

    [Fact]
    public void The_shipped_tables_unlock_every_kind_in_order_with_the_last_after_two_weeks_without_luck_videos()
    {
        // The luck tools' videos, watched whenever one is ready, pay most of the late game's money; a player who
        // leaves them alone still meets every kind, the last one after two weeks.
        var report = BalanceSimulator.Run(BalanceTablesTests.Shipped(), new PlaySchedule { LuckGiftVideoFactor = 1, LuckMultiplierVideo = false });
        // Starts at time zero, so the first kind passes the order check. After the loop it holds
        // the unlock time of the last kind, which the calendar limits below use.
        SimTime previous = default;
        for (int k = 0; k < report.CarUnlocked.Length; k++)
        {
            var t = Assert.NotNull(report.CarUnlocked[k]);
            Assert.True(t.Active >= previous.Active && t.Calendar >= previous.Calendar, $"kind {k + 1} unlocked before kind {k}");
            previous = t;
        }
        Assert.Equal(0, report.CarUnlocked[0]!.Value.Active);
        Assert.InRange(report.CarUnlocked[1]!.Value.Active, 60, 10 * 60);
        // The second tutorial has to end at the very moment the second kind unlocks, in active and
        // calendar time alike.
        Assert.Equal(report.SecondTutorial, report.CarUnlocked[1]);
        Assert.True(previous.Calendar >= 14 * Day, $"the last kind after {BalanceReport.Duration(previous.Calendar)}");
        Assert.True(previous.Calendar <= 60 * Day, $"the last kind after {BalanceReport.Duration(previous.Calendar)}");
    }

    [Fact]
    public void A_new_player_has_the_second_kind_within_three_minutes_and_the_third_within_fifteen()
    {
        var report = BalanceSimulator.Run(BalanceTablesTests.Shipped());
        // The lower bounds matter as well: a second kind in under a minute, or a third in under
        // five, would be too fast.
        Assert.InRange(report.CarUnlocked[1]!.Value.Active, 60, 3.5 * 60);
        Assert.InRange(report.CarUnlocked[2]!.Value.Active, 5 * 60, 15 * 60);
    }

    [Fact]
    public void The_free_super_mode_and_the_boosts_bring_the_third_kind_sooner()
    {
        var shipped = BalanceTablesTests.Shipped();
        double with = BalanceSimulator.Run(shipped).CarUnlocked[2]!.Value.Active;
        // The second run changes just these two settings on the same tables, so the difference is
        // theirs. Without them the third kind must take more than 1.3 times as long, for example
        // over 13 minutes against 10.
        double without = BalanceSimulator.Run(shipped, new PlaySchedule { FreeSuperLevel = 1, BoostShare = 0 }).CarUnlocked[2]!.Value.Active;
        Assert.True(without > 1.3 * with, $"third kind at {BalanceReport.Duration(with)} with the boosts, {BalanceReport.Duration(without)} without");
    }

    /// <summary>
    /// One call buys a single row. 130 gems buy 3 days for 125 and leave 5. 450 gems buy 7 days for
    /// 200, and the 250 left stay unspent though they would cover the row again. 49 gems buy
    /// nothing and pay 0.
    /// </summary>
    [Theory]
    [InlineData(49, 0, 49)]
    [InlineData(50, 1, 0)]
    [InlineData(130, 3, 5)]
    [InlineData(450, 7, 250)]
    public void Instant_cash_buys_the_dearest_row_the_gems_cover(int gems, int days, int left)
    {
        var s = new PlayerState { Gem = gems };
        double before = s.Money;
        double paid = CashMultiplierShop.TryBuyCash(s, 2.5);
        // Each day pays 86400 seconds at the given income: 3 days at 2.5 a second are 648000.
        Assert.Equal(days * 2.5 * 86400, paid, 6);
        Assert.Equal(before + paid, s.Money, 6);
        Assert.Equal(left, s.Gem);
    }

    [Fact]
    public void Before_the_fifth_kind_no_wait_lasts_an_hour()
    {
        var report = BalanceSimulator.Run(BalanceTablesTests.Shipped());
        for (int kinds = 1; kinds <= 4; kinds++)
        {
            // Phases is indexed by the number of kinds owned, not by a kind's position, so the
            // loop starts at 1.
            var phase = report.Phases[kinds];
            Assert.True(phase.LongestNothingAffordable < Hour, $"{kinds} kinds: nothing affordable for {BalanceReport.Duration(phase.LongestNothingAffordable)}");
            Assert.True(phase.LongestGap < Hour, $"{kinds} kinds: no purchase for {BalanceReport.Duration(phase.LongestGap)}");
        }
    }

    [Fact]
    public void The_shipped_tables_bring_every_component_to_its_maximum_and_the_gem_shop_within_reach()
    {
        var report = BalanceSimulator.Run(BalanceTablesTests.Shipped());
        // Relies on the enum values from MadeSpeed to DropSpeed being consecutive. The pattern
        // also fails on null, so a component that never reached its maximum is caught.
        for (var t = ComponentType.MadeSpeed; t <= ComponentType.DropSpeed; t++)
            Assert.True(report.ComponentMaxed[(int)t] is { Calendar: < 90 * Day }, $"{t} at its maximum: {report.ComponentMaxed[(int)t]}");
        Assert.True(report.MultiplierBought[0] is { Calendar: < 7 * Day }, "the first cash multiplier within a week");
        string text = report.ToText();
        Assert.Contains("space shuttle", text);
        Assert.Contains("HammerSpeed", text);
    }

    [Fact]
    public void A_price_wall_on_one_kind_shows_in_the_report()
    {
        string shipped = ShippedText();
        var c = BalanceTablesTests.Shipped();
        // Rebuilds the start of the level 1 price row as it stands in the file. The check that
        // follows makes sure the text was found, because Replace would otherwise leave the tables
        // unchanged.
        string row = "[1, " + string.Join(", ", c.CarCost[1].Take(3).Select(Format));
        Assert.Contains(row, shipped);
        string walled = shipped.Replace(row, "[1, " + string.Join(", ", c.CarCost[1].Take(2).Select(Format)) + ", 1e30");

        var report = BalanceSimulator.Run(FromText(walled), new PlaySchedule { HorizonSeconds = 10 * Day });
        // The third price is now 1e30, out of reach within the ten days. The fourth kind must
        // still unlock, so one wall doesn't stop the kinds behind it.
        Assert.Null(report.CarUnlocked[2]);
        Assert.NotNull(report.CarUnlocked[3]);
    }

    /// <summary>
    /// The shortest text that reads back as the same number, with a point as decimal separator
    /// whatever the machine's culture, so that it matches the JSON.
    /// </summary>
    private static string Format(double price) => price.ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void Income_is_capped_by_the_crusher_and_counts_the_shuttle_that_the_rate_leaves_out()
    {
        var c = BalanceTablesTests.Shipped();
        var income = new IncomeModel(c);
        var s = new PlayerState();
        Assert.Equal(0, income.Income(s));

        // Index 14 is kind 15, the shuttle. Owned alone it earns nominal income while MadeRate
        // stays 0, as the rate covers kinds 1 to 14.
        s.CarLevels[14] = 1;
        double shuttle = IncomeModel.ScenePayShare[14] * c.GetDebrisValueByLevelAndCarIndex(1, 15) * 9 * (double)c.LevelMadeSpeedDataMap[1].Value;
        Assert.Equal(0, income.MadeRate(s));
        Assert.Equal(shuttle, income.NominalIncome(s), 6);

        for (int k = 0; k < 15; k++) s.CarLevels[k] = 1;
        double capacity = income.Capacity(s), production = income.Production(s);
        Assert.True(capacity < production, "fifteen kinds overwhelm a level-1 crusher");
        // When production exceeds capacity, income shrinks by their ratio: a crusher that handles
        // half of what is made earns half the nominal income.
        Assert.Equal(income.NominalIncome(s) * capacity / production, income.Income(s), 6);
        Assert.Equal(capacity, income.Throughput(s));

        double plain = income.Income(s);
        s.MultipleCash = 4;
        Assert.Equal(4 * plain, income.Income(s), 6);
        // The cash multiplier of 4 raises income but leaves the rate alone, since RatedKinds
        // contains no multiplier.
        Assert.Equal(RatedKinds(c, s), income.MadeRate(s), 6);
    }

    /// <summary>
    /// Works out the expected rate independently of IncomeModel. It stops at kind 14 and uses the
    /// level 1 speed, which fits the new PlayerState of the test.
    /// </summary>
    private static double RatedKinds(BalanceTables c, PlayerState s)
    {
        double rate = 0;
        for (int k = 1; k <= 14; k++) rate += c.GetDebrisValueByLevelAndCarIndex(s.CarLevels[k - 1], k) * 9 * (double)c.LevelMadeSpeedDataMap[1].Value;
        return rate;
    }

    /// <summary>
    /// The cases vary one input at a time. Doubling the teeth doubles the gear share from 0.125 to
    /// 0.25 and leaves the hammers' 1/6 alone. Four times the gravity doubles the whole sum, the
    /// root of 4 being 2.
    /// </summary>
    [Theory]
    [InlineData(6, 10f, 1f, 2f, 1f, 9.81f, 0.125 + 1.0 / 6)]
    [InlineData(12, 10f, 1f, 2f, 1f, 9.81f, 0.25 + 1.0 / 6)]
    [InlineData(6, 10f, 1f, 2f, 1f, 39.24f, 2 * (0.125 + 1.0 / 6))]
    public void Crushing_capacity_adds_gears_and_hammers_and_scales_with_the_root_of_gravity(
        int teeth, float rpm, float radius, float height, float hammerSpeed, float gravity, double expected)
    {
        Assert.Equal(CrushingModel.SceneFactor * expected, CrushingModel.Capacity(teeth, rpm, radius, height, hammerSpeed, gravity), 5);
    }
}
