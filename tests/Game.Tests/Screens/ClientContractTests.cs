/*
 * Pins how the ad and statistics code behaves with no client hub, with a hub whose video is not
 * ready, and with one that is ready. The first two tests need just a bare Stage; the others build
 * a ScreensFixture and move its clock on by frames or seconds, since the widgets react as time
 * runs. A FakeHub becomes the current client in its constructor and leaves on Dispose, so tests
 * hold it in a using declaration. The tests without a hub depend on that release having happened.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.UI;
using Crusher.Framework.Localization;
using Crusher.Game.Screens;
using Crusher.Game.Services;

namespace Crusher.Game.Tests.Screens;

public class ClientContractTests
{
    [Fact]
    public void Without_a_hub_events_are_dropped_and_no_video_is_offered()
    {
        _ = new Stage();
        // The precondition of the whole test: a hub left installed by another test would fail here
        // and not in a puzzling way further down.
        Assert.Null(Client.InsOrNull);
        // Nothing is asserted on these two calls; the test fails if either throws, with parameters
        // or with null.
        StatEvent.改变货币数量.Trigger(new Dictionary<string, object> { ["类型"] = "现金池", ["数量"] = "1" });
        StatEvent.解锁车辆.Trigger(null);
        Assert.False(Client.IsVideoReady());
        bool rewarded = false;
        // Show must both return false and leave the callback alone, since a reward granted without
        // a video would be free money.
        Assert.False(RewardedVideo.Show("CollectMoney", () => rewarded = true));
        Assert.False(rewarded);
    }

    [Fact]
    public void The_events_carry_their_names_as_ids_and_reach_the_hub()
    {
        _ = new Stage();
        using var hub = new FakeHub();
        StatEvent[] all = [StatEvent.解锁车辆, StatEvent.升级设备, StatEvent.改变钻石数量, StatEvent.改变货币数量, StatEvent.使用激励广告];
        foreach (var e in all) e.Trigger(null);
        // FakeHub keeps events in the order they arrive, so this compares the ids one by one with
        // the order of the array above.
        Assert.Equal(["解锁车辆", "升级设备", "改变钻石数量", "改变货币数量", "使用激励广告"], hub.Events.Select(e => e.Id));
        Assert.Equal("-150", StatEvent.Amount(-150));
        Assert.Equal("0.25", StatEvent.Amount(0.25));
    }

    [Fact]
    public void Without_a_hub_every_guarded_ad_button_is_disabled_and_a_press_tells_that_no_video_is_ready()
    {
        using var f = new ScreensFixture();
        f.Data.MoneyPool.Value = 100;
        f.Main.OnCollectClick();
        f.UpgradeDialog.Object.SetActive(true);
        f.Data.Car4Level.Value = 1;
        // Free money is offered only once vehicle 4 is unlocked and its hidden time has run out,
        // hence the level first and then one second more than that time.
        f.Seconds(FreeMoney.HiddenSeconds + 1);
        // Set again because time has passed since the dialog was opened; the last assertions need
        // exactly 100.
        f.Data.MoneyPool.Value = 100;

        var guards = new List<CheckButtonAd>();
        f.Main.Object.GetComponentsInChildren(guards);
        // The money dialog's, the upgrade offer's, free money's and the gem shop's two video rows.
        Assert.Equal(5, guards.Count);
        foreach (var guard in guards)
        {
            var button = guard.Object.GetComponent<Button>()!;
            Assert.False(button.Interactable, guard.Object.Name);
            // Two ways in are tried: the button's own click, which must do nothing while it is
            // disabled, and the guard's pointer handler, which gets null and so must not read its
            // argument.
            button.Click();
            guard.OnPointerClick(null!);
            Assert.Equal(LocalizedUtil.ToLocalized("video_not_ready"), f.Tip);
        }
        Assert.Equal(100, f.Data.MoneyPool.Value);
        Assert.True(f.MoneyDialog.Object.ActiveSelf);
    }

    [Fact]
    public void Tapping_a_disabled_video_button_tells_that_no_video_is_ready()
    {
        using var f = new ScreensFixture();
        f.Data.MoneyPool.Value = 100;
        f.Main.OnCollectClick();
        f.Seconds(0.5);
        var video = f.Main.Object.Find("MoneyDialog/Panel/Double")!;
        Assert.False(video.GetComponent<Button>()!.Interactable);
        // No tip may be showing yet, so the one found below can only come from the tap.
        Assert.Null(f.Tip);
        f.Tap(video);
        Assert.Equal(LocalizedUtil.ToLocalized("video_not_ready"), f.Tip);
        Assert.Equal(100, f.Data.MoneyPool.Value);
    }

    [Fact]
    public void A_guard_follows_the_hub_s_readiness_and_switches_its_two_texts_only_when_it_has_both()
    {
        using var f = new ScreensFixture();
        using var hub = new FakeHub(ready: false);
        var holder = new SceneObject("Guarded", f.Main.Object);
        holder.AddComponent<UIRect>();
        var button = holder.AddComponent<Button>();
        var withTexts = holder.AddComponent<CheckButtonAd>();
        withTexts.baseText = new SceneObject("Base", holder);
        withTexts.loadText = new SceneObject("Load", holder);
        var plain = new SceneObject("Plain", f.Main.Object);
        // This guard gets no texts at all: it must still drive its button and must not fail on the
        // two unset fields.
        var plainButton = plain.AddComponent<Button>();
        plain.AddComponent<CheckButtonAd>();
        // The guards look at the hub during a frame, so each change of Ready needs a frame before
        // it can be seen.
        f.Frame();
        Assert.False(button.Interactable);
        Assert.False(plainButton.Interactable);
        Assert.False(withTexts.baseText.ActiveSelf);
        Assert.True(withTexts.loadText.ActiveSelf);

        hub.Ready = true;
        f.Frame();
        Assert.True(button.Interactable);
        Assert.True(plainButton.Interactable);
        Assert.True(withTexts.baseText.ActiveSelf);
        Assert.False(withTexts.loadText.ActiveSelf);

        // Switched off, it leaves the button alone (a free use granted without a video).
        hub.Ready = false;
        withTexts.Enabled = false;
        f.Frame();
        Assert.True(button.Interactable);
        // The guard without texts is still enabled and follows the hub, which proves that the
        // frame ran and that only the switched-off guard held still.
        Assert.False(plainButton.Interactable);
    }

    [Fact]
    public void The_label_widgets_write_their_localized_pattern_once()
    {
        using var f = new ScreensFixture();
        // Built inactive so that mul and minute are set before the widgets first run; they write
        // their text once, and a value set later would come too late.
        var obj = new SceneObject("Labels", f.Main.Object, active: false);
        var mul = new SceneObject("Mul", obj);
        var mulLabel = mul.AddComponent<UILabel>();
        mul.AddComponent<AdMulTextHelp>().mul = 3;
        var minutes = new SceneObject("Min", obj);
        var minLabel = minutes.AddComponent<UILabel>();
        minutes.AddComponent<MinuteTextHelp>().minute = 15;
        var spaced = new SceneObject("Spaced", obj) { LocalScale = new Vector2(0.2f) };
        spaced.AddComponent<AniSpace>();
        obj.SetActive(true);
        f.Frame();
        Assert.Equal(LocalizedUtil.ToLocalized("ad_mul", 3), mulLabel.Text);
        Assert.Equal(LocalizedUtil.ToLocalized("minutes", 15), minLabel.Text);
        // Comparing with ToLocalized alone would also pass if the number were dropped on both
        // sides, so the 3 itself is looked for.
        Assert.Contains("3", mulLabel.Text);
        Assert.Equal(Vector2.One, spaced.LocalScale);
    }
}
