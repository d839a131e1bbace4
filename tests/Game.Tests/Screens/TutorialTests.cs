/*
 * Plays both tutorials by tapping the pointer where the finger is, and checks what each step
 * blocks, waits for and changes. The first covers steps 1 to 6 and ends by collecting the pool;
 * the second covers steps 7 to 10 and begins once the pool reaches its threshold. AssertWaitingAt
 * runs the game until a given step wants its tap, and TapFinger then taps, so the two alternate in
 * nearly every test. Tests that start at the second tutorial get their save from
 * FirstTutorialDone. Time is the game's own, counted in frames.
 */
using Crusher.Engine.Input;
using Crusher.Engine.Storage;
using Crusher.Engine.UI;
using Crusher.Framework.GameCenter;
using Crusher.Framework.Localization;
using Crusher.Framework.Prefs;
using Crusher.Game.Screens;
using Crusher.Game.Simulation.Blocks;

namespace Crusher.Game.Tests.Screens;

public class TutorialTests
{
    /// <summary>
    /// Game time, not real time: AssertWaitingAt gives up after about 900 rounds of six frames.
    /// </summary>
    private const double MaxWaitSeconds = 90;

    [Fact]
    public void A_new_player_goes_through_both_tutorials_by_tapping_the_finger()
    {
        using var f = new ScreensFixture(finishTutorial: false);
        // No video is ready, so the doubled payout in step 8 cannot come from one.
        using var hub = new FakeHub(ready: false);
        var t = f.Tutorial;
        var gestures = f.Stage.GetSystem<GestureSystem>();

        // Step 1: everything but the finger is blocked, the world's touch is off.
        AssertWaitingAt(f, 1);
        Assert.True(t.inputCatcher.Enabled);
        Assert.False(gestures.Enabled);
        // The pool button lies under the input catcher, so tapping it must leave the money dialog
        // closed.
        f.Tap(f.ButtonAt("TopBar/Pool").Object);
        Assert.False(f.MoneyDialog.Object.ActiveSelf);
        TapFinger(f);
        Assert.True(f.CarList.IsPush);

        // Step 2: the finger slides to the first row; the unlock needs no saved money beyond the start's.
        AssertWaitingAt(f, 2);
        Assert.Equal(200, f.Data.Money.Value);
        TapFinger(f);
        Assert.Equal(1, f.Data.Car1Level.Value);
        Assert.True(f.Data.Money.Value < 200);
        Assert.False(f.CarList.IsPush);
        // The step moves on while frames run, not within the tap itself.
        f.Frame(2);

        // Step 3 follows the car without a veil; step 4 freezes the world on it.
        Assert.Equal(3, t.Step);
        Assert.False(t.darkHole.Object.ActiveSelf);
        AssertWaitingAt(f, 4);
        Assert.Equal(0f, f.Stage.Clock.TimeScale);
        var car = t.car!;
        // The world is frozen once the car has reached the hammers, so the tap that follows has
        // something to break.
        Assert.True(car.touchHammerBreakAreaCount > 0);
        var frozen = car.Object.Position;
        // Frames go on at time scale 0, which lets the finger be tapped while the car stands
        // still.
        f.Frame(30);
        Assert.Equal(frozen, car.Object.Position);
        TapFinger(f);
        Assert.Equal(1f, f.Stage.Clock.TimeScale);
        // After the hit the object may be inactive or may live on as another block type; either
        // counts as broken.
        Assert.False(car.Object.ActiveInHierarchy && car.type == BlockType.Car);

        // Step 5 waits for the debris to pay; step 6 collects.
        AssertWaitingAt(f, 5);
        Assert.True(f.Data.MoneyPool.Value >= Tutorial.FirstPool);
        TapFinger(f);
        Assert.True(f.MoneyDialog.Object.ActiveSelf);
        AssertWaitingAt(f, 6);
        // Taken before the tap, because collecting moves the pool into the money.
        double expected = f.Data.Money.Value + f.Data.MoneyPool.Value;
        TapFinger(f);
        f.Frame(2);
        Assert.True(f.Data.FinishTutorial.Value);
        // The collector may still pay in during the tap: at least the pool seen before it.
        Assert.True(f.Data.Money.Value >= expected - 1e-9);
        Assert.False(f.MoneyDialog.Object.ActiveSelf);
        Assert.True(gestures.Enabled);
        Assert.False(t.inputCatcher.Enabled);
        Assert.False(t.finger.Object.ActiveSelf);
        Assert.Equal(0, t.Step);

        // The second tutorial waits for a pool of 300.
        f.Seconds(2);
        // Without enough in the pool the second tutorial stays away, and step 0 means that none is
        // running.
        Assert.Equal(0, t.Step);
        // Exactly the threshold is enough to start it.
        f.Data.MoneyPool.Value = Tutorial.SecondTutorialPool;
        AssertWaitingAt(f, 7);
        Assert.False(gestures.Enabled);
        TapFinger(f);
        Assert.True(f.MoneyDialog.Object.ActiveSelf);

        // Step 8: the video button pays double for free although no video is ready.
        var video = f.ButtonAt("MoneyDialog/Panel/Double");
        var label = video.Object.Find("Text")!.GetComponent<UILabel>()!;
        // The button's usual caption, kept because step 8 replaces it with the word for free and
        // has to put it back.
        string videoText = label.Text;
        AssertWaitingAt(f, 8);
        Assert.True(video.Interactable);
        Assert.Equal(LocalizedUtil.ToLocalized(LString.free), label.Text);
        double pool = f.Data.MoneyPool.Value;
        double before = f.Data.Money.Value;
        TapFinger(f);
        // A pool of 300 has to bring at least 600; income during the tap may add to that.
        Assert.True(f.Data.Money.Value >= before + 2 * pool);
        Assert.Equal(0, f.Data.MoneyPool.Value, 6);
        // The reward was given without asking the hub for a video.
        Assert.Empty(hub.Placements);
        Assert.Equal(videoText, label.Text);
        // The component that checks for a ready video works again, which the last part of the test
        // relies on.
        Assert.True(video.Object.GetComponent<CheckButtonAd>()!.Enabled);

        // Steps 9 and 10: open the list and unlock vehicle 2.
        AssertWaitingAt(f, 9);
        TapFinger(f);
        Assert.True(f.CarList.IsPush);
        AssertWaitingAt(f, 10);
        TapFinger(f);
        Assert.Equal(1, f.Data.Car2Level.Value);
        Assert.True(f.Data.FinishTutorial2.Value);
        Assert.False(f.CarList.IsPush);
        Assert.True(gestures.Enabled);
        Assert.False(t.inputCatcher.Enabled);
        f.Frame(2);
        Assert.Equal(0, t.Step);

        // The video button is guarded again: with no video ready it cannot be pressed.
        f.Tap(f.ButtonAt("TopBar/Pool").Object);
        Assert.True(f.MoneyDialog.Object.ActiveSelf);
        f.Frame(2);
        // The same button was pressable in step 8 with the same hub, so the difference comes from
        // the tutorial.
        Assert.False(video.Interactable);
        f.ButtonAt("MoneyDialog/Panel/Close").Click();

        // A minute after the tutorials end, the day is recorded as active.
        int logs = ZelkGameCenter.WaitingCount;
        // One second past the delay, so that rounding in the frame times cannot leave it just
        // short.
        f.Seconds(Tutorial.TodayValidDelay + 1);
        // Compared with the count taken before the wait, so records from the tutorials do not
        // matter.
        Assert.Equal(logs + 1, ZelkGameCenter.WaitingCount);
        Assert.Contains("\"valid\"", PrefsAES.Store.GetString(ZelkGameCenter.PREF_SE_LOG));
    }

