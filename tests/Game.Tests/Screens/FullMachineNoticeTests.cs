/*
 * Follows a clogged machine from the full areas, through the stop flags of GameController, to the
 * notice that tells the player why it stands still. The first test clogs the hopper with a real
 * block and waits for the stop; the other two write an entry straight into a FullMap, which brings
 * the stop about within two frames. Areas, controller and notice pass the state on frame by frame,
 * so a change must be followed by a frame or two before the notice is checked.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.UI;
using Crusher.Framework.Localization;
using Crusher.Game.Screens;
using Crusher.Game.Simulation;
using Crusher.Game.Simulation.Blocks;
using Crusher.Game.Simulation.Factories;
using Crusher.Game.Simulation.FullAreas;

namespace Crusher.Game.Tests.Screens;

public class FullMachineNoticeTests
{
    /// <summary>
    /// Inactive objects are searched too, so the notice is found whether or not it is showing.
    /// </summary>
    private static FullMachineNotice Notice(ScreensFixture s) => s.Main.Object.GetComponentInChildren<FullMachineNotice>(includeInactive: true)!;

    private static string Message(FullMachineNotice notice) => notice.message.GetComponent<UILabel>()!.Text;

    [Fact]
    public void A_machine_clogged_on_purpose_stops_production_within_4_s_shows_why_and_resumes_when_cleared()
    {
        using var s = new ScreensFixture();
        s.Data.Car1Level.Value = 1;
        var factory = Factorys.Ins.GetFactory(1);
        var notice = Notice(s);
        s.Seconds(2);
        Assert.False(notice.panel.ActiveSelf);

        // A tanker wedged in the hopper just under the factories: nothing below it can push it on.
        var areas = s.Stage.Find("Crusher/FullAreas")!.GetComponent<FullAreaController>()!.madeFullAreas;
        // Half the box's height above its centre is its top edge, and 0.8 below that is the spot:
        // a box 4 high centred at y 10 gives 10 + 2 - 0.8 = 11.2.
        var top = areas[0].Object.Position + new Vector2(0f, areas[0].GetComponent<Crusher.Engine.Physics.BoxCollider>()!.Size.Y / 2 - 0.8f);
        s.Data.Car11Level.Value = 1;
        var plug = Factorys.Ins.GetFactory(11);
        var tanker = ObjectPool.Instance.Alloc(plug.ProPre, top, plug.Object).GetComponent<Block>()!;
        tanker.Clear();
        var body = tanker.GetComponent<Crusher.Engine.Physics.Body>()!;
        // Without gravity the tanker does not sink by itself; Hold undoes what collisions do to it
        // by putting it back and stopping it before each frame.
        body.GravityScale = 0f;
        double clogged = s.Stage.Clock.Time;
        // Held where it stuck, whatever lands on it.
        void Hold()
        {
            body.Teleport(top, 0f);
            body.Velocity = Vector2.Zero;
            s.Frame();
        }
        while (!GameController.Ins.IsStopMade && s.Stage.Clock.Time - clogged < 6) Hold();
        Assert.True(GameController.Ins.IsStopMade);
        // Checked from both sides: stopping before FullTime would punish a short jam, and the 0.1
        // s leaves room for the frame in which the limit is crossed.
        Assert.InRange(s.Stage.Clock.Time - clogged, FullAreaController.FullTime, FullAreaController.FullTime + 0.1);

        // One more held frame lets the notice pick up the stop that has just been set.
        Hold();
        Assert.True(notice.panel.ActiveInHierarchy);
        Assert.Equal(LocalizedUtil.ToLocalized(LString.full_made), Message(notice));
        Assert.True(GameController.Ins.madeWarning[0].ActiveSelf);
        int made = factory.MadeCount;
        // The tanker stays held for 300 frames, so an unchanged MadeCount means production really
        // stands still and the notice lasts as long as the jam.
        for (int i = 0; i < 300; i++) Hold();
        Assert.Equal(made, factory.MadeCount);
        Assert.True(notice.panel.ActiveSelf);

        // Cleared by hand: the player taps the tanker to pieces; what waited on it falls on, and production resumes.
        // (Its factory may hand the same pooled object out again at once: the tap is counted instead.)
        int taps = s.Data.ClickDestroyCount.Value;
        s.TapWorld(tanker.Object.Position);
        Assert.Equal(taps + 1, s.Data.ClickDestroyCount.Value);
        double cleared = s.Stage.Clock.Time;
        while (GameController.Ins.IsStopMade && s.Stage.Clock.Time - cleared < 3) s.Frame();
        Assert.False(GameController.Ins.IsStopMade);
        s.Frame();
        Assert.False(notice.panel.ActiveSelf);
        Assert.False(GameController.Ins.madeWarning[0].ActiveSelf);
        Assert.True(factory.MadeCount > made, "production did not resume");
    }

    [Fact]
    public void The_button_opens_the_component_list_at_the_remedy_and_the_notice_never_lies_over_an_open_list()
    {
        using var s = new ScreensFixture();
        var notice = Notice(s);
        var controller = s.Stage.Find("Crusher/FullAreas")!.GetComponent<FullAreaController>()!;
        var stuck = new SceneObject(s.Stage, "Stuck");
        // A bare object entered with 5 stands in for a block stuck under the hammers, which spares
        // the physics and the wait.
        controller.hammerFullAreas.FullMap[stuck] = 5f;
        s.Frame(2);
        Assert.True(GameController.Ins.IsStopHammer);
        Assert.Equal(FullMachineNotice.Stop.Hammers, notice.Shown);
        Assert.Equal(LocalizedUtil.ToLocalized(LString.full_hammer), Message(notice));

        s.Tap(notice.button.Object);
        Assert.True(s.ComponentList.IsPush);
        Assert.False(notice.panel.ActiveSelf);
        // The list gets a second to open and scroll before the row's place is measured.
        s.Seconds(1);
        // The row (its top edge at its position) lies whole inside the list's viewport (its position its centre).
        var row = s.ComponentRow(FullMachineNotice.Remedy(FullMachineNotice.Stop.Hammers)).Object;
        var viewport = s.ComponentList.scrollView.Object.Find("Viewport")!;
        float half = viewport.GetComponent<UIRect>()!.Size.Y / 2, height = row.GetComponent<UIRect>()!.Size.Y;
        // The row's position is one edge; the other lies one height away towards the viewport's
        // centre, and both must be within half of it. With the centre at 500, half 200, and a row
        // 100 high at 650, the edges are 150 and |550 - 500| = 50 away, so it is whole.
        float fromCentre = MathF.Abs(row.Position.Y - viewport.Position.Y);
        Assert.True(fromCentre <= half && MathF.Abs(row.Position.Y + height * MathF.Sign(viewport.Position.Y - row.Position.Y) - viewport.Position.Y) <= half,
            $"the hammer speed row at {row.Position.Y} is not whole in the viewport around {viewport.Position.Y} ± {half}");

        // The stuck entry is still in the map, so closing the list must bring the notice back; the
        // vehicle list must then hide it in the same way.
        s.ComponentList.OnPullClick();
        s.Frame();
        Assert.True(notice.panel.ActiveSelf);
        s.CarList.OnPushClick();
        s.Frame();
        Assert.False(notice.panel.ActiveSelf);
        s.CarList.OnPullClick();
        // Taking the entry out is what ends the stop. With both lists closed by now, the notice
        // can only be hidden because the cause is gone.
        controller.hammerFullAreas.FullMap.Remove(stuck);
        s.Frame(2);
        Assert.False(GameController.Ins.IsStopHammer);
        Assert.False(notice.panel.ActiveSelf);
    }

    [Fact]
    public void The_notice_speaks_the_language_chosen_while_it_shows()
    {
        using var s = new ScreensFixture();
        var notice = Notice(s);
        var controller = s.Stage.Find("Crusher/FullAreas")!.GetComponent<FullAreaController>()!;
        controller.madeFullAreas[0].FullMap[new SceneObject(s.Stage, "Stuck")] = 5f;
        s.Frame(2);
        string english = Message(notice);
        try
        {
            s.Main.settingsDialog.OnLanguageClick(LanguageEnum.zh);
            s.Frame();
            // The text must differ from the English one and also equal the lookup in the new
            // language, so neither a stale label nor a wrong key passes.
            Assert.NotEqual(english, Message(notice));
            Assert.Equal(LocalizedUtil.ToLocalized(LString.full_made), Message(notice));
        }
        finally
        {
            // The language is read through static calls, so English is put back even when an
            // assertion fails, or later tests could read Chinese texts.
            s.Main.settingsDialog.OnLanguageClick(LanguageEnum.en);
        }
    }
}
