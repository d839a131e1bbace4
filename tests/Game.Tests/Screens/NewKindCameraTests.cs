/*
 * Buys vehicle kind 4 in the running scene and samples the camera frame by frame, to check that
 * the view rises to the new kind's factory and comes back down, and that a touch ends the ride.
 * Both tests set Car1Level and the money before calling OnUpgradeCarClick, whose result tells
 * whether the purchase went through. The view moves while the fixture runs frames, so each check
 * follows a run of them.
 */
using Crusher.Game.Screens;
using Crusher.Game.Simulation.Factories;
using Crusher.Game.Simulation.Touch;

namespace Crusher.Game.Tests.Screens;

public class NewKindCameraTests
{
    [Fact]
    public void Unlocking_a_kind_pans_to_its_factory_then_follows_its_first_vehicle_down_to_the_hammers()
    {
        using var f = new ScreensFixture();
        f.Data.Car1Level.Value = 1;
        f.Data.Money.Value = 1e6;
        var camera = f.Stage.Find("Crusher/Camera")!;
        var touch = f.Stage.Find("Crusher/TouchController")!.GetComponent<TouchController>()!;
        var factory = Factorys.Ins.GetFactory(4);
        // The camera cannot leave its range, so the expected height is clamped to it. cameraArea.Y
        // holds the lower bound and cameraArea.X the upper one; Math.Clamp throws if they are
        // swapped.
        float factoryView = Math.Clamp(factory.Object.Position.Y, touch.cameraArea.Y, touch.cameraArea.X);
        float start = camera.Position.Y;
        Assert.True(factoryView > start + 3f, "the test needs a factory above the start view");

        f.CarList.IsPush = true;
        Assert.True(f.Main.OnUpgradeCarClick(4));
        // Bought in the list, which would hide the factory: it closes for the pan.
        Assert.False(f.CarList.IsPush);
        float highest = start, lowestAfter = float.MaxValue;
        bool reachedTop = false;
        // Up to 15 seconds at 60 frames a second, for both the way up and the way down.
        for (int frame = 0; frame < 60 * 15; frame++)
        {
            f.Frame();
            float y = camera.Position.Y;
            highest = Math.Max(highest, y);
            if (Math.Abs(y - factoryView) < 0.05f) reachedTop = true;
            // Counted from the top on: the low start view would otherwise satisfy the last check
            // without any descent.
            if (reachedTop) lowestAfter = Math.Min(lowestAfter, y);
        }
        Assert.True(reachedTop, $"the view rose to {highest}, not to the factory at {factoryView}");
        // Followed down: back at the machine, well below the factory.
        Assert.True(lowestAfter < factoryView - 5f, $"the view stayed up at {lowestAfter}");
    }

    [Fact]
    public void A_touch_during_the_follow_hands_the_view_back_to_the_player()
    {
        using var f = new ScreensFixture();
        f.Data.Car1Level.Value = 1;
        f.Data.Money.Value = 1e6;
        var follow = f.Main.GetComponent<NewKindCamera>()!;
        Assert.True(f.Main.OnUpgradeCarClick(4));
        f.Frame();
        Assert.True(follow.IsShowing);
        f.Input.Down(new(270, 480));
        f.Frame();
        f.Input.Up(new(270, 480));
        f.Frame();
        Assert.False(follow.IsShowing);
    }
}
