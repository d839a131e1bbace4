/*
 * Exercises the luck tool from its timed drop, through the tap or the fall into the collector, to
 * the multiplier or money gift it offers. BoostScene runs the whole machine, and s.Seconds and
 * s.Frame advance its timers, physics and screens. Tests of the drop wait for the 120-second
 * timer, while tests of the offers call ClickLuckTool or activate the dialog directly. FakeHub
 * decides when a video ends and whether it was finished, and records the reported events. The last
 * test combines the luck multiplier with the super level through the real collector.
 */
using System.Numerics;
using Crusher.Engine.Storage;
using Crusher.Framework.Localization;
using Crusher.Game.Services;
using Crusher.Game.Simulation;
using Crusher.Game.Tests.Screens;
using Crusher.Game.Simulation.Blocks;
using Crusher.Game.Simulation.Factories;
using Crusher.Game.Simulation.Payout;
using Crusher.Game.Simulation.Scene;

namespace Crusher.Game.Tests.Boosts;

public class LuckToolTests
{
    [Fact]
    public void No_tool_drops_while_vehicle_3_is_locked_then_one_drops_at_the_next_multiple_of_120_s()
    {
        using var s = new BoostScene();
        s.Data.Car3Level.Value = 0;
        // Passes the timer's runs at 120 s and 240 s, which must drop nothing while the vehicle
        // level is 0.
        s.Seconds(250);
        Assert.Empty(s.Tools());
        s.Data.Car3Level.Value = 1;
        // Unlocked at 250 s: the timer's next run is at 360 s.
        s.Seconds(109.5);
        Assert.Empty(s.Tools());
        // 250 + 109.5 + 1.5 = 361 s, one second past the run at 360 s. The empty check just
        // before, at 359.5 s, shows that unlocking does not restart the timer or drop a tool at
        // once.
        s.Seconds(1.5);
        var tool = Assert.Single(s.Tools());
        Assert.Equal(BlockType.LuckTool, tool.GetComponent<Block>()!.type);
        Assert.Same(tool, s.Luck.luckTool);
        // Dropped below the factories a second ago, falling.
        float drop = Crusher.Game.Boosts.BoostsLayout.DropPointOf(Factorys.Ins).Y;
        // The drop point has to lie more than 0.75 below the first factory's position, so the tool
        // starts underneath the factories.
        Assert.True(drop < Factorys.Ins.GetFactory(1).Object.Position.Y - 0.75f);
        Assert.InRange(tool.Position.Y, 10f, drop);
    }

    [Fact]
    public void A_tool_left_alone_falls_through_the_machine_and_the_collector_pays_for_it_and_takes_it_back()
    {
        using var s = new BoostScene();
        s.Data.Car3Level.Value = 1;
        s.Seconds(121);
        var tool = Assert.Single(s.Tools());
        // A payment made while the tool stands in the collector is the tool's (it leaves play in that same call).
        float collectorTop = Collector.Ins.Object.Position.Y + 2f;
        int toolsPaid = 0;
        // Other blocks may be paid during the fall too, so a payment counts only while the tool is
        // active and below the collector's top. This relies on Paid being raised before the tool
        // is deactivated.
        Collector.Ins.Paid += (_, _) => { if (tool.ActiveSelf && tool.Position.Y < collectorTop) toolsPaid++; };
        // Stops as soon as the tool leaves play and gives up after 60 s, so a stuck tool fails the
        // next assertion instead of hanging the test.
        for (int i = 0; i < 60 && tool.ActiveSelf; i++) s.Seconds(1);
        Assert.False(tool.ActiveSelf);
        Assert.False(ObjectPool.Instance.IsHandedOut(tool));
        Assert.Equal(1, toolsPaid);
    }

