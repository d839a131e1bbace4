/*
 * Checks how fire mode is offered, paid for, run down and saved. A BoostScene supplies the real
 * scene and FakeHub plays the videos, which end when a test calls Finish. Time passes through
 * Seconds and Frame, and many checks sit just before and just after a limit. Whether the free
 * first use is still open decides the path: with it taken, the dialog asks for a video; otherwise
 * it grants the minute itself. Tests of saving build several scenes in turn on one
 * MemoryPreferences.
 */
using Crusher.Engine.Storage;
using Crusher.Framework.Localization;
using Crusher.Framework.Sound;
using Crusher.Game.Services;
using Crusher.Game.Tests.Screens;

namespace Crusher.Game.Tests.Boosts;

public class FireModeTests
{
    [Fact]
    public void Two_videos_in_a_row_give_120_s_of_fire_mode_and_the_ring_shows_at_most_full()
    {
        using var s = new BoostScene(freeUsesTaken: true);
        using var hub = new FakeHub();
        // Away from the minutes at which the button is offered anyway.
        s.Seconds(30);
        s.Main.OnFireButtonClick();
        Assert.True(s.FireDialog.Object.ActiveSelf);
        s.Frame();
        Assert.True(s.FireDialog.adButton.Interactable);
        // Both presses come before either video ends, so two grants are pending at once and the
        // music is muted meanwhile.
        s.FireDialog.OnAdClick();
        s.FireDialog.OnAdClick();
        Assert.Equal(["fireModel", "fireModel"], hub.Placements);
        Assert.True(AudioManager.Ins.MusicPlayer.Source.Mute);
        hub.Finish(true);
        hub.Finish(true);
        Assert.False(AudioManager.Ins.MusicPlayer.Source.Mute);
        // Each video adds 60 s to the time left, so the second must extend the first and not
        // replace it.
        Assert.Equal(120f, s.Fire.leftTime.Value);
        Assert.False(s.FireDialog.Object.ActiveSelf);
        Assert.Equal(["类型=超级模式", "类型=超级模式"], hub.Of(StatEvent.使用激励广告));

        s.Frame();
        Assert.True(s.Game.IsOpenFire);
        Assert.Equal(1f, s.Game.BuffButtonRate);
        Assert.True(s.Fire.fireButton.ActiveSelf);
        // 120 s would be two full rings of 60 s, so the fill is held at 1.
        Assert.Equal(1f, s.FireButton.progress.FillAmount);
        Assert.True(s.FireButton.flames.ActiveSelf);
        Assert.True(s.FireButton.timerText.ActiveSelf);
        Assert.False(s.FireButton.adIcon.ActiveSelf);
        // While it runs, a click on the button opens nothing.
        s.Main.OnFireButtonClick();
        Assert.False(s.FireDialog.Object.ActiveSelf);

        // 120 - 90 leaves about 30 s, and 30 / 60 is half a ring. The ring therefore measures
        // against one minute, not against the time granted.
        s.Seconds(90);
        Assert.InRange(s.FireButton.progress.FillAmount, 0.45f, 0.52f);
        while (s.Fire.leftTime.Value > 0f) s.Frame();
        // Offered more than 20 s ago: the button withdraws on the first frame after the run.
        Assert.False(s.Fire.fireButton.ActiveSelf);
        // The mode's flag is checked one frame after the clock has run out. The clock itself must
        // rest at exactly 0 and not go below.
        s.Frame();
        Assert.False(s.Game.IsOpenFire);
        Assert.Equal(0f, s.Fire.leftTime.Value);
    }

    /// <summary>
    /// Covers both ways a video can end without success: reported as false, or with no status at
    /// all.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(null)]
    public void A_video_not_watched_to_the_end_grants_nothing_records_nothing_and_keeps_the_dialog(bool? status)
    {
        using var s = new BoostScene(freeUsesTaken: true);
        using var hub = new FakeHub();
        s.Main.OnFireButtonClick();
        s.FireDialog.OnAdClick();
        hub.Finish(status);
        Assert.Equal(0f, s.Fire.leftTime.Value);
        Assert.True(s.FireDialog.Object.ActiveSelf);
        Assert.Empty(hub.Events);
        Assert.False(AudioManager.Ins.MusicPlayer.Source.Mute);
    }