    [Fact]
    public void Quitting_while_the_world_is_frozen_starts_the_first_tutorial_again_at_full_speed()
    {
        var store = new MemoryPreferences();
        // The block disposes the first game while its time scale is still 0; the second one then
        // starts over the same store.
        using (var f = new ScreensFixture(finishTutorial: false, store))
        {
            TapFinger(f, expectStep: 1);
            TapFinger(f, expectStep: 2);
            AssertWaitingAt(f, 4);
            Assert.Equal(0f, f.Stage.Clock.TimeScale);
        }
        using var again = new ScreensFixture(finishTutorial: false, store);
        AssertWaitingAt(again, 1);
        Assert.Equal(1f, again.Stage.Clock.TimeScale);
        // The vehicle unlocked in step 2 and its price are both undone: the new run has level 0
        // and the full 200 again.
        Assert.Equal(0, again.Data.Car1Level.Value);
        Assert.Equal(200, again.Data.Money.Value);
    }

    [Fact]
    public void An_owner_of_vehicle_2_gets_the_second_tutorial_done_without_its_steps()
    {
        var store = FirstTutorialDone(car2Level: 1);
        using var f = new ScreensFixture(finishTutorial: false, store);
        f.Data.MoneyPool.Value = Tutorial.SecondTutorialPool;
        // Three frames are enough, as nothing has to be tapped or waited for.
        f.Frame(3);
        Assert.True(f.Data.FinishTutorial2.Value);
        Assert.Equal(0, f.Tutorial.Step);
        Assert.False(f.Tutorial.darkHole.Object.ActiveSelf);
        Assert.False(f.Tutorial.inputCatcher.Enabled);
        // World touch stays on, although the normal second tutorial turns it off while it runs.
        Assert.True(f.Stage.GetSystem<GestureSystem>().Enabled);
    }

    [Fact]
    public void With_the_vehicle_list_already_open_the_second_tutorial_skips_opening_it()
    {
        using var f = new ScreensFixture(finishTutorial: false, FirstTutorialDone());
        using var hub = new FakeHub(ready: true);
        // Opened by its own button before the pool reaches the threshold, so step 9 has nothing
        // left to do.
        f.CarList.pushButton.Click();
        f.Data.MoneyPool.Value = Tutorial.SecondTutorialPool;
        TapFinger(f, expectStep: 7);
        TapFinger(f, expectStep: 8);
        // The free reward does not use up a video even when one is ready.
        Assert.Empty(hub.Placements);
        // Straight from 8 to 10. A wait for step 9 would run into the time limit.
        AssertWaitingAt(f, 10);
        TapFinger(f);
        Assert.Equal(1, f.Data.Car2Level.Value);
        Assert.True(f.Data.FinishTutorial2.Value);
    }