    [Fact]
    public void A_tool_that_reaches_the_collector_untapped_pays_like_debris_of_its_kind_and_goes_back_to_the_pool()
    {
        using var s = new BoostScene();
        s.Data.Car3Level.Value = 4;
        // Places a tool just above the collector by hand, skipping the timer and the fall, so the
        // single Pay call below can be measured alone.
        var tool = ObjectPool.Instance.Alloc(s.Luck.luckToolPre, Collector.Ins.Object.Position + new Vector2(0f, 3f), s.Luck.dropPoint);
        var block = tool.GetComponent<Block>()!;
        double pool = s.Data.MoneyPool.Value;
        long paid = Collector.Ins.PaidCount;
        Collector.Ins.Pay(block);
        // The tool is worth the debris value of its own Index at level 4, the level given to
        // vehicle 3 above. No multiplier has been opened, so the value arrives unscaled.
        Assert.Equal(Crusher.Game.Simulation.Data.ConfigController.Ins.GetDebrisValueByLevelAndCarIndex(4, block.Index), s.Data.MoneyPool.Value - pool, 9);
        Assert.Equal(paid + 1, Collector.Ins.PaidCount);
        Assert.False(tool.ActiveSelf);
        Assert.False(ObjectPool.Instance.IsHandedOut(tool));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void With_probability_0_a_tap_offers_a_multiplier_of_either_mode(int seed)
    {
        using var s = new BoostScene();
        // At 0 the tap chooses the multiplier instead of the money gift, which leaves only the
        // mode to chance.
        s.Luck.probability = 0f;
        s.Luck.Random = new Random(seed);
        s.Data.Car3Level.Value = 1;
        s.Seconds(121);
        var tool = Assert.Single(s.Tools());
        var at = tool.Position;
        // A real tap at the tool's position, so hit testing is covered as well; it must also
        // remove the tool and mark the tutorial as finished.
        s.Screens.TapWorld(at);
        Assert.False(tool.ActiveSelf);
        Assert.True(s.Luck.FinishTutorial.Value);
        Assert.True(s.LuckMultiple.Object.ActiveSelf);
        Assert.False(s.LuckMoney.Object.ActiveSelf);
        // The seed decides the mode, so the expected values follow the mode that came up: mode 1
        // is x8 for 300 s, mode 2 is x4 for 900 s.
        var (time, mul, tip) = s.LuckMultiple.Mode == 1 ? (300, 8, "luck_8") : (900, 4, "luck_4");
        Assert.Equal(time, s.LuckMultiple._time);
        Assert.Equal(mul, s.LuckMultiple._mul);
        Assert.Equal(LocalizedUtil.ToLocalized(tip), s.LuckMultiple.tipText.Text);
        Assert.Equal(LocalizedUtil.ToLocalized("ad_mul", mul), s.LuckMultiple.adButtonText.Text);
    }

    [Fact]
    public void Both_modes_come_up_over_many_draws()
    {
        using var s = new BoostScene();
        s.Luck.probability = 0f;
        // A fixed seed makes the 40 draws repeatable, so this cannot fail by bad luck.
        s.Luck.Random = new Random(7);
        var modes = new HashSet<int>();
        for (int i = 0; i < 40; i++)
        {
            s.Luck.ClickLuckTool();
            modes.Add(s.LuckMultiple.Mode);
        }
        // The set is sorted before comparing because the modes may first appear in either order. A
        // third mode would fail here too.
        Assert.Equal([1, 2], modes.Order());
    }

    [Fact]
    public void A_multiplier_bought_with_a_video_runs_its_clock_and_a_tool_tapped_meanwhile_offers_only_money()
    {
        using var s = new BoostScene();
        using var hub = new FakeHub();
        s.Luck.probability = 0f;
        s.Luck.ClickLuckTool();
        // Overrides the random draw, so that the 300 s and x8 expected below are certain.
        s.LuckMultiple.SetMode(1);
        s.LuckMultiple.OnAdClick();
        Assert.Equal(["fireModel"], hub.Placements);
        hub.Finish(true);
        Assert.Equal(300f, s.Luck.LeftTime.Value);
        Assert.Equal(8, s.Luck.Multiple.Value);
        Assert.False(s.LuckMultiple.Object.ActiveSelf);
        Assert.Equal(["类型=幸运翻倍"], hub.Of(StatEvent.使用激励广告));
        s.Frame();
        Assert.True(s.Badge._canvas.ActiveSelf);
        Assert.Equal("x8", s.Badge.text.Text);

        s.Seconds(10);
        // Probability is still 0, which would normally give a multiplier; the running clock must
        // take precedence and turn the offer into money.
        s.Luck.ClickLuckTool();
        Assert.True(s.LuckMoney.Object.ActiveSelf);
        Assert.False(s.LuckMultiple.Object.ActiveSelf);
        Assert.InRange(s.Luck.LeftTime.Value, 289.8f, 290.1f);
        // The badge splits the time over two labels, which together must read like one formatted
        // time.
        Assert.Equal(GameController.TimeFormat(s.Luck.LeftTime.Value), s.Badge.time.Text + s.Badge.seconds!.Text);

        // About 290 s are left, so 291 s runs the clock out.
        s.Seconds(291);
        Assert.True(s.Luck.LeftTime.Value <= 0f);
        // The stored multiple stays at 8 after expiry. Code that scales income has to read
        // ActiveMultiple, which falls back to 1 once the time is up.
        Assert.Equal(8, s.Luck.Multiple.Value);
        Assert.Equal(1, s.Luck.ActiveMultiple);
        Assert.False(s.Badge._canvas.ActiveSelf);
    }

    [Theory]
    [InlineData("Close")]
    [InlineData("Collect")]
    public void The_money_gift_is_five_minutes_of_production_and_closing_collects_it_too(string button)
    {
        using var s = new BoostScene();
        using var hub = new FakeHub();
        s.Data.Car3Level.Value = 2;
        s.Data.Money.Value = 0;
        // Opens the dialog without a tool; the frame that follows lets it fill in its text.
        s.LuckMoney.Object.SetActive(true);
        s.Frame();
        // Five minutes of production, that is 300 times the rate per second.
        double gift = s.Game.MadeRate * 5 * 60;
        Assert.True(gift > 0);
        Assert.Equal(GameController.NumFormat(gift), s.LuckMoney.moneyText.Text);
        s.ButtonAt("LuckMoneyDialog/Panel/" + button).Click();
        Assert.Equal(gift, s.Data.Money.Value, 6);
        Assert.False(s.LuckMoney.Object.ActiveSelf);
        Assert.Equal(["数量=" + StatEvent.Amount(gift) + " 类型=幸运道具"], hub.Of(StatEvent.改变货币数量));
    }

    [Fact]
    public void The_video_pays_eight_times_the_gift_reckoned_when_it_ends_and_a_failed_one_pays_nothing()
    {
        using var s = new BoostScene();
        using var hub = new FakeHub();
        s.Data.Car3Level.Value = 2;
        s.Data.Money.Value = 0;
        s.LuckMoney.Object.SetActive(true);
        s.LuckMoney.OnAdClick();
        hub.Finish(false);
        Assert.Equal(0, s.Data.Money.Value);
        // An unfinished video leaves the dialog open, so the player can try again or take the
        // plain gift.
        Assert.True(s.LuckMoney.Object.ActiveSelf);

        s.LuckMoney.OnAdClick();
        // Production grows while the video plays.
        s.Data.Car3Level.Value = 5;
        // Read after the level went from 2 to 5 and before the video ends. A gift fixed when the
        // video started would be smaller and fail the check below.
        double gift = s.Game.MadeRate * 5 * 60;
        hub.Finish(true);
        Assert.Equal(8 * gift, s.Data.Money.Value, 6);
        Assert.False(s.LuckMoney.Object.ActiveSelf);
        Assert.Equal(["类型=幸运硬币"], hub.Of(StatEvent.使用激励广告));
        Assert.Equal(["数量=" + StatEvent.Amount(8 * gift) + " 类型=幸运道具"], hub.Of(StatEvent.改变货币数量));
    }

    [Fact]
    public void A_saved_multiplier_clock_just_below_0_shows_no_badge_and_multiplies_nothing()
    {
        var store = new MemoryPreferences();
        // The first scene is disposed before the second one opens on the same store, so the second
        // sees only what was saved.
        using (var first = new BoostScene(store))
        {
            // A clock counted down in frame steps can end slightly below 0, so "expired" must mean
            // at or below 0, not exactly 0.
            first.Luck.LeftTime.Value = -0.01f;
            first.Luck.Multiple.Value = 8;
            first.Data.SaveFrequentValues();
        }
        using var s = new BoostScene(store);
        Assert.False(s.Badge._canvas.ActiveSelf);
        Assert.Equal(1, s.Luck.ActiveMultiple);
    }

    [Fact]
    public void The_first_tool_of_a_new_player_gets_a_finger_once_it_reaches_the_hammers()
    {
        using var s = new BoostScene();
        s.Data.Car3Level.Value = 1;
        s.Seconds(120.2);
        var tool = Assert.Single(s.Tools());
        // The tool has only just been dropped, so the finger must wait until it has fallen
        // further.
        Assert.False(s.Luck.finger.ActiveSelf);
        for (int i = 0; i < 600 && !s.Luck.finger.ActiveSelf && tool.ActiveSelf; i++) s.Frame();
        Assert.True(s.Luck.finger.ActiveSelf);
        // Showing the tool's finger also sets the fire button's CloseFinger.
        Assert.True(s.FireButton.CloseFinger.Value);
        s.Screens.TapWorld(tool.Position);
        Assert.True(s.Luck.FinishTutorial.Value);
        s.Frame();
        Assert.False(s.Luck.finger.ActiveSelf);
    }

    [Fact]
    public void Income_through_the_real_collector_with_super_level_3_and_luck_x2_is_six_times_the_plain_pay()
    {
        using var s = new BoostScene();
        s.Data.Car2Level.Value = 4;
        s.Super.Level.Value = 3;
        // The super level needs time left on its clock to count; 600 s outlasts the test.
        s.Super.LeftTime.Value = 600f;
        s.Luck.OpenLuckMultiple(300, 2);
        double value = Crusher.Game.Simulation.Data.ConfigController.Ins.GetDebrisValueByLevelAndCarIndex(4, 2);
        // Debris of kind 2 dropped into the collector by the physics.
        var factory = Factorys.Ins.GetFactory(2);
        // Debris is reached by walking the prefabs down: vehicle, then its first component, then
        // that component's first part. The two upper copies stay inactive and serve only for this
        // lookup.
        var car = factory.ProPre.Instantiate(s.Stage, null, active: false).GetComponent<Block>()!;
        var component = car.parts[0].Instantiate(s.Stage, null, active: false).GetComponent<Block>()!;
        var debris = ObjectPool.Instance.Alloc(component.parts[0], Collector.Ins.Object.Position + new Vector2(3.5f, 1.5f), s.Stage.Find(CrusherBuilder.RootName)).GetComponent<Block>()!;
        debris.Clear();
        double pool = s.Data.MoneyPool.Value;
        long paid = Collector.Ins.PaidCount;
        // Physics carries the debris into the collector, so the test waits for the payment count
        // to change, for at most 120 frames.
        for (int i = 0; i < 120 && Collector.Ins.PaidCount == paid; i++) s.Frame();
        Assert.Equal(paid + 1, Collector.Ins.PaidCount);
        // The boosts multiply each other: super level 3 and luck x2 give 6 times the debris value.
        Assert.Equal(2 * (1 * (value * 3)), s.Data.MoneyPool.Value - pool, 9);
    }
}