    [Theory]
    [InlineData(0.02f, false)]
    [InlineData(0.01f, true)]
    [InlineData(0.005f, true)]
    public void The_fire_button_opens_the_dialog_only_when_at_most_a_hundredth_of_a_second_is_left(float left, bool opens)
    {
        using var s = new BoostScene(freeUsesTaken: true);
        // No frame runs between setting the time and the click, so the handler sees exactly this
        // value. The row with 0.01 pins the limit itself as still opening the dialog.
        s.Fire.leftTime.Value = left;
        s.Main.OnFireButtonClick();
        Assert.Equal(opens, s.FireDialog.Object.ActiveSelf);
    }

    [Fact]
    public void A_scene_started_with_30_s_saved_runs_at_once_in_the_running_look()
    {
        var store = new MemoryPreferences();
        // The inner scope disposes the first scene before the second is built on the same store,
        // as a restart would.
        using (var first = new BoostScene(store))
        {
            first.Fire.finishTutorial.Value = true;
            first.Fire.leftTime.Value = 30f;
            // As the program does when it ends.
            first.Data.SaveFrequentValues();
        }
        using var s = new BoostScene(store);
        // Checked before the test runs any frame, so the running look has to be set up while the
        // scene starts. The range for the time left allows up to 0.1 s to pass meanwhile.
        Assert.True(s.Game.IsOpenFire);
        Assert.True(s.Fire.fireButton.ActiveSelf);
        Assert.InRange(s.Fire.leftTime.Value, 29.9f, 30f);
        Assert.True(s.FireButton.flames.ActiveSelf);
        Assert.True(s.FireButton.timerText.ActiveSelf);
        Assert.Equal(s.FireButton.active, s.FireButton.baseImage.Color);
        // The speeds of the next frame use the full boost.
        s.Frame();
        Assert.True(s.Game.ActualGearSpeed > s.Game.CurrentBaseGearSpeed);
    }

    [Fact]
    public void A_granted_minute_is_saved_at_once_and_the_running_clock_every_3_s()
    {
        var store = new MemoryPreferences();
        // The scene is closed straight after the grant without SaveFrequentValues, so the next one
        // finds the minute only if the grant saved it.
        using (var first = new BoostScene(store, freeUsesTaken: true))
        {
            first.Fire.OpenFireModel();
        }
        float granted;
        using (var second = new BoostScene(store))
        {
            granted = second.Fire.leftTime.Value;
            Assert.InRange(granted, 59.9f, 60f);
            // This run also ends without a final save, which leaves the last periodic one. If that
            // fell at 9 s, the third scene starts with the granted time less 9 s.
            second.Seconds(10);
        }
        using var third = new BoostScene(store);
        // Saved by the last 3-second run: between 7 and 10 s used.
        Assert.InRange(third.Fire.leftTime.Value, granted - 10.1f, granted - 6.9f);
    }

    [Fact]
    public void Before_vehicle_3_and_the_free_use_nothing_shows_the_button_then_the_free_minute_is_offered_with_a_finger()
    {
        // The free use is still open here, unlike in the tests built with freeUsesTaken.
        using var s = new BoostScene();
        using var hub = new FakeHub();
        s.Data.Car3Level.Value = 0;
        s.Fire.fireButton.SetActive(false);
        // Fifteen seconds of boost and two periodic offers.
        s.HoldBuff(15 * 60);
        s.Seconds(110);
        Assert.False(s.Fire.fireButton.ActiveSelf);
        Assert.False(s.Fire.AllowShowTutorial.Value);

        // Unlocking vehicle 3 starts a wait of 10 s: nothing shows at 9.9 s, and the offer is
        // there at 10.1 s.
        s.Data.Car3Level.Value = 1;
        s.Seconds(9.9);
        Assert.False(s.Fire.fireButton.ActiveSelf);
        s.Seconds(0.2);
        Assert.True(s.Fire.AllowShowTutorial.Value);
        Assert.True(s.Fire.fireButton.ActiveSelf);
        s.Frame();
        Assert.True(s.FireButton.finger.ActiveSelf);
        // The super button's finger must be closed by then, so that two fingers don't compete.
        Assert.True(s.SuperButton.CloseFinger.Value);

        s.Tap(s.Fire.fireButton);
        Assert.True(s.FireButton.CloseFinger.Value);
        Assert.True(s.FireDialog.Object.ActiveSelf);
        Assert.False(s.FireDialog.icon.ActiveSelf);
        Assert.Equal(LocalizedUtil.ToLocalized("free"), s.FireDialog.text.Text);
        // Free: usable without a video ready.
        hub.Ready = false;
        s.Frame();
        Assert.True(s.FireDialog.adButton.Interactable);
        s.FireDialog.OnAdClick();
        // The free minute goes around the video path entirely: no placement, no statistics event,
        // and the tutorial is marked finished at once.
        Assert.Empty(hub.Placements);
        Assert.True(s.Fire.finishTutorial.Value);
        Assert.False(s.Fire.AllowShowTutorial.Value);
        Assert.Equal(60f, s.Fire.leftTime.Value);
        Assert.False(s.FireDialog.Object.ActiveSelf);
        Assert.Empty(hub.Events);
    }

