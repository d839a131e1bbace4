/*
 * Exercises the super mode boost from its button and dialog through to its level and remaining
 * time. A test builds a BoostScene, usually with a FakeHub standing for the video service, then
 * opens the dialog, presses its button and calls hub.Finish with the video's outcome. Level and
 * LeftTime on s.Super are read back, and sometimes set directly to reach a state quickly. Time
 * passes only when Frame or Seconds is called, so values read between such calls can be compared
 * exactly. Passing freeUsesTaken matters: without it the first level is granted with no video.
 */
using Crusher.Engine.Storage;
using Crusher.Framework.Localization;
using Crusher.Framework.Sound;
using Crusher.Game.Services;
using Crusher.Game.Simulation;
using Crusher.Game.Tests.Screens;

namespace Crusher.Game.Tests.Boosts;

public class SuperModeTests
{
    /// <summary>
    /// Follows two purchases in one scene: level 1 to 2 sets the clock to 30 × 60 = 1800 s, then
    /// level 2 to 3 adds 60 × 60 = 3600 s to whatever remains.
    /// </summary>
    [Fact]
    public void From_level_1_a_video_gives_level_2_with_30_min_and_the_next_adds_an_hour_to_what_is_left()
    {
        using var s = new BoostScene(freeUsesTaken: true);
        using var hub = new FakeHub();
        s.Frame(3);
        Assert.Equal(1, s.Super.Level.Value);
        s.Tap(s.SuperButton.Object);
        Assert.True(s.SuperDialog.Object.ActiveSelf);
        s.SuperDialog.OnClick();
        Assert.Equal(["supermodel"], hub.Placements);
        Assert.True(AudioManager.Ins.MusicPlayer.Source.Mute);
        hub.Finish(true);
        Assert.False(AudioManager.Ins.MusicPlayer.Source.Mute);
        Assert.Equal(2, s.Super.Level.Value);
        // The lower bound leaves a tenth of a second of room because the clock stands at 0 or
        // slightly below it when the 1800 s are added.
        Assert.InRange(s.Super.LeftTime.Value, 1799.9f, 1800f);
        Assert.True(s.SuperDialog.Object.ActiveSelf);

        s.Seconds(100);
        float left = s.Super.LeftTime.Value;
        // 100 s of play take the clock from about 1800 to about 1700; the range absorbs the
        // rounding of many small frame steps.
        Assert.InRange(left, 1699f, 1700.1f);
        s.SuperDialog.OnClick();
        hub.Finish(true);
        Assert.Equal(3, s.Super.Level.Value);
        // Exact equality holds because no frame runs between reading left and finishing the video,
        // so the clock can't tick in between.
        Assert.Equal(left + 3600f, s.Super.LeftTime.Value);
        Assert.Equal(["类型=现金翻倍", "类型=现金翻倍"], hub.Of(StatEvent.使用激励广告));
        // The button's gauge turns its needle to the level and trembles about it.
        s.Seconds(0.5);
        var needle = s.SuperButton.pointer;
        Assert.True(needle.Enabled);
        Assert.False(s.SuperButton.idle.Enabled);
        // At level 3 the needle rests around angle 0, and the range allows a tremble of about 3 to
        // either side.
        Assert.InRange(needle.Object.LocalRotation, -3.01f, 3.01f);
        // The button splits the time over two labels, so they are joined before being compared
        // with the formatted time.
        Assert.Equal(GameController.TimeFormat(s.Super.LeftTime.Value), s.SuperButton.leftTimeText.Text + s.SuperButton.secondsText!.Text);
    }

    [Fact]
    public void At_level_5_a_video_keeps_level_5_and_adds_two_hours_and_the_label_offers_120_minutes()
    {
        using var s = new BoostScene(freeUsesTaken: true);
        using var hub = new FakeHub();
        // Level and time are set together, since a raised level with no time left would fall back
        // to 1 on the following frames.
        s.Super.Level.Value = 5;
        s.Super.LeftTime.Value = 100f;
        s.Main.OnSuperClick();
        s.Frame();
        Assert.Equal("+" + LocalizedUtil.ToLocalized("minutes", "120"), s.SuperDialog.buttonText.Text);
        s.SuperDialog.OnClick();
        hub.Finish(true);
        Assert.Equal(5, s.Super.Level.Value);
        // 100 s left plus 120 × 60 = 7200 s gives 7300 s; the level stays at its ceiling of 5.
        Assert.InRange(s.Super.LeftTime.Value, 7299.9f, 7300f);
    }

    /// <summary>
    /// The label depends on the level the video would lead to: from 1 it offers level 2's 30
    /// minutes, from 2 level 3's 60, and from 4 level 5's 120.
    /// </summary>
    [Theory]
    [InlineData(1, "30")]
    [InlineData(2, "60")]
    [InlineData(4, "120")]
    public void The_dialog_offers_the_minutes_of_the_next_level(int level, string minutes)
    {
        using var s = new BoostScene(freeUsesTaken: true);
        s.Super.Level.Value = level;
        s.Super.LeftTime.Value = 50f;
        s.Main.OnSuperClick();
        s.Frame();
        Assert.Equal("+" + LocalizedUtil.ToLocalized("minutes", minutes), s.SuperDialog.buttonText.Text);
    }

