/*
 * Checks the order and number of collision callbacks that reach components. ContactLog components
 * write a line for each callback, naming the other object: begin and end for solid contacts,
 * enter, stay and exit for triggers. Folded shortens a run of equal stay lines to one line with a
 * count, so a test can check the sequence without fixing the number of steps. Scenes are built
 * first and then advanced with Steps, after which logs and positions are read.
 */
using System.Numerics;
using Crusher.Engine.Physics;

namespace Crusher.Engine.Tests.Physics;

public class ContactSequenceTests
{
    [Fact]
    public void A_box_falling_onto_a_floor_begins_once_both_ways_and_ends_when_lifted_off()
    {
        var s = new PhysicsScene();
        var floor = s.Floor();
        var floorLog = floor.AddComponent<ContactLog>();
        var box = s.Box("box", new Vector2(0f, 3f), Vector2.One);
        var boxLog = box.AddComponent<ContactLog>();

        s.Steps(150);
        Assert.Equal(["begin:floor"], boxLog.Lines);
        Assert.Equal(["begin:box"], floorLog.Lines);
        // The unit box rests with its centre half a unit above the floor's surface, so about 0.5;
        // the range leaves room for the solver's small errors.
        Assert.InRange(box.Position.Y, 0.49f, 0.53f);
        Assert.False(box.GetComponent<Body>()!.IsAwake);

        // The box is asleep by now, so setting its position must also wake it and end the contact
        // within a single step.
        box.Position = new Vector2(0f, 5f);
        s.Steps(1);
        Assert.Equal(["begin:floor", "end:floor"], boxLog.Lines);
        Assert.Equal(["begin:box", "end:box"], floorLog.Lines);
    }

    [Fact]
    public void A_box_falling_through_a_trigger_area_enters_stays_every_step_and_exits()
    {
        var s = new PhysicsScene();
        var area = s.Box("area", new Vector2(0f, 0f), new Vector2(4f, 2f), kind: null, trigger: true);
        var areaLog = area.AddComponent<ContactLog>();
        var box = s.Box("box", new Vector2(0f, 3f), new Vector2(0.5f, 0.5f));
        var boxLog = box.AddComponent<ContactLog>();

        s.Steps(120);
        var folded = boxLog.Folded();
        Assert.Equal(3, folded.Count);
        Assert.Equal("enter:area", folded[0]);
        Assert.StartsWith("stay:area x", folded[1]);
        Assert.Equal("exit:area", folded[2]);
        Assert.Equal(boxLog.Lines.Count, areaLog.Lines.Count);
        // Both sides must count the same number of stays: replacing the name in the box's line has
        // to give the area's line exactly, count included.
        Assert.Equal(["enter:box", folded[1].Replace("area", "box"), "exit:box"], areaLog.Folded());
        Assert.True(box.Position.Y < -2f, "the area stops nothing");
    }

    [Fact]
    public void A_platform_switched_to_trigger_wakes_what_rests_on_it_and_lets_it_fall_through()
    {
        var s = new PhysicsScene();
        var platform = s.Box("platform", new Vector2(0f, 0f), new Vector2(4f, 0.5f), BodyKind.Static);
        var platformLog = platform.AddComponent<ContactLog>();
        var box = s.Box("box", new Vector2(0f, 1f), Vector2.One);
        var boxLog = box.AddComponent<ContactLog>();
        s.Steps(120);
        // The box must be asleep before the switch, or the test would not show that the switch
        // wakes it.
        Assert.False(box.GetComponent<Body>()!.IsAwake);
        Assert.Equal(["begin:platform"], boxLog.Lines);

        platform.GetComponent<BoxCollider>()!.IsTrigger = true;
        s.Steps(60);
        Assert.True(box.Position.Y < -1f);
        var folded = boxLog.Folded();
        // The solid contact ends before the trigger one begins. What follows is stays, until the
        // exit comes last.
        Assert.Equal(["begin:platform", "end:platform", "enter:platform"], folded[..3]);
        Assert.Equal("exit:platform", folded[^1]);
        Assert.Equal(boxLog.Folded().Count, platformLog.Folded().Count);

        // And back: solid again, the next box lands on it.
        platform.GetComponent<BoxCollider>()!.IsTrigger = false;
        var second = s.Box("second", new Vector2(0f, 2f), Vector2.One);
        s.Steps(100);
        // The platform's top is at 0.25 and the box's half height is 0.5, so it comes to rest near
        // 0.75.
        Assert.InRange(second.Position.Y, 0.7f, 0.8f);
    }

    [Fact]
    public void Callbacks_go_to_the_collider_object_and_to_its_body_object_and_an_inactive_component_hears_nothing()
    {
        var s = new PhysicsScene();
        s.Floor();
        // Built inactive so that body, wheel and logs are in place before SetActive brings them to
        // life together.
        var body = new Crusher.Engine.Core.SceneObject(s.Stage, "car", active: false) { Position = new Vector2(0f, 2f) };
        body.Add(new Body());
        var wheel = new Crusher.Engine.Core.SceneObject("wheel", body) { LocalPosition = new Vector2(0f, -0.5f) };
        // The collider sits on the child while the Body is on the parent, so one contact concerns
        // two objects, and each must hear it once.
        wheel.Add(new CircleCollider { Radius = 0.25f });
        var bodyLog = body.AddComponent<ContactLog>();
        var wheelLog = wheel.AddComponent<ContactLog>();
        // A second log on the same object as bodyLog: the callback does arrive there, so an empty
        // list is due to this component being disabled.
        var muted = body.AddComponent<ContactLog>();
        muted.Enabled = false;
        body.SetActive(true);

        s.Steps(100);
        Assert.Equal(["begin:floor"], bodyLog.Lines);
        Assert.Equal(["begin:floor"], wheelLog.Lines);
        Assert.Empty(muted.Lines);
    }
}