    [Fact]
    public void In_the_list_the_hint_leaves_the_bicycle_row_and_its_price_readable()
    {
        using var f = new ScreensFixture(finishTutorial: false, FirstTutorialDone());
        using var hub = new FakeHub(ready: true);
        f.Data.MoneyPool.Value = Tutorial.SecondTutorialPool;
        TapFinger(f, expectStep: 7);
        TapFinger(f, expectStep: 8);
        TapFinger(f, expectStep: 9);
        AssertWaitingAt(f, 10);
        f.Frame(2);
        var hint = f.Tutorial.hintPanel;
        var bicycle = f.CarRow(1).Object.GetComponent<Crusher.Engine.UI.UIRect>()!;
        // Position is the centre of the rectangle and Y grows upwards, so half the height on
        // either side gives the edges.
        float hintTop = hint.Object.Position.Y + hint.Size.Y / 2f, hintBottom = hint.Object.Position.Y - hint.Size.Y / 2f;
        float rowTop = bicycle.Object.Position.Y + bicycle.Size.Y / 2f, rowBottom = bicycle.Object.Position.Y - bicycle.Size.Y / 2f;
        // Two ranges overlap when each begins before the other ends. Edges that just touch pass: a
        // hint from 100 to 200 does not cover a row from 200 to 260.
        Assert.False(hintTop > rowBottom && hintBottom < rowTop, $"the hint ({hintBottom:0}..{hintTop:0}) covers the bicycle row ({rowBottom:0}..{rowTop:0})");
    }

    [Fact]
    public void The_hole_and_the_finger_stay_on_their_control_when_the_window_changes_shape()
    {
        using var f = new ScreensFixture(finishTutorial: false);
        var t = f.Tutorial;
        AssertWaitingAt(f, 1);
        // A portrait, a landscape and a narrower portrait window, changed within one running game
        // so that each layout has to follow the last.
        foreach (var (w, h) in new[] { (540, 960), (1280, 720), (400, 900) })
        {
            f.Resize(w, h);
            f.Frame(2);
            var target = t.pushButton.Position;
            // Compared without tolerance: finger and hole take the position of their control and
            // keep no offset of their own.
            Assert.Equal(target, t.finger.Object.Position);
            Assert.Equal(target, t.darkHole.HoleCentre);
            var hint = t.hintPanel;
            var area = t.Object.GetComponent<UIRect>()!;
            float bottom = t.Object.Position.Y - area.Size.Y * 0.5f;
            float top = t.Object.Position.Y + area.Size.Y * 0.5f;
            // Both edges are checked, so the whole panel has to lie within the tutorial's area and
            // not just its centre.
            Assert.InRange(hint.Object.Position.Y - hint.Size.Y * 0.5f, bottom, top);
            Assert.InRange(hint.Object.Position.Y + hint.Size.Y * 0.5f, bottom, top);
        }
    }

    /// <summary>A save whose first tutorial is done, with vehicle 2 at the given level.</summary>
    private static MemoryPreferences FirstTutorialDone(int car2Level = 0)
    {
        var store = new MemoryPreferences();
        // Written through a stage of its own, as the game would have written it.
        _ = new Crusher.Engine.Core.Stage();
        // The setters below take no store, so this has to come first for them to write into the
        // new one.
        PrefsAES.Store = store;
        PrefsAES.SetBool("finish_tutorial", true);
        PrefsAES.SetInt("car2level", car2Level);
        return store;
    }

    /// <summary>
    /// Waits before tapping, since a tap made while the finger still slides could miss the control.
    /// </summary>
    private static void TapFinger(ScreensFixture f, int expectStep)
    {
        AssertWaitingAt(f, expectStep);
        TapFinger(f);
    }

    /// <summary>Taps the finger where a player would: through the pointer, at its centre on the screen.</summary>
    private static void TapFinger(ScreensFixture f) => f.Tap(f.Tutorial.finger.Object);

    /// <summary>Runs the game until the step waits for its tap (after its finger has slid into place).</summary>
    private static void AssertWaitingAt(ScreensFixture f, int step)
    {
        var t = f.Tutorial;
        double waited = 0;
        while (!(t.Step == step && t.IsWaiting) && waited < MaxWaitSeconds)
        {
            // Six frames are a tenth of a second, which is what the counter below adds.
            f.Frame(6);
            waited += 0.1;
        }
        Assert.True(t.Step == step && t.IsWaiting, $"step {step} never waited for its tap (step {t.Step}, waiting {t.IsWaiting})");
        // Let the finger finish its slide.
        f.Frame(40);
        Assert.True(t.finger.Object.ActiveInHierarchy);
        Assert.True(t.darkHole.Object.ActiveSelf);
    }
}