    [Fact]
    public void A_level_saved_as_3_with_no_time_returns_to_1_within_two_frames()
    {
        // Both scenes share this store, so the second one starts from what the first one saved.
        var store = new MemoryPreferences();
        using (var first = new BoostScene(store))
        {
            first.Super.Level.Value = 3;
            first.Super.LeftTime.Value = 0f;
            // The values must be saved explicitly before the first scene is disposed, as the
            // second scene reads them from the store.
            first.Data.SaveFrequentValues();
        }
        using var s = new BoostScene(store);
        // The scene has run two frames: the clock dipped below 0 on the first, the level fell on the second.
        Assert.Equal(2L, s.Stage.Clock.FrameCount);
        Assert.Equal(1, s.Super.Level.Value);
        for (int i = 0; i < 5; i++)
        {
            s.Frame();
            Assert.Equal(1, s.Super.Level.Value);
            // The clock may rest up to one 60th of a second below 0, but it must not keep running
            // down while the level is 1.
            Assert.InRange(s.Super.LeftTime.Value, -1f / 60f, 0f);
        }
    }

    /// <summary>
    /// Both endings without a reward, false and null, must leave the level at 1, keep the dialog
    /// open and turn the music back on.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(null)]
    public void The_cash_doubling_record_is_raised_even_for_a_video_not_watched_to_the_end(bool? status)
    {
        using var s = new BoostScene(freeUsesTaken: true);
        using var hub = new FakeHub();
        s.Main.OnSuperClick();
        s.SuperDialog.OnClick();
        hub.Finish(status);
        Assert.Equal(["类型=现金翻倍"], hub.Of(StatEvent.使用激励广告));
        Assert.Equal(1, s.Super.Level.Value);
        Assert.True(s.SuperDialog.Object.ActiveSelf);
        Assert.False(AudioManager.Ins.MusicPlayer.Source.Mute);
    }

    [Fact]
    public void Ten_seconds_after_the_second_tutorial_the_first_level_is_free_and_the_finger_points_for_20_s()
    {
        // The free use is left untaken here, and the hub has no video ready, so the level gained
        // below can't have come from a video.
        using var s = new BoostScene();
        using var hub = new FakeHub(ready: false);
        // 9.9 s and then 10.1 s bracket the 10 s threshold from both sides.
        s.Seconds(9.9);
        Assert.False(s.Super.AllowShowTutorial.Value);
        s.Seconds(0.2);
        Assert.True(s.Super.AllowShowTutorial.Value);
        Assert.True(s.SuperButton.finger.ActiveSelf);
        // The total is now 30.2 s, just past the 10 s wait plus the 20 s during which the finger
        // is shown.
        s.Seconds(20.1);
        Assert.False(s.SuperButton.finger.ActiveSelf);
        Assert.True(s.SuperButton.CloseFinger.Value);

        s.Main.OnSuperClick();
        s.Frame();
        Assert.Equal(LocalizedUtil.ToLocalized("free"), s.SuperDialog.buttonText.Text);
        Assert.True(s.SuperDialog.adButton.Interactable);
        s.SuperDialog.OnClick();
        // No placement was requested, which shows that the free press bypassed the video service
        // altogether.
        Assert.Empty(hub.Placements);
        Assert.Equal(2, s.Super.Level.Value);
        // Added to a clock that stands at 0 or one frame below it.
        Assert.InRange(s.Super.LeftTime.Value, 1800f - 1f / 60f, 1800f);
        Assert.True(s.Super.finishTutorial.Value);
        Assert.False(s.Super.AllowShowTutorial.Value);
        Assert.True(s.SuperDialog.Object.ActiveSelf);
        // Now a video is needed, and none is ready.
        s.Frame();
        Assert.False(s.SuperDialog.adButton.Interactable);
    }

    [Fact]
    public void The_super_dialog_is_hidden_at_start_and_close_all_closes_every_dialog_without_granting_luck_money()
    {
        using var s = new BoostScene();
        Assert.False(s.SuperDialog.Object.ActiveSelf);
        s.Data.Car3Level.Value = 1;
        // A known balance of 10 makes a grant visible: if closing the luck money dialog paid out,
        // the last assertion would see a different amount.
        s.Data.Money.Value = 10;
        s.Main.OnSuperClick();
        s.Main.fireDialog.Object.SetActive(true);
        s.Main.OnCollectClick();
        s.LuckMoney.Object.SetActive(true);
        s.LuckMultiple.Object.SetActive(true);
        s.Main.upgradeDialog.Object.SetActive(true);
        // Six dialogs have been opened by now, by click handlers or by direct activation, so one
        // call has to close them whichever way they were opened.
        s.Main.CloseAllDialog();
        Assert.False(s.SuperDialog.Object.ActiveSelf);
        Assert.False(s.Main.fireDialog.Object.ActiveSelf);
        Assert.False(s.Main.moneyDialog.Object.ActiveSelf);
        Assert.False(s.LuckMoney.Object.ActiveSelf);
        Assert.False(s.LuckMultiple.Object.ActiveSelf);
        Assert.False(s.Main.upgradeDialog.Object.ActiveSelf);
        Assert.Equal(10, s.Data.Money.Value);
    }
}
