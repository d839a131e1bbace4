/*
 * Checks that contact and overlap callbacks stay balanced when bodies, colliders or handlers come
 * and go while the world runs. Most tests put a ContactLog or TouchCounter on one or both sides of
 * a contact, change something between steps or inside a callback, and then compare the recorded
 * events. The rule behind the expected values is that an object taken out of the world hears no
 * end itself, while its partners hear one. A separate helper drops many bodies on a single point
 * and watches for a hang.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Physics;

namespace Crusher.Engine.Tests.Physics;

/// <summary>Counts begins minus ends per other object, like the game's contact counters.</summary>
public sealed class TouchCounter : SceneComponent, IContactHandler, ITriggerHandler
{
    /// <summary>
    /// Back at zero when every begin has had its end; a lost end leaves it too high and a doubled
    /// one takes it below zero.
    /// </summary>
    public int Touching { get; private set; }
    /// <summary>
    /// Does not go down, so together with Touching it tells a contact that lasted from one that
    /// ended and began again.
    /// </summary>
    public int Begins { get; private set; }

    public void OnContactBegin(in ContactEvent contact) { Touching++; Begins++; }
    public void OnContactEnd(in ContactEvent contact) => Touching--;
    public void OnTriggerBegin(in ContactEvent overlap) { Touching++; Begins++; }
    public void OnTriggerEnd(in ContactEvent overlap) => Touching--;
}

public class LifecycleContactTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Deactivating_or_destroying_a_body_in_contact_ends_it_for_the_other_side_only(bool destroy)
    {
        var s = new PhysicsScene();
        var floor = s.Floor();
        var floorLog = floor.AddComponent<ContactLog>();
        // The area spans y 0 to 1 and the box starts at 0.5 to 1.5, so they overlap before the box
        // has fallen to the floor. That is why enter:area comes before begin:floor.
        var area = s.Box("area", new Vector2(0f, 0.5f), new Vector2(3f, 1f), kind: null, trigger: true);
        var areaLog = area.AddComponent<ContactLog>();
        areaLog.RecordStays = false;
        var box = s.Box("box", new Vector2(0f, 1f), Vector2.One);
        var boxLog = box.AddComponent<ContactLog>();
        boxLog.RecordStays = false;
        s.Steps(60);
        Assert.Equal(["enter:area", "begin:floor"], boxLog.Lines);

        if (destroy) box.Destroy();
        else box.SetActive(false);
        s.Steps(2);
        Assert.Equal(["begin:box", "end:box"], floorLog.Lines);
        Assert.Equal(["enter:box", "exit:box"], areaLog.Lines);
        // Unchanged from before the removal: the box's own handlers get no end:floor or exit:area.
        Assert.Equal(["enter:area", "begin:floor"], boxLog.Lines);
        Assert.Equal(0, s.World.TouchingPairCount);
        // Stays are counted even though they are not written to Lines, so an overlap that outlived
        // its box would show up here.
        int stays = areaLog.Stays;
        s.Steps(5);
        Assert.Equal(stays, areaLog.Stays);
        // A destroyed object cannot be brought back, so the rest applies to the deactivated case.
        if (destroy) return;

        // Back in the world where it was: contacts begin again.
        box.SetActive(true);
        s.Steps(3);
        Assert.Equal(["begin:box", "end:box", "begin:box"], floorLog.Lines);
        // Two begins per partner with no end between them, so a handler on a reused object cannot
        // rely on ends to reset its own count.
        Assert.Equal(["enter:area", "begin:floor", "enter:area", "begin:floor"], boxLog.Lines);
    }

    [Fact]
    public void A_handler_that_deactivates_its_own_object_on_begin_leaves_the_other_side_balanced()
    {
        var s = new PhysicsScene();
        var collector = s.Box("collector", Vector2.Zero, new Vector2(4f, 1f), kind: null, trigger: true);
        var counter = collector.AddComponent<TouchCounter>();
        var blocks = new List<SceneObject>();
        for (int i = 0; i < 5; i++)
        {
            // X runs from -1.2 to 1.2, inside the four-unit-wide area, and each block starts one
            // unit higher than the last, so they arrive at different steps.
            var b = s.Box("block" + i, new Vector2(i * 0.6f - 1.2f, 2f + i), new Vector2(0.4f, 0.4f));
            b.Add(new FreeOnEnter());
            blocks.Add(b);
        }
        s.Steps(100);
        Assert.All(blocks, b => Assert.False(b.ActiveSelf));
        Assert.Equal(5, counter.Begins);
        // Each block left the world in the middle of its own begin, and the collector still got
        // one end for each.
        Assert.Equal(0, counter.Touching);
    }

    private sealed class FreeOnEnter : SceneComponent, ITriggerHandler
    {
        /// <summary>
        /// Runs while the begin is being delivered, which is the case under test. The end callback
        /// is left to the interface's default.
        /// </summary>
        public void OnTriggerBegin(in ContactEvent overlap) => Object.SetActive(false);
    }

    [Fact]
    public void A_compound_body_reports_one_begin_and_one_end_per_pair_of_colliders()
    {
        var s = new PhysicsScene();
        var floor = s.Floor();
        var floorCount = floor.AddComponent<TouchCounter>();
        // Inactive until the body, the counter and all three parts are in place, so the colliders
        // enter the world together.
        var car = new SceneObject(s.Stage, "car", active: false) { Position = new Vector2(0f, 2f) };
        car.Add(new Body());
        var carCount = car.AddComponent<TouchCounter>();
        foreach (var x in new[] { -1f, 0f, 1f })
        {
            // Parts 0.9 wide set one unit apart leave gaps of 0.1, so each makes its own pair with
            // the floor.
            var part = new SceneObject("part", car) { LocalPosition = new Vector2(x, 0f) };
            part.Add(new BoxCollider { Size = new Vector2(0.9f, 0.5f) });
        }
        car.SetActive(true);

        s.Steps(100);
        Assert.Equal(3, floorCount.Touching);
        // The counter sits on the car, not on the parts: contacts of child colliders are reported
        // to the object that holds the body.
        Assert.Equal(3, carCount.Touching);

        car.SetActive(false);
        s.Steps(1);
        Assert.Equal(0, floorCount.Touching);
        // Still three, so no pair ended and began again while the car settled.
        Assert.Equal(3, floorCount.Begins);
    }

    [Fact]
    public void Destroying_a_tooth_of_a_wheel_ends_its_contacts_and_a_new_tooth_begins_them()
    {
        var s = new PhysicsScene();
        var wheel = new SceneObject(s.Stage, "wheel");
        // Kinematic and given no velocity, so the wheel stays put and its tooth acts as a shelf
        // with its top at 1.15.
        wheel.Add(new Body { Kind = BodyKind.Kinematic });
        var tooth = new SceneObject("tooth", wheel) { LocalPosition = new Vector2(0f, 1f) };
        tooth.Add(new BoxCollider { Size = new Vector2(2f, 0.3f) });
        var block = s.Box("block", new Vector2(0f, 1.6f), new Vector2(0.4f, 0.4f));
        var counter = block.AddComponent<TouchCounter>();
        s.Steps(30);
        Assert.Equal(1, counter.Touching);

        // The replacement is added before the next step, so the block has no time to fall past.
        tooth.Destroy();
        var next = new SceneObject("tooth2", wheel) { LocalPosition = new Vector2(0f, 1f) };
        next.Add(new BoxCollider { Size = new Vector2(2f, 0.3f) });
        s.Steps(30);
        Assert.Equal(1, counter.Touching);
        // Two begins with one still touching means the destroyed tooth gave exactly one end.
        Assert.Equal(2, counter.Begins);
        // The block rests at about 1.15 + 0.2 = 1.35; a lower centre would mean it slipped through
        // during the swap.
        Assert.True(block.Position.Y > 1.1f);
    }

    [Fact]
    public Task Thirty_parts_spawned_at_one_point_separate_and_the_step_never_hangs() => SpawnThirtyAtOnePoint(continuous: false);

    internal static async Task SpawnThirtyAtOnePoint(bool continuous, int count = 30)
    {
        var s = new PhysicsScene();
        s.World.ContinuousCollision = continuous;
        s.Floor(width: 40f);
        var parts = new List<SceneObject>();
        // Runs on a pool thread so that an endless step fails the test instead of blocking it. The
        // timeout does not stop the thread, it only stops waiting for it.
        var run = Task.Run(() =>
        {
            for (int i = 0; i < count; i++)
            {
                int shape = i % 3;
                parts.Add(shape switch
                {
                    0 => s.Box("part" + i, new Vector2(1f, 3f), new Vector2(0.5f, 0.3f)),
                    1 => s.Circle("part" + i, new Vector2(1f, 3f), 0.25f),
                    _ => s.Box("part" + i, new Vector2(1f, 3f), new Vector2(0.2f, 0.2f)),
                });
            }
            s.Steps(300);
        });
        var first = await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(30)));
        Assert.True(first == run, "stepping hung");
        // WhenAny does not throw when the finished task has failed; awaiting the run brings out
        // any exception from building or stepping.
        await run;

        // Holds exact positions, so two parts left on the very same point would make the count
        // fall short.
        var positions = new HashSet<Vector2>();
        foreach (var p in parts)
        {
            Assert.True(float.IsFinite(p.Position.X) && float.IsFinite(p.Position.Y));
            // No part may be pushed below the floor's surface or end up above the height it was
            // spawned at.
            Assert.InRange(p.Position.Y, 0f, 3f);
            positions.Add(p.Position);
        }
        Assert.Equal(count, positions.Count);
        // Nothing stays stacked in a column above the spawn point.
        Assert.True(parts.FindAll(p => p.Position.Y > 1.5f).Count < 3);
    }
}

public class HandlerChangeTests
{
    [Fact]
    public void Handlers_added_or_removed_after_contacts_began_hear_exactly_the_later_ones()
    {
        var s = new PhysicsScene();
        s.Floor();
        var box = s.Box("box", new Vector2(0f, 0.6f), Vector2.One);
        var first = box.AddComponent<ContactLog>();
        s.Steps(30);
        Assert.Equal(["begin:floor"], first.Lines);

        // Added once the object's handlers were looked up: heard from the next contact on.
        var late = box.AddComponent<ContactLog>();
        // Going out of the world and back is what produces a fresh begin; a contact that merely
        // lasts would give the late handler nothing to hear.
        box.SetActive(false);
        s.Steps(1);
        box.SetActive(true);
        s.Steps(30);
        Assert.Equal(["begin:floor"], late.Lines);
        Assert.Equal(["begin:floor", "begin:floor"], first.Lines);

        // Removed: hears nothing more, while the one after it in the list still does.
        first.Destroy();
        box.SetActive(false);
        s.Steps(1);
        box.SetActive(true);
        s.Steps(30);
        Assert.Equal(["begin:floor", "begin:floor"], first.Lines);
        Assert.Equal(["begin:floor", "begin:floor"], late.Lines);
    }

    [Fact]
    public void A_handler_that_adds_a_handler_while_hearing_a_begin_is_followed_by_it()
    {
        var s = new PhysicsScene();
        s.Floor();
        var box = s.Box("box", new Vector2(0f, 0.6f), Vector2.One);
        var adder = box.AddComponent<AddOnBegin>();
        s.Steps(30);
        // The list as it stands when delivery reaches a place is the one walked, as before any caching.
        Assert.NotNull(adder.Added);
        Assert.Equal(["begin:floor"], adder.Added!.Lines);
    }

    private sealed class AddOnBegin : SceneComponent, IContactHandler
    {
        public ContactLog? Added { get; private set; }

        /// <summary>
        /// The first begin adds the log and later ones leave it alone. The new log joins the list
        /// while it is being walked, so it hears this same begin.
        /// </summary>
        public void OnContactBegin(in ContactEvent contact) => Added ??= Object.AddComponent<ContactLog>();
        public void OnContactEnd(in ContactEvent contact) { }
    }
}
