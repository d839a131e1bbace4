/*
 * Checks what breaks vehicles and their parts: wheel teeth, hammers and taps, and what each way of
 * breaking adds to the counters. Tests place a block in a CrusherFixture, step frames so that
 * contacts and input are processed, then look at whether the block is still active. A broken block
 * goes inactive, and its pieces are found under the scene root. DestroyCount follows vehicles
 * broken by the machine and ClickDestroyCount those broken by taps, so tests often check that the
 * other counter, or both, stayed put.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Physics;
using Crusher.Engine.Rendering;
using Crusher.Game.Simulation.Blocks;
using Crusher.Game.Simulation.Machines;
using Crusher.Game.Simulation.Scene;

namespace Crusher.Game.Tests.CrusherScene;

public class BreakageTests
{
    [Fact]
    public void A_vehicle_lying_on_a_tooth_breaks_at_once_and_counts()
    {
        using var f = new CrusherFixture();
        var tooth = HighestTooth(f);
        var car = f.Float(1, tooth.Object.Position + new Vector2(0f, 0.1f));
        f.Frames(1);
        Assert.False(car.Object.ActiveSelf);
        Assert.Equal(1, f.Data.DestroyCount.Value);
    }

    [Fact]
    public void A_vehicle_breaks_into_its_components_and_they_into_nine_debris_carrying_its_kind()
    {
        using var f = new CrusherFixture();
        var car = f.Float(6, new Vector2(2.5f, 16.3f));
        car.Level = 4;
        // The templates are read before Break, while the vehicle is still in use, to be compared
        // with the components that appear.
        var design = car.parts;
        var parts = new List<Block>();
        car.Break();
        f.Stage.Find(CrusherBuilder.RootName)!.GetComponentsInChildren(parts);
        var components = parts.FindAll(b => b.type == BlockType.Component);
        Assert.Equal(design.Length, components.Count);
        int debris = 0;
        foreach (var c in components)
        {
            Assert.Equal(6, c.Index);
            Assert.Equal(4, c.Level);
            debris += c.parts.Length;
            foreach (var d in c.parts)
            {
                // Debris is instantiated straight from its template and left inactive, which
                // allows its type and kind to be read without breaking the component.
                var piece = d.Instantiate(f.Stage, null, active: false).GetComponent<Block>()!;
                Assert.Equal(BlockType.Debris, piece.type);
                Assert.Equal(6, piece.Index);
                Assert.Empty(piece.parts);
            }
        }
        // The nine pieces are the total over the components, not the number in each one.
        Assert.Equal(9, debris);
        // Calling Break directly adds nothing to DestroyCount; the count comes with the machine's
        // contact, as the tooth test shows.
        Assert.Equal(0, f.Data.DestroyCount.Value);
    }

    [Fact]
    public void A_component_breaks_only_when_it_touches_a_tooth_inside_the_break_area()
    {
        using var f = new CrusherFixture();
        var car = f.Float(1, new Vector2(2.5f, 16.3f));
        var template = car.parts[0];
        // A tooth left of x = -1.2 lies outside the break area, so the part touches a tooth
        // without meeting the second condition.
        var tooth = HighestTooth(f, t => t.Object.Position.X < -1.2f);
        var onTooth = ObjectPool.Instance.Alloc(template, tooth.Object.Position + new Vector2(0f, 0.1f), f.Stage.Find(CrusherBuilder.RootName)).GetComponent<Block>()!;
        onTooth.Clear();
        // Without gravity the part stays on the tooth instead of falling or rolling into the break
        // area.
        onTooth.GetComponent<Body>()!.GravityScale = 0f;
        f.Frames(1);
        Assert.True(onTooth.Object.ActiveSelf);
        Assert.True(onTooth.touchGearCount >= 1);
        // Tooth contact alone was made, and the part survived; this separates the two conditions
        // before the next part meets both.
        Assert.Equal(0, onTooth.touchBreakAreaCount);

        var inNip = ObjectPool.Instance.Alloc(template, f.Stage.Find("Crusher/Wheels/BreakArea")!.Position, f.Stage.Find(CrusherBuilder.RootName)).GetComponent<Block>()!;
        inNip.Clear();
        inNip.GetComponent<Body>()!.GravityScale = 0f;
        // The part waits in the nip until a turning tooth reaches it, so up to 120 frames are
        // allowed rather than one.
        Assert.True(f.Host.RunUntil(() => !inNip.Object.ActiveSelf, 120), "a part in the nip was never broken by a passing tooth");
        // Breaking components leaves the count at 0, because it stands for whole vehicles.
        Assert.Equal(0, f.Data.DestroyCount.Value);
    }

    [Fact]
    public void Hammers_break_a_vehicle_only_while_closing()
    {
        using var f = new CrusherFixture();
        var hammers = Hammers.Ins;
        hammers.distance = 0.5f;
        // Waiting first for closing and then for opening stops exactly at the turn, which gives
        // the vehicle a full opening stroke to settle across both hammers.
        Assert.True(f.Host.RunUntil(() => !hammers.IsPositive, 600));
        Assert.True(f.Host.RunUntil(() => hammers.IsPositive, 600));
        // Dropped into the V of the two sloped tops just as they start to open; too wide to fall through.
        var car = f.Spawn(8, new Vector2(0f, hammers.leftHammer.Object.Position.Y + 0.9f));
        bool brokeWhileOpening = false;
        bool touchedBothWhileOpening = false;
        for (int i = 0; i < 600 && car.Object.ActiveSelf; i++)
        {
            f.Frames(1);
            // Records that the vehicle did lie on both hammers during opening. Without this proof
            // the test could pass merely because it arrived late.
            if (hammers.IsPositive && car.touchLeftHammer && car.touchRightHammer) touchedBothWhileOpening = true;
            if (!car.Object.ActiveSelf && hammers.IsPositive) brokeWhileOpening = true;
        }
        Assert.True(touchedBothWhileOpening, "the vehicle never lay across both hammers while they opened");
        Assert.False(car.Object.ActiveSelf, "the closing hammers did not break the vehicle");
        Assert.False(brokeWhileOpening);
        Assert.Equal(1, f.Data.DestroyCount.Value);
    }

    [Fact]
    public void Stopped_hammers_break_nothing_and_the_hammer_warning_shows()
    {
        using var f = new CrusherFixture();
        var area = f.Stage.Find("Crusher/FullAreas/HammerArea")!;
        // A vehicle held in the hammer area makes it count as full; after 4.2 s the hammers are
        // stopped and their warning is up.
        var blocker = f.Float(1, area.Position);
        f.Seconds(4.2);
        Assert.True(f.Game.IsStopHammer);
        Assert.True(f.Game.hammerWarning!.ActiveSelf);
        Assert.False(f.Game.madeWarning[0].ActiveSelf);
        float moved = Hammers.Ins.MovedDistance;
        var car = f.Float(10, new Vector2(0f, Hammers.Ins.leftHammer.Object.Position.Y + 1f));
        f.Seconds(2);
        // The travelled distance is compared exactly, since stopped hammers must not move at all
        // during the 2 s.
        Assert.Equal(moved, Hammers.Ins.MovedDistance);
        Assert.True(car.Object.ActiveSelf);

        // Returning the blocker to the pool empties the area, and within three frames the hammers
        // may run again.
        ObjectPool.Instance.Free(blocker.Object);
        f.Frames(3);
        Assert.False(f.Game.IsStopHammer);
        Assert.False(f.Game.hammerWarning!.ActiveSelf);
    }

    [Fact]
    public void A_tap_pressed_and_released_within_one_frame_still_breaks_the_vehicle()
    {
        using var f = new CrusherFixture();
        var car = f.Float(5, new Vector2(2.5f, 16.3f));
        f.Frames(1);
        var screen = f.Stage.GetSystem<RenderSystem>().MainCamera!.WorldToScreen(new Vector2(2.5f, 16.3f));
        // Press and release are both queued before the frame runs, so the tap would be lost if
        // input were only sampled as held or not held at the frame.
        f.Input.Down(screen).Up(screen);
        f.Frames(1);
        Assert.False(car.Object.ActiveSelf);
        Assert.Equal(1, f.Data.ClickDestroyCount.Value);
    }

    [Fact]
    public void A_tap_breaks_a_vehicle_and_counts_as_a_click_not_as_a_machine_kill()
    {
        using var f = new CrusherFixture();
        var car = f.Float(5, new Vector2(2.5f, 16.3f));
        f.Frames(1);
        f.Tap(new Vector2(2.5f, 16.3f));
        Assert.False(car.Object.ActiveSelf);
        Assert.Equal(1, f.Data.ClickDestroyCount.Value);
        Assert.Equal(0, f.Data.DestroyCount.Value);

        // Components are not smashed by a tap, but the tap answers: sparks where it hit and a push upward.
        var parts = new List<Block>();
        f.Stage.Find(CrusherBuilder.RootName)!.GetComponentsInChildren(parts);
        var component = parts.Find(b => b.type == BlockType.Component)!;
        var body = component.GetComponent<Body>()!;
        body.GravityScale = 0f;
        // A second of play lets the pieces and sparks of the first break settle; the velocity is
        // then zeroed so that any upward speed measured below comes from the tap.
        f.Seconds(1);
        body.Velocity = Vector2.Zero;
        f.Frames(1);
        var sparks = BreakEffects.Ins.sparks;
        int before = sparks.LiveCount;
        var screen = f.Stage.GetSystem<RenderSystem>().MainCamera!.WorldToScreen(component.Object.Position);
        // Only the press is sent, so sparks and push are measured on the frame of the press
        // itself; the release follows after the checks.
        f.Input.Down(screen);
        f.Frames(1);
        Assert.True(component.Object.ActiveSelf);
        Assert.Equal(1, f.Data.ClickDestroyCount.Value);
        Assert.True(sparks.LiveCount > before, "no sparks where the tap hit");
        Assert.True(body.Velocity.Y > 1f, $"the part was not pushed: {body.Velocity}");
        f.Input.Up(screen);
        f.Frames(1);
    }

    [Fact]
    public void A_tap_on_empty_space_answers_nothing()
    {
        using var f = new CrusherFixture();
        f.Frames(1);
        // The baseline is taken after a frame and compared for equality, so even a single spark
        // from an empty tap would fail.
        int sparks = BreakEffects.Ins.sparks.LiveCount;
        f.Tap(new Vector2(2.5f, 16.3f));
        Assert.Equal(sparks, BreakEffects.Ins.sparks.LiveCount);
        Assert.Equal(0, f.Data.ClickDestroyCount.Value);
    }

    [Fact]
    public void Freeing_twice_logs_the_object_without_a_record_and_changes_nothing()
    {
        using var f = new CrusherFixture();
        var car = f.Float(1, new Vector2(2.5f, 16.3f));
        ObjectPool.Instance.Free(car.Object);
        // Capture starts after the first, valid Free, so the matching line can only come from the
        // second one.
        using var log = Log.Capture();
        ObjectPool.Instance.Free(car.Object);
        Assert.Contains(log.Lines, l => l.Contains("没有记录的物体" + car.Object.Name));
        Assert.False(ObjectPool.Instance.IsHandedOut(car.Object));
    }

    /// <summary>
    /// Returns the topmost tooth under the wheels that satisfies the optional filter. At least one
    /// tooth must remain, or the index below throws.
    /// </summary>
    private static Tooth HighestTooth(CrusherFixture f, Predicate<Tooth>? where = null)
    {
        var teeth = new List<Tooth>();
        f.Stage.Find("Crusher/Wheels")!.GetComponentsInChildren(teeth);
        if (where is not null) teeth.RemoveAll(t => !where(t));
        // Comparing b with a sorts by height in descending order, which puts the highest tooth
        // first.
        teeth.Sort((a, b) => b.Object.Position.Y.CompareTo(a.Object.Position.Y));
        return teeth[0];
    }
}