    [Fact]
    public void The_free_minute_waits_for_the_list_it_was_unlocked_in_to_close_and_its_finger_runs_out_only_while_seen()
    {
        using var s = new BoostScene();
        using var hub = new FakeHub();
        var cars = s.Screens.CarList;
        s.Data.Car3Level.Value = 0;
        s.Fire.fireButton.SetActive(false);
        cars.IsPush = true;
        s.Data.Car3Level.Value = 1;
        // Unlocked inside the open list: the offer waits for the player to see the machine again.
        s.Seconds(30);
        Assert.False(s.Fire.AllowShowTutorial.Value);
        Assert.False(s.FireButton.finger.ActiveSelf);

        cars.IsPush = false;
        // The 10 s wait counts from the closing of the list: not yet at 9.8 s, offered by 10.2 s.
        s.Seconds(9.8);
        Assert.False(s.Fire.AllowShowTutorial.Value);
        s.Seconds(0.4);
        Assert.True(s.Fire.AllowShowTutorial.Value);
        Assert.True(s.FireButton.finger.ActiveSelf);

        // A dialog over it hides the finger and holds its time and the button's.
        s.Seconds(10);
        s.Main.OnCollectClick();
        // Far longer than the 20 s an offer lasts, so the button survives only if its time stands
        // still under the dialog.
        s.Seconds(60);
        Assert.False(s.FireButton.finger.ActiveSelf);
        Assert.False(s.FireButton.CloseFinger.Value);
        Assert.True(s.Fire.fireButton.ActiveSelf);
        s.Main.moneyDialog.OnCloseClick();
        // Seen time is now about 10 + 5 = 15 s, and the next 6 s take it past 20 s.
        s.Seconds(5);
        Assert.True(s.FireButton.finger.ActiveSelf);
        Assert.True(s.Fire.fireButton.ActiveSelf);
        // Twenty seconds seen in all: the unused offer withdraws.
        s.Seconds(6);
        Assert.False(s.Fire.fireButton.ActiveSelf);
    }

    [Fact]
    public void An_offer_not_taken_withdraws_after_20_s_its_ring_counting_down_and_returns_a_minute_later()
    {
        using var s = new BoostScene(freeUsesTaken: true);
        // Hidden first, so that the check after OpenFireButton proves the call showed it.
        s.Fire.fireButton.SetActive(false);
        s.Fire.OpenFireButton();
        Assert.True(s.Fire.fireButton.ActiveSelf);
        s.Seconds(10);
        // Half of the 20 s offer is left. The ring serves both states, so the icon and the timer
        // text tell an offer from a running mode.
        Assert.InRange(s.FireButton.progress.FillAmount, 0.48f, 0.52f);
        Assert.True(s.FireButton.adIcon.ActiveSelf);
        Assert.False(s.FireButton.timerText.ActiveSelf);
        s.Seconds(10.1);
        Assert.False(s.Fire.fireButton.ActiveSelf);
        // The periodic offer: 60 s after the scene started.
        s.Seconds(40);
        Assert.True(s.Fire.fireButton.ActiveSelf);
    }
}
