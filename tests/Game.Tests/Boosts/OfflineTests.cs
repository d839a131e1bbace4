/*
 * Covers the reward for time spent away: when the dialog appears, how the amount follows from
 * absence, factor table and production rate, and how it is paid out. Tests that restart the game
 * share one MemoryPreferences store and a local variable read by the UnixSeconds delegate, so
 * changing that variable moves the clock for the next fixture. Others keep a single fixture, set
 * LastActiveTime and call Offer with a chosen time. The expected amounts come from OfflineReward
 * or are worked out by hand from the table. Edge cases include clocks set backwards or to the end
 * of the calendar, an empty table and a video that ends late.
 */
using Crusher.Engine.Core;
using Crusher.Engine.Storage;
using Crusher.Game.Boosts;
using Crusher.Framework.Sound;
using Crusher.Game.Services;
using Crusher.Game.Simulation;
using Crusher.Game.Simulation.Economy;
using Crusher.Game.Tests.Screens;

namespace Crusher.Game.Tests.Boosts;

public class OfflineTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const long Start = 1_800_000_000;

    /// <summary>A played session ended at <see cref="Start"/> with vehicle 1 owned; the game starts again <paramref name="away"/> seconds later.</summary>
    private static ScreensFixture Restart(long away, bool tutorialsDone = true)
    {
        var store = new MemoryPreferences();
        // The delegate below captures this variable, not its value, so the assignment after the
        // first session is what the second fixture reads as the current time.
        long now = Start;
        var options = new StartOptions { UnixSeconds = () => now };
        using (var first = new ScreensFixture(tutorialsDone, store, options))
        {
            first.Data.Car1Level.Value = 1;
            // Longer than the three-second save interval, so the vehicle and the last-active time
            // are in the store before the fixture is disposed.
            first.Seconds(3.5);
        }
        now = Start + away;
        return new ScreensFixture(tutorialsDone, store, options);
    }

    /// <summary>
    /// The component sits on the main screen's object; calling its Offer directly avoids a restart.
    /// </summary>
    private static OfflineCalc Calc(ScreensFixture f) => f.Main.Object.GetComponent<OfflineCalc>()!;

    private static OfflineDialog Dialog(ScreensFixture f) => Calc(f).offLineDialog;

    /// <summary>
    /// The limit is exclusive: 120 s gives no offer and 121 s does. An hour away with unfinished
    /// tutorials gives none either.
    /// </summary>
    [Theory]
    [InlineData(120, true, false)]
    [InlineData(121, true, true)]
    [InlineData(3600, false, false)]
    public void The_game_offers_the_time_away_only_after_more_than_two_minutes_and_both_tutorials(long away, bool tutorials, bool offered)
    {
        using var f = Restart(away, tutorials);
        var dialog = Dialog(f);
        Assert.Equal(offered, dialog.Object.ActiveSelf);
        if (!offered) return;
        // Uses BaseRate as it stands after the restart, since the reward is reckoned when the game
        // opens.
        double expected = OfflineReward.Reward(f.Config.Tables, away, f.Main.Object.Stage.Service<GameController>()!.BaseRate);
        Assert.True(expected > 0);
        Assert.Equal(expected, dialog.reward);
        // The amount counts up, then stands at the reward.
        f.Frame(3);
        Assert.NotEqual(GameController.NumFormat(expected), dialog.rewardText.Text);
        // The extra 0.1 s puts the check safely past the end of the count.
        f.Seconds(OfflineDialog.CountUpSeconds + 0.1);
        Assert.Equal(GameController.NumFormat(expected), dialog.rewardText.Text);
        Assert.Contains(GameController.TimeFormat(away), dialog.awayText.Text);
    }

    [Fact]
    public void A_clock_set_back_and_restored_pays_only_the_real_absence()
    {
        var store = new MemoryPreferences();
        long now = Start;
        var options = new StartOptions { UnixSeconds = () => now };
        using (var first = new ScreensFixture(true, store, options))
        {
            first.Data.Car1Level.Value = 1;
            first.Seconds(3.5);
        }
        // Three days back: a start with no reward, then play while the clock stands behind the last-active time.
        now = Start - 3 * 86400;
        using (var back = new ScreensFixture(true, store, options))
        {
            Assert.False(Dialog(back).Object.ActiveSelf);
            back.Seconds(20);
            // The wall clock is three days behind, yet the last-active time has moved on by the
            // roughly 20 s played. It neither jumps back to the wall clock nor stands still.
            Assert.InRange(back.Data.LastActiveTime.Value, Start + 15, Start + 25);
        }
        // The clock restored, a thousand real seconds after that play ended.
        now = Start + 20 + 1000;
        using var restored = new ScreensFixture(true, store, options);
        var dialog = Dialog(restored);
        Assert.True(dialog.Object.ActiveSelf);
        double rate = restored.Stage.Service<GameController>()!.BaseRate;
        var tables = restored.Config.Tables;
        // The gap is about (Start + 1020) - (Start + 20) = 1000 s. The bounds of 995 and 1010 s
        // leave room for how the played seconds are counted.
        Assert.InRange(dialog.reward, OfflineReward.Reward(tables, 995, rate), OfflineReward.Reward(tables, 1010, rate));
        // Guards against paying for the three days by which the clock was moved.
        Assert.True(dialog.reward < OfflineReward.Reward(tables, 3 * 86400, rate) / 10);
    }

    [Theory]
    [InlineData(1800, 1.0)]
    [InlineData(3600, 0.5)]
    [InlineData(10000, 0.5)]
    [InlineData(7199, 0.5)]
    public void Each_bound_of_the_table_is_exclusive_and_the_last_factor_covers_longer_absences(long away, double factor)
    {
        using var f = new ScreensFixture();
        f.Data.Car1Level.Value = 1;
        var map = f.Config.Tables.HourRewardTimeMap;
        // Replaces the loaded table with two round entries, so that the expected factors can be
        // read off by hand.
        map.Clear();
        map.Add(3600, 1.0f);
        map.Add(7200, 0.5f);
        long now = f.Data.LastActiveTime.Value;
        // Moves the last-active time back instead of the clock forward, which gives the same
        // absence without a restart.
        f.Data.LastActiveTime.Value = now - away;

        Assert.True(Calc(f).Offer(now));
        double baseRate = GameController.Ins.BaseRate;
        Assert.True(baseRate > 0);
        // One factor applies to the whole absence, not band by band. Away 1800 s pays 1800 s of
        // base rate; away 3600 s is no longer below the first bound, so it pays 0.5 * 3600 = 1800
        // s as well. Away 10000 s is past the last bound and keeps its factor, paying 5000 s.
        Assert.Equal(factor * away * baseRate, Dialog(f).reward, 6);
    }

    [Fact]
    public void With_no_vehicle_the_dialog_still_opens_and_offers_nothing()
    {
        using var f = new ScreensFixture();
        using var hub = new FakeHub();
        long now = f.Data.LastActiveTime.Value;
        f.Data.LastActiveTime.Value = now - 5000;
        Assert.Equal(0, GameController.Ins.BaseRate);
        double money = f.Data.Money.Value;

        // Offer reports whether the dialog opened, not whether there is anything to collect.
        Assert.True(Calc(f).Offer(now));
        // Lets the count-up run before the text is compared with a formatted 0.
        f.Seconds(1.5);
        Assert.Equal(0, Dialog(f).reward);
        Assert.Equal(GameController.NumFormat(0), Dialog(f).rewardText.Text);
        f.ButtonAt("OfflineDialog/Panel/Collect").Click();
        Assert.Equal(money, f.Data.Money.Value);
        Assert.False(Dialog(f).Object.ActiveSelf);
    }

    [Fact]
    public void Closing_pays_the_plain_reward_once()
    {
        using var f = Restart(3600);
        using var hub = new FakeHub();
        var dialog = Dialog(f);
        Assert.True(dialog.Object.ActiveSelf);
        double reward = dialog.reward;
        double money = f.Data.Money.Value;

        f.ButtonAt("OfflineDialog/Panel/Close").Click();
        // Calls both handlers again after the button has closed the dialog. The reward must be
        // given up on the first collection, or these calls would pay it again.
        dialog.OnCloseClick();
        dialog.OnClick();

        Assert.Equal(money + reward, f.Data.Money.Value, 6);
        Assert.False(dialog.Object.ActiveSelf);
        // Exactly one money event, so the repeated calls must not report anything either.
        Assert.Equal(["数量=" + StatEvent.Amount(reward) + " 类型=离线收益"], hub.Of(StatEvent.改变货币数量));
    }

    [Fact]
    public void An_unfinished_video_pays_nothing_and_keeps_the_dialog_a_finished_one_pays_five_times()
    {
        using var f = Restart(3600);
        using var hub = new FakeHub();
        var music = AudioManager.Ins.MusicPlayer.Source;
        var dialog = Dialog(f);
        double reward = dialog.reward;
        double money = f.Data.Money.Value;
        // The button's state is read only after a frame has run with the dialog open.
        f.Frame();
        Assert.True(dialog.buttonAd.Interactable);

        dialog.buttonAd.Click();
        Assert.Equal(["Offline"], hub.Placements);
        // Music is muted from the start of the video and must come back however it ends, here
        // after an unfinished one.
        Assert.True(music.Mute);
        hub.Finish(false);
        Assert.False(music.Mute);
        Assert.Equal(money, f.Data.Money.Value);
        Assert.True(dialog.Object.ActiveSelf);
        Assert.Empty(hub.Of(StatEvent.使用激励广告));

        dialog.buttonAd.Click();
        hub.Finish(true);
        // The finished video pays five times the reward in place of the plain amount, not on top
        // of it.
        Assert.Equal(money + 5 * reward, f.Data.Money.Value, 6);
        Assert.False(dialog.Object.ActiveSelf);
        Assert.Equal(["类型=收集离线收益"], hub.Of(StatEvent.使用激励广告));
        Assert.Equal(["数量=" + StatEvent.Amount(5 * reward) + " 类型=离线收益"], hub.Of(StatEvent.改变货币数量));
    }

    [Fact]
    public void A_video_that_ends_after_the_plain_collect_pays_nothing_more()
    {
        using var f = Restart(3600);
        using var hub = new FakeHub();
        var dialog = Dialog(f);
        // Already includes the plain reward, so the late video must add nothing to it.
        double money = f.Data.Money.Value + dialog.reward;
        dialog.OnAdClick();
        // Collects while the video is still open. The video's callback then arrives with the
        // reward already taken and has to notice that.
        dialog.OnClick();
        hub.Finish(true);
        Assert.Equal(money, f.Data.Money.Value, 6);
    }

    /// <summary>
    /// The last case is the most extreme: half of long.MinValue keeps Start + away and the later
    /// subtraction within the range of long.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(-86400)]
    [InlineData(long.MinValue / 2)]
    public void A_clock_set_back_pays_nothing_and_the_last_active_time_does_not_go_back(long away)
    {
        using var f = Restart(away);
        Assert.False(Dialog(f).Object.ActiveSelf);
        f.Frame();
        // Keeping the later time matters: if it followed the clock back, restoring the clock would
        // look like a long absence and be paid.
        Assert.Equal(Start, f.Data.LastActiveTime.Value);
    }

    [Fact]
    public void A_clock_set_to_the_last_representable_second_pays_a_year_at_the_last_factor()
    {
        using var f = new ScreensFixture();
        f.Data.Car1Level.Value = 1;
        // The last second that DateTimeOffset can express, which makes the absence far longer than
        // MaximumSeconds.
        long now = DateTimeOffset.MaxValue.ToUnixTimeSeconds();
        var map = f.Config.Tables.HourRewardTimeMap;
        float last = map[map.Keys.Max()];

        Assert.True(Calc(f).Offer(now));
        double reward = Dialog(f).reward;
        Assert.True(double.IsFinite(reward) && reward > 0);
        // Compared without a tolerance, so the float cast and the grouping matter: factor and
        // seconds are multiplied as floats first, then by the double rate.
        Assert.Equal(GameController.Ins.BaseRate * (last * (float)OfflineReward.MaximumSeconds), reward);
    }

    [Fact]
    public void An_empty_table_shows_no_dialog_and_says_so_in_one_line()
    {
        using var f = new ScreensFixture();
        f.Data.Car1Level.Value = 1;
        f.Config.Tables.HourRewardTimeMap.Clear();
        long now = f.Data.LastActiveTime.Value;
        f.Data.LastActiveTime.Value = now - 3600;

        // Capturing starts after the setup, so the single line expected below can only come from
        // Offer or the checks after it.
        using var log = Log.Capture();
        Assert.False(Calc(f).Offer(now));
        Assert.False(Dialog(f).Object.ActiveSelf);
        Assert.Single(log.Lines);
        Assert.Contains(OfflineCalc.EmptyTableLog, log.Lines[0]);
    }

    [Fact]
    public void The_last_active_clock_follows_the_wall_clock_every_frame_and_reaches_the_save_within_three_seconds()
    {
        var store = new MemoryPreferences();
        long now = Start;
        using var f = new ScreensFixture(store: store, options: new StartOptions { UnixSeconds = () => now });
        // Moves the clock while the same fixture keeps running, unlike the restarts in other
        // tests.
        now += 10;
        f.Frame();
        Assert.Equal(Start + 10, f.Data.LastActiveTime.Value);
        f.Seconds(3.1);
        // Reads the stored preference rather than f.Data, so it proves the write and not just the
        // value in memory.
        Assert.Equal(Start + 10, Crusher.Framework.Prefs.PrefsAES.GetLong("last_active_time", 0));
    }

    [Fact]
    public void After_both_tutorials_are_played_and_the_game_is_away_an_hour_the_dialog_offers_the_tables_amount()
    {
        var store = new MemoryPreferences();
        long now = Start;
        var options = new StartOptions { UnixSeconds = () => now };
        int owned;
        using (var first = new ScreensFixture(finishTutorial: false, store, options))
        {
            var t = first.Tutorial;
            double played = 0;
            // Plays until both tutorials report completion. The limit of 900 counts only time in
            // the else branch, where 6 frames are taken as 0.1 s.
            while (!(first.Data.FinishTutorial.Value && first.Data.FinishTutorial2.Value) && played < 900)
            {
                if (t.Step != 0 && t.IsWaiting)
                {
                    // Let the finger finish its slide, then tap it as a player would.
                    first.Frame(40);
                    first.Tap(t.finger.Object);
                }
                else
                {
                    first.Frame(6);
                    played += 0.1;
                }
            }
            Assert.True(first.Data.FinishTutorial.Value && first.Data.FinishTutorial2.Value, $"tutorials not done after {played} s");
            // The first session must not offer a reward, even once the tutorials are done.
            Assert.False(Dialog(first).Object.ActiveSelf);
            owned = first.Data.Car2Level.Value;
            // Quit with the clock in the save (it is written every three seconds).
            first.Seconds(3.5);
            Assert.Equal(Start, Crusher.Framework.Prefs.PrefsAES.GetLong("last_active_time", 0));
        }

        now = Start + 3600;
        // Passes finishTutorial: false again, so the offer can only appear if the completed
        // tutorials were restored from the save.
        using var f = new ScreensFixture(finishTutorial: false, store, options);
        // Playing the tutorials leaves vehicle 2 at level 1, so the reward below rests on
        // production earned in play and not on a level set by the test.
        Assert.Equal(1, owned);
        var dialog = Dialog(f);
        Assert.True(dialog.Object.ActiveSelf);
        double expected = OfflineReward.Reward(f.Config.Tables, 3600, GameController.Ins.BaseRate);
        Assert.True(expected > 0);
        Assert.Equal(expected, dialog.reward);
        f.Seconds(OfflineDialog.CountUpSeconds + 0.1);
        Assert.Equal(GameController.NumFormat(expected), dialog.rewardText.Text);
    }

    /// <summary>
    /// Reports the same level for whatever vehicle kind is asked, which lets Earnings be computed
    /// without a running game.
    /// </summary>
    private sealed class AllAt(int level) : ICarLevels
    {
        public int CarLevel(int kind) => level;
    }

    [Fact]
    public void The_largest_reward_the_shipped_tables_can_give_is_a_year_at_the_last_factor()
    {
        var tables = Crusher.Game.Simulation.Data.Balance.BalanceFile.Read();
        // The highest vehicle level together with the highest speed level gives the upper end of
        // the base rate.
        double rate = Earnings.MadeRate(tables, new AllAt(tables.MaxCarLevel), tables.MaxMadeSpeedLevel);
        int lastBound = tables.HourRewardTimeMap.Keys.Max();
        float lastFactor = tables.HourRewardTimeMap[lastBound];
        // Since bounds are exclusive, an absence equal to the last bound already falls past the
        // table and uses the last factor.
        double atLastBound = OfflineReward.Reward(tables, lastBound, rate);
        // A save from now, opened with the clock at the last second the calendar holds.
        long farthest = DateTimeOffset.MaxValue.ToUnixTimeSeconds() - Start;
        double atFarthest = OfflineReward.Reward(tables, farthest, rate);
        // Writes the figures to the test output, with the rewards also expressed as seconds of
        // base rate, so a change in the tables can be judged by eye.
        output.WriteLine($"largest base rate {rate:R}/s; last bound {lastBound} s, factor {lastFactor:R}; at the last bound {atLastBound:R} ({atLastBound / rate:0.#} s of base rate); with the clock at year 9999 {atFarthest:R} ({atFarthest / rate:0.###e+0} s of base rate)");
        Assert.True(double.IsFinite(atFarthest) && atFarthest > atLastBound && atLastBound > 0);
        Assert.Equal(rate * (lastFactor * (float)OfflineReward.MaximumSeconds), atFarthest);
        // One second over the maximum pays exactly as much as the farthest date, which shows that
        // the absence is capped and does not keep growing.
        Assert.Equal(atFarthest, OfflineReward.Reward(tables, OfflineReward.MaximumSeconds + 1, rate));
    }
}
