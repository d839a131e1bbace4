/*
 * Checks which objects the physics world finds under a point, in what order, and how triggers,
 * layer masks, child colliders and inactive objects affect the answer. Shapes overlap on purpose,
 * so the result shows which one wins. Most picks are made without running a step first.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Physics;

namespace Crusher.Engine.Tests.Physics;

public class PickingTests
{
    [Fact]
    public void Picking_finds_the_objects_under_a_point_newest_first_and_skips_triggers_unless_asked()
    {
        var s = new PhysicsScene();
        var floor = s.Box("floor", Vector2.Zero, new Vector2(10f, 1f), BodyKind.Static);
        var area = s.Box("area", Vector2.Zero, new Vector2(4f, 4f), kind: null, trigger: true);
        var crate = s.Box("crate", new Vector2(0.2f, 0f), Vector2.One, BodyKind.Kinematic, layer: 7);
        var ball = s.Circle("ball", new Vector2(-3f, 0f), 0.5f, BodyKind.Static);

        // The floor, area and crate all cover the origin, and the crate is the newest of them.
        Assert.Equal(crate, s.World.PickObject(new Vector2(0f, 0f)));
        // This point is about 0.36 from the ball's centre and also inside the floor, so the newer
        // ball wins.
        Assert.Equal(ball, s.World.PickObject(new Vector2(-3.3f, 0.2f)));
        Assert.Equal(floor, s.World.PickObject(new Vector2(4f, 0f)));
        Assert.Null(s.World.PickObject(new Vector2(0f, 1.5f)));
        Assert.Equal(area, s.World.PickObject(new Vector2(0f, 1.5f), includeTriggers: true));
        // The mask leaves out layer 7 and with it the crate; the area is passed over as a trigger,
        // which leaves the floor.
        Assert.Equal(floor, s.World.PickObject(new Vector2(0f, 0f), layerMask: ~(1u << 7)));

        var hits = new List<PickHit>();
        Assert.Equal(3, s.World.PickAll(new Vector2(0f, 0f), hits, includeTriggers: true));
        Assert.Equal([crate, area, floor], hits.ConvertAll(h => h.Object));
    }

    [Fact]
    public void A_child_collider_is_picked_as_itself_with_its_body_object_and_an_inactive_one_is_not_picked()
    {
        var s = new PhysicsScene();
        var wheel = new SceneObject(s.Stage, "wheel") { Position = new Vector2(5f, 5f) };
        wheel.Add(new Body { Kind = BodyKind.Kinematic });
        var tooth = new SceneObject("tooth", wheel) { LocalPosition = new Vector2(0f, 1f) };
        tooth.Add(new BoxCollider { Size = new Vector2(0.3f, 0.6f) });

        Assert.True(s.World.Pick(new Vector2(5f, 6f), out var hit));
        Assert.Equal(tooth, hit.Object);
        Assert.Equal(wheel, hit.BodyObject);

        // The wheel turns a quarter: the tooth follows the body after the step.
        wheel.Rotation = 90f;
        s.Steps(1);
        Assert.Null(s.World.PickObject(new Vector2(5f, 6f)));
        // A quarter turn takes the tooth's offset from (0, 1) to (-1, 0), and so from (5, 6) to
        // (4, 5).
        Assert.Equal(tooth, s.World.PickObject(new Vector2(4f, 5f)));

        tooth.SetActive(false);
        // No step runs in between, so deactivation has to take effect on picking at once.
        Assert.Null(s.World.PickObject(new Vector2(4f, 5f)));
    }
}
