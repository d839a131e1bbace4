/*
 * Checks what the money pool and the free money offer pay into the wallet, and what is counted and
 * reported on the way. A FakeHub plays the ad service: a video starts when a button asks for it
 * and stays open until the test calls Finish, so a test can look at the state or change it in
 * between. Each collecting test sets the wallet and the pool itself, because the sums are compared
 * exactly or nearly so. The free money tests move the fixture's clock to reach the offer's
 * windows.
 */
using Crusher.Framework.Localization;
using Crusher.Framework.Sound;
using Crusher.Game.Services;
using Crusher.Game.Simulation;
using Crusher.Game.Simulation.Diagnostics;

namespace Crusher.Game.Tests.Screens;

public class MoneyPoolTests
{
    [Theory]
    [InlineData(0.009, false)]
    [InlineData(0.01, true)]
    public void A_pool_below_one_cent_cannot_be_collected_plainly_or_with_a_video(double pool, bool collects)
    {
        using var f = new ScreensFixture();
        using var hub = new FakeHub();
        f.Data.Money.Value = 5;
        f.Data.MoneyPool.Value = pool;
        f.Main.OnCollectClick();

        f.MoneyDialog.OnDoubleClick();
        Assert.Equal(collects ? 1 : 0, hub.Placements.Count);
        // Ends the video as not watched, so it pays nothing and the plain collection below still
        // finds the whole pool.
        if (collects) hub.Finish(false);

        f.MoneyDialog.OnCollectClick();
        // Compared to 9 decimals, as the sum of such fractions need not be exact in a double.
        Assert.Equal(collects ? 5 + pool : 5, f.Data.Money.Value, 9);
        Assert.Equal(collects ? 0 : pool, f.Data.MoneyPool.Value);
        Assert.Equal(!collects, f.MoneyDialog.Object.ActiveSelf);
    }

    [Fact]
    public void Collecting_plainly_counts_once_and_is_recorded_as_the_cash_pool()
    {
        using var f = new ScreensFixture();
        using var hub = new FakeHub();
        f.Data.Money.Value = 0;
        f.Data.MoneyPool.Value = 250.5;
        int count = f.Data.CollectCount.Value;
        f.ButtonAt("TopBar/Pool").Click();
        Assert.True(f.MoneyDialog.Object.ActiveSelf);
        // The dialog's amount is read after a frame has run with the dialog open.
        f.Frame();
        Assert.Equal(GameController.NumFormat(250.5), f.MoneyDialog.moneyText.Text);

        f.ButtonAt("MoneyDialog/Panel/Collect").Click();
        Assert.Equal(250.5, f.Data.Money.Value);
        Assert.Equal(0, f.Data.MoneyPool.Value);
        Assert.Equal(count + 1, f.Data.CollectCount.Value);
        Assert.False(f.MoneyDialog.Object.ActiveSelf);
        // Of sorts the pairs by key in ordinal order, which puts 数量 before 类型 however the event
        // was filled.
        Assert.Equal(["数量=250.5 类型=现金池"], hub.Of(StatEvent.改变货币数量));
    }

    [Fact]
    public void A_video_pays_twice_the_pool_it_finds_when_it_ends_mutes_the_music_meanwhile_and_does_not_count()
    {
        using var f = new ScreensFixture();
        using var hub = new FakeHub();
        var music = AudioManager.Ins.MusicPlayer.Source;
        f.Data.Money.Value = 0;
        f.Data.MoneyPool.Value = 100;
        int count = f.Data.CollectCount.Value;
        f.Main.OnCollectClick();
        // The double button is guarded by the hub's readiness, which is taken over in a frame;
        // only then can it be expected to be pressable.
        f.Frame();
        var double_ = f.ButtonAt("MoneyDialog/Panel/Double");
        Assert.True(double_.Interactable);

        double_.Click();
        Assert.Equal(["CollectMoney"], hub.Placements);
        Assert.True(music.Mute);
        // The pool grows while the video plays, and the payment uses what is there at the end:
        // (100 + 20) * 2 = 240, not 200.
        f.Data.MoneyPool.Value += 20;
        hub.Finish(true);

        Assert.False(music.Mute);
        Assert.Equal(240, f.Data.Money.Value);
        Assert.Equal(0, f.Data.MoneyPool.Value);
        // Only plain collecting raises the count, so a video must leave it where it was.
        Assert.Equal(count, f.Data.CollectCount.Value);
        Assert.False(f.MoneyDialog.Object.ActiveSelf);
        Assert.Equal(["类型=收集金钱"], hub.Of(StatEvent.使用激励广告));
        Assert.Equal(["数量=240 类型=现金池"], hub.Of(StatEvent.改变货币数量));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(null)]
    public void A_video_not_watched_to_the_end_grants_nothing_and_unmutes_the_music(bool? status)
    {
        using var f = new ScreensFixture();
        using var hub = new FakeHub();
        f.Data.Money.Value = 7;
        f.Data.MoneyPool.Value = 100;
        f.Main.OnCollectClick();
        f.MoneyDialog.OnDoubleClick();
        hub.Finish(status);

        Assert.False(AudioManager.Ins.MusicPlayer.Source.Mute);
        Assert.Equal(7, f.Data.Money.Value);
        Assert.Equal(100, f.Data.MoneyPool.Value);
        Assert.True(f.MoneyDialog.Object.ActiveSelf);
        Assert.Empty(hub.Events);
    }

