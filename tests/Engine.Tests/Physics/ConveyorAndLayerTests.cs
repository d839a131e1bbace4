/*
 * Checks how surface conveyors drive the bodies resting on them, how a collider acts when it is
 * switched between trigger and solid, and how the layer matrix filters contacts and overlaps. The
 * scene tests each build a fresh PhysicsScene, run a set number of fixed steps, then compare
 * positions, velocities or ContactLog lines with values worked out from the shapes' sizes. Shapes
 * are placed so that a resting height tells which surface held the object. One test needs no scene
 * and calls LayerMatrix directly.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Physics;

namespace Crusher.Engine.Tests.Physics;

public class ConveyorAndLayerTests
{
    // Shapes and creation order put the belt on either side of the library's contact.
    [Theory]
    [InlineData(false, false, false, 3f)]
    [InlineData(false, false, false, -3f)]
    [InlineData(false, false, true, 3f)]
    [InlineData(false, false, true, -3f)]
    [InlineData(true, false, false, 3f)]
    [InlineData(true, false, true, -3f)]
    [InlineData(false, true, false, 3f)]
    [InlineData(false, true, true, -3f)]
    [InlineData(true, true, false, -3f)]
    [InlineData(true, true, true, 3f)]
    public void A_belt_carries_what_rests_on_it_at_its_speed_whichever_side_of_the_contact_it_is(bool roundLoad, bool roundBelt, bool loadFirst, float speed)
    {
        var s = new PhysicsScene();
        SceneObject MakeLoad() => roundLoad ? s.Circle("load", new Vector2(0f, 0.5f), 0.5f) : s.Box("load", new Vector2(0f, 0.5f), Vector2.One);
        // Left null when the belt must be created first; the ??= below then makes the load, so one
        // load exists in either order.
        var load = loadFirst ? MakeLoad() : null;
        // Both belts top out at y 0 (-20 + 20 for the circle, -0.5 + 0.5 for the box), so the load
        // at height 0.5 starts out touching either one.
        var belt = roundBelt
            ? s.Circle("belt", new Vector2(0f, -20f), 20f, BodyKind.Static)
            : s.Box("belt", new Vector2(0f, -0.5f), new Vector2(40f, 1f), BodyKind.Static);
        belt.AddComponent<SurfaceConveyor>().Speed = speed;
        load ??= MakeLoad();
        var body = load.GetComponent<Body>()!;
        // A ball that is free to turn could roll on the belt instead of taking up its speed.
        if (roundLoad) body.FixedRotation = true;

        s.Steps(50);
        // On the round belt the load travels at most about 3 units round a radius of 20, so its
        // direction tilts by some 0.15 radians and the X part of its speed stays near 2.97, inside
        // the tolerance.
        Assert.Equal(speed, body.Velocity.X, 0.3f);
        Assert.Equal(MathF.Sign(speed), MathF.Sign(load.Position.X));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_belt_stopped_under_its_load_stops_carrying_it(bool switchedOff)
    {
        var s = new PhysicsScene();
        var belt = s.Box("belt", new Vector2(0f, -0.5f), new Vector2(40f, 1f), BodyKind.Static);
        var conveyor = belt.AddComponent<SurfaceConveyor>();
        conveyor.Speed = 3f;
        var load = s.Box("load", new Vector2(0f, 0.5f), Vector2.One);
        var body = load.GetComponent<Body>()!;
        s.Steps(50);
        Assert.Equal(3f, body.Velocity.X, 0.3f);

        // Disabling the component and zeroing its speed must have the same effect on a load that
        // is already moving, with nothing here waking or touching the body.
        if (switchedOff) conveyor.Enabled = false;
        else conveyor.Speed = 0f;
        s.Steps(50);
        Assert.Equal(0f, body.Velocity.X, 0.05f);
    }

    [Fact]
    public void Triggers_made_and_unmade_while_running_let_things_through_only_while_they_are_triggers()
    {
        var s = new PhysicsScene();
        s.Floor(y: -5f);
        var first = s.Box("first", new Vector2(0f, 3f), new Vector2(0.5f, 0.5f));
        var log = first.AddComponent<ContactLog>();
        // Overlap stays would otherwise be mixed into Lines and break the exact list compared
        // below.
        log.RecordStays = false;
        s.Steps(5);
        // The world had no trigger until now.
        var area = s.Box("area", Vector2.Zero, new Vector2(4f, 0.5f), kind: null, trigger: true);
        s.Steps(100);
        // The floor's top is at -5, so the small box comes to rest near -4.75.
        Assert.True(first.Position.Y < -4f, $"fell through the area: {first.Position.Y}");
        Assert.Equal(["enter:area", "exit:area", "begin:floor"], log.Lines);

        var collider = area.GetComponent<BoxCollider>()!;
        collider.IsTrigger = false;
        var second = s.Box("second", new Vector2(0f, 3f), new Vector2(0.5f, 0.5f));
        s.Steps(100);
        // The area's top at 0.25 plus the box's half height of 0.25 gives a resting centre of 0.5.
        Assert.InRange(second.Position.Y, 0.45f, 0.55f);

        collider.IsTrigger = true;
        // Nothing wakes the box by hand, so the switch back to a trigger has to release a body
        // already resting there.
        s.Steps(100);
        Assert.True(second.Position.Y < -4f, $"fell through the area made a trigger again: {second.Position.Y}");
    }

    [Fact]
    public void A_disabled_conveyor_is_a_plain_surface()
    {
        var s = new PhysicsScene();
        var belt = s.Floor();
        var conveyor = belt.AddComponent<SurfaceConveyor>();
        conveyor.Speed = 4f;
        conveyor.Enabled = false;
        var box = s.Box("box", new Vector2(0f, 0.5f), Vector2.One);
        s.Steps(50);
        // If the conveyor still acted, one second at speed 4 would carry the box far beyond this
        // tolerance.
        Assert.Equal(0f, box.Position.X, 0.01f);
    }

    [Fact]
    public void Layers_the_matrix_keeps_apart_pass_through_each_other_while_other_pairs_still_collide()
    {
        var s = new PhysicsScene();
        s.World.Layers.SetCollides(3, 4, false);
        // Set as (3, 4) and read as (4, 3): the matrix must be symmetric.
        Assert.False(s.World.Layers.Collides(4, 3));
        s.Box("floor", new Vector2(0f, -0.5f), new Vector2(20f, 1f), BodyKind.Static, layer: 4);
        var ghost = s.Box("ghost", new Vector2(-2f, 1f), Vector2.One, layer: 3);
        var solid = s.Box("solid", new Vector2(2f, 1f), Vector2.One, layer: 5);
        var ghostLog = ghost.AddComponent<ContactLog>();

        s.Steps(60);
        // The floor reaches from 0 down to -1, so a centre below -2 means the whole box has passed
        // through it.
        Assert.True(ghost.Position.Y < -2f);
        Assert.Empty(ghostLog.Lines);
        Assert.InRange(solid.Position.Y, 0.49f, 0.53f);

        // Moving an object to a layer that collides takes effect on the next step.
        var late = s.Box("late", new Vector2(0f, 1f), Vector2.One, layer: 3);
        s.Steps(5);
        late.Layer = 6;
        s.Steps(60);
        Assert.InRange(late.Position.Y, 0.49f, 0.53f);

        // Changing the matrix while running refilters live colliders.
        s.World.Layers.SetCollides(4, 6, false);
        // The box has been at rest and may be asleep; a sleeping body would hang in place even
        // with its contact filtered out, so it is woken explicitly.
        late.GetComponent<Body>()!.WakeUp();
        s.Steps(60);
        Assert.True(late.Position.Y < -1f);
    }

    [Fact]
    public void Triggers_follow_the_matrix_too()
    {
        var s = new PhysicsScene();
        s.World.Layers.SetCollides(0, 9, false);
        var area = s.Box("area", Vector2.Zero, new Vector2(4f, 4f), kind: null, trigger: true, layer: 9);
        var log = area.AddComponent<ContactLog>();
        s.Box("box", new Vector2(0f, 3f), new Vector2(0.5f, 0.5f), layer: 0);
        s.Box("seen", new Vector2(1f, 3f), new Vector2(0.5f, 0.5f), layer: 2);
        s.Steps(30);
        // This log keeps stay lines, so the test looks at the first line and at what is absent
        // rather than at the whole list.
        Assert.Equal("enter:seen", log.Lines[0]);
        Assert.DoesNotContain("enter:box", log.Lines);
    }

    [Fact]
    public void Layer_numbers_outside_0_to_31_are_refused()
    {
        var m = new LayerMatrix();
        Assert.Throws<ArgumentOutOfRangeException>(() => m.SetCollides(0, 32, false));
        Assert.Throws<ArgumentOutOfRangeException>(() => m.Collides(-1, 0));
        m.SetCollides(31, 31, false);
        // Layer 31 is the highest accepted. With its own bit cleared the mask goes from 0xFFFFFFFF
        // to 0x7FFFFFFF.
        Assert.Equal(0x7FFFFFFFu, m.MaskOf(31));
    }
}
