/*
 * Checks how vehicles that linger in a full area stop the machine and how the stop is lifted. The
 * tests place a vehicle in or near an area, run the scene past the 4 second limit and read the
 * stop flags on the GameController. Each area keeps its vehicles in FullMap, keyed by object with
 * a time as the value, which two of the tests use directly.
 */
using System.Numerics;
using Crusher.Engine.Physics;
using Crusher.Game.Simulation.Blocks;
using Crusher.Game.Simulation.Factories;
using Crusher.Game.Simulation.FullAreas;

namespace Crusher.Game.Tests.CrusherScene;

public class FullAreaTests
{
    [Fact]
    public void A_vehicle_kept_in_a_made_area_for_4_seconds_stops_production_until_it_is_gone()
    {
        using var f = new CrusherFixture();
        f.Data.Car1Level.Value = 1;
        var factory = Factorys.Ins.GetFactory(1);
        var area = f.Stage.Find("Crusher/FullAreas/MadeArea0")!;
        // Kind 2 blocks while kind 1 is the one produced, so MadeCount of factory 1 is not touched
        // by the blocker. Floating keeps it in the area for the whole wait.
        var blocker = f.Float(2, area.Position + new Vector2(3.4f, 0.6f));

        f.Seconds(3.8);
        Assert.False(f.Game.IsStopMade);
        // The two waits bracket the limit: 3.8 s is short of 4 s, 4.2 s is past it.
        f.Seconds(0.4);
        Assert.True(f.Game.IsStopMade);
        Assert.True(f.Game.madeWarning[0].ActiveSelf);
        Assert.False(f.Game.IsStopHammer);
        Assert.Equal(0f, factory.CurrentSpeed);
        int made = factory.MadeCount;
        // At the first made speed of 0.2 a second, ten seconds would otherwise release about two
        // vehicles.
        f.Seconds(10);
        Assert.Equal(made, factory.MadeCount);
        Assert.True(f.Game.ActualGearSpeed > 0f);

        ObjectPool.Instance.Free(blocker.Object);
        f.Frames(3);
        Assert.False(f.Game.IsStopMade);
        Assert.False(f.Game.madeWarning[0].ActiveSelf);
        // The timer kept running through the stop: the first vehicle leaves at once.
        Assert.Equal(made + 1, factory.MadeCount);
    }

    [Fact]
    public void A_vehicle_tapped_to_pieces_in_a_made_area_lifts_the_stop_on_the_next_frame()
    {
        using var f = new CrusherFixture();
        var area = f.Stage.Find("Crusher/FullAreas/MadeArea0")!;
        var at = area.Position + new Vector2(3.4f, 0.6f);
        f.Float(2, at);
        f.Seconds(4.2);
        Assert.True(f.Game.IsStopMade);
        // Tap runs one frame after the press and one after the release, so the stop must be gone
        // by the time it returns.
        f.Tap(at);
        Assert.False(f.Game.IsStopMade);
    }

    [Fact]
    public void An_entry_of_an_inactive_object_is_stale_and_is_removed_without_a_stop()
    {
        using var f = new CrusherFixture();
        var controller = f.Stage.Find("Crusher/FullAreas")!.GetComponent<FullAreaController>()!;
        var gone = f.Float(1, new Vector2(2.5f, 16.3f));
        ObjectPool.Instance.Free(gone.Object);
        // 5 s is over the 4 s limit, so this entry would stop the hammers if the controller
        // counted it before checking that its object is active.
        controller.hammerFullAreas.FullMap[gone.Object] = 5f;
        f.Frames(1);
        Assert.False(f.Game.IsStopHammer);
        Assert.Empty(controller.hammerFullAreas.FullMap);
    }

    [Theory]
    [InlineData(-1f, 500f, 5.6f)]
    [InlineData(1f, 500f, 5.6f)]
    [InlineData(-1f, 200f, 5.2f)]
    public void A_vehicle_pressed_hard_onto_a_slope_ends_in_the_hopper_not_caught_under_it(float side, float weight, float x)
    {
        // A crowded machine presses vehicles onto the slopes with hundreds of times their weight; through a thin
        // band they were caught above the inner wall, reaching into the made area, and production stopped for good.
        using var f = new CrusherFixture();
        f.Data.Car11Level.Value = 1;
        var tanker = f.Spawn(11, new Vector2(side * x, 14.4f));
        var body = tanker.GetComponent<Body>()!;
        body.GravityScale = weight;
        f.Seconds(1.5);
        body.GravityScale = 1f;
        // Ten seconds at normal weight is well over the 4 s limit, so a tanker caught in the made
        // area would have stopped production by now.
        f.Seconds(10);
        var area = f.Stage.Find("Crusher/FullAreas/MadeArea0")!.GetComponent<FullArea>()!;
        Assert.False(f.Game.IsStopMade);
        Assert.DoesNotContain(tanker.Object, area.FullMap.Keys);
    }
}