    [Fact]
    public void Closing_keeps_the_pool()
    {
        using var f = new ScreensFixture();
        f.Data.MoneyPool.Value = 30;
        f.Main.OnCollectClick();
        f.MoneyDialog.OnCloseClick();
        Assert.Equal(30, f.Data.MoneyPool.Value);
        Assert.False(f.MoneyDialog.Object.ActiveSelf);
    }

    /// <summary>
    /// The columns are the way, the factor on the pool, whether it counts as a collection, and the
    /// expected record or null for none. For "video" the pool of 123.5 gives 247, and with the 10
    /// already there the wallet ends at 257.
    /// </summary>
    [Theory]
    [InlineData("plain", 1, true, "数量=123.5 类型=现金池")]
    [InlineData("video", 2, false, "数量=247 类型=现金池")]
    [InlineData("tutorial", 2, false, null)]
    [InlineData("debug", 1, false, null)]
    public void Every_way_of_collecting_pays_the_pool_into_the_wallet_and_empties_it(string way, int multiple, bool counts, string? record)
    {
        using var f = new ScreensFixture();
        using var hub = new FakeHub();
        f.Data.Money.Value = 10;
        f.Data.MoneyPool.Value = 123.5;
        int count = f.Data.CollectCount.Value;
        f.Main.OnCollectClick();
        switch (way)
        {
            case "plain": f.MoneyDialog.OnCollectClick(); break;
            case "video": f.MoneyDialog.OnDoubleClick(); hub.Finish(true); break;
            case "tutorial": f.MoneyDialog.TutorialClick(); break;
            // The debug panel collects by its own path and does not go through the dialog, which
            // is why the dialog stays open in this case.
            default: DebugOverlay.Build(f.Stage, 0).Collect(); break;
        }
        Assert.Equal(10 + multiple * 123.5, f.Data.Money.Value);
        Assert.Equal(0, f.Data.MoneyPool.Value);
        Assert.Equal(counts ? count + 1 : count, f.Data.CollectCount.Value);
        Assert.Equal(record is null ? [] : [record], hub.Of(StatEvent.改变货币数量));
        // The tutorial's free doubling and the debug panel record nothing at all.
        if (record is null) Assert.Empty(hub.Events);
        // The dialog closes on every way but the debug panel's, which works beside it.
        Assert.Equal(way == "debug", f.MoneyDialog.Object.ActiveSelf);
    }

    [Fact]
    public void Free_money_never_shows_while_vehicle_4_is_locked_and_shows_120_s_after_it_is_unlocked_for_20_s()
    {
        using var f = new ScreensFixture();
        f.Data.Car4Level.Value = 0;
        // Far longer than the hidden time, to show that time spent with the vehicle locked does
        // not bring the offer nearer.
        f.Seconds(300);
        Assert.False(f.FreeMoney.IsShown);

        f.Data.Car4Level.Value = 1;
        // Counted from the unlocking, with 120 s hidden and 20 s shown: hidden at 119, shown at
        // 121, hidden again at 141, and shown once more at 261, just after the next window opens
        // at 260.
        f.Seconds(FreeMoneyHidden - 1);
        Assert.False(f.FreeMoney.IsShown);
        f.Seconds(2);
        Assert.True(f.FreeMoney.IsShown);
        f.Seconds(20);
        Assert.False(f.FreeMoney.IsShown);
        f.Seconds(FreeMoneyHidden);
        Assert.True(f.FreeMoney.IsShown);
    }

    private const double FreeMoneyHidden = Crusher.Game.Screens.FreeMoney.HiddenSeconds;

    [Fact]
    public void Free_money_pays_three_hours_of_production_for_a_watched_video_and_hides_until_the_next_window()
    {
        using var f = new ScreensFixture();
        using var hub = new FakeHub();
        f.Data.Car4Level.Value = 1;
        f.Seconds(FreeMoneyHidden + 1);
        Assert.True(f.FreeMoney.IsShown);
        // Emptied after the wait, so the wallet afterwards holds the payment alone.
        f.Data.Money.Value = 0;

        f.FreeMoney.OnClick();
        Assert.Equal(["fireModel"], hub.Placements);
        // Read before the video ends, as the payment is this rate times the 10800 seconds of three
        // hours.
        double rate = GameController.Ins.MadeRate;
        hub.Finish(true);
        Assert.Equal(rate * 3 * 60 * 60, f.Data.Money.Value, 6);
        Assert.False(f.FreeMoney.IsShown);
        Assert.Equal(["类型=免费金钱"], hub.Of(StatEvent.使用激励广告));
        // The payment is reported as a used ad only; unlike the pool's video it leaves no record
        // of changed money.
        Assert.Empty(hub.Of(StatEvent.改变货币数量));
    }

    [Fact]
    public void Free_money_without_a_ready_video_tells_so_and_keeps_the_offer()
    {
        using var f = new ScreensFixture();
        using var hub = new FakeHub(ready: false);
        f.Data.Car4Level.Value = 1;
        f.Seconds(FreeMoneyHidden + 1);
        // No video is started, so the offer is not used up and the player can press again while it
        // still shows.
        f.FreeMoney.OnClick();
        Assert.Empty(hub.Placements);
        Assert.True(f.FreeMoney.IsShown);
        Assert.Equal(LocalizedUtil.ToLocalized("video_not_ready"), f.Tip);
    }
}
