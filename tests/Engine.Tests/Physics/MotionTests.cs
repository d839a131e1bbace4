/*
 * Checks how poses, velocities, forces and scale pass between scene objects and their physics
 * bodies. Objects are moved either by code that sets their pose or through their Body, and the
 * tests read the result from positions, velocities or point picks. A fixed step is 0.02 seconds,
 * so 50 steps make one second and most expected numbers follow from speed times time. Angles and
 * angular velocities are in degrees.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Physics;

namespace Crusher.Engine.Tests.Physics;

/// <summary>Turns its object every fixed step, the way the game's wheels do.</summary>
public sealed class Spinner : SceneComponent
{
    public float DegreesPerSecond { get; set; }
    /// <summary>
    /// Sets the rotation directly and leaves the body's velocity alone; at 90 degrees per second
    /// one step adds 1.8 degrees.
    /// </summary>
    protected override void OnFixedStep() => Object.LocalRotation += DegreesPerSecond * Clock.FixedStep;
}

public class MotionTests
{
    [Fact]
    public void A_kinematic_wheel_turned_by_code_is_driven_by_velocity_and_its_tooth_pushes_a_box()
    {
        var s = new PhysicsScene();
        // Without gravity, the arm's push is what sets the box moving.
        s.World.Gravity = Vector2.Zero;
        var wheel = new SceneObject(s.Stage, "wheel", active: false);
        wheel.Add(new Body { Kind = BodyKind.Kinematic });
        var spinner = wheel.Add(new Spinner { DegreesPerSecond = 90f });
        // Spans x 0 to 3 from the hub, so the box at x 2 lies in its sweep.
        var arm = new SceneObject("arm", wheel) { LocalPosition = new Vector2(1.5f, 0f) };
        arm.Add(new BoxCollider { Size = new Vector2(3f, 0.3f) });
        wheel.SetActive(true);
        var box = s.Box("box", new Vector2(2f, 0.8f), new Vector2(0.5f, 0.5f));
        var boxBody = box.GetComponent<Body>()!;

        s.Steps(1);
        // The body carries the drive's angular velocity during the step and the code's pose after it.
        Assert.Equal(1.8f, wheel.Rotation, 3);
        // At 1.8 degrees the arm's centre line has risen to about 2.9 * 0.031 = 0.09 at this
        // distance.
        Assert.Equal(arm, s.World.PickObject(new Vector2(2.9f, 0.09f)));

        s.Steps(20);
        Assert.True(boxBody.Velocity.Y > 0.5f, $"the arm pushes the box up, velocity {boxBody.Velocity}");
        Assert.True(box.Position.Y > 0.85f);
        // The velocity used to drive the turn must not stay on the body between steps.
        Assert.Equal(0f, wheel.GetComponent<Body>()!.AngularVelocity);

        // A jump back to no rotation (a tooth rebuild) arrives within one step as well.
        spinner.Enabled = false;
        wheel.Rotation = 0f;
        s.Steps(1);
        Assert.Equal(arm, s.World.PickObject(new Vector2(2.9f, 0f)));
    }

    [Fact]
    public void A_kinematic_body_with_a_velocity_moves_its_object()
    {
        var s = new PhysicsScene();
        var lift = s.Box("lift", Vector2.Zero, Vector2.One, BodyKind.Kinematic);
        var body = lift.GetComponent<Body>()!;
        body.Velocity = new Vector2(0f, 2f);
        body.AngularVelocity = 45f;
        s.Steps(50);
        Assert.Equal(2f, lift.Position.Y, 2);
        Assert.Equal(45f, lift.Rotation, 1);
    }

    [Fact]
    public void Setting_a_dynamic_objects_pose_moves_its_body_and_velocity_forces_and_gravity_scale_act()
    {
        var s = new PhysicsScene();
        s.World.Gravity = new Vector2(0f, -10f);
        var a = s.Box("a", new Vector2(0f, 0f), Vector2.One);
        var floating = s.Box("floating", new Vector2(5f, 0f), Vector2.One);
        floating.GetComponent<Body>()!.GravityScale = 0f;
        var heavy = s.Box("heavy", new Vector2(10f, 0f), Vector2.One);
        heavy.GetComponent<Body>()!.GravityScale = 2f;

        s.Steps(50);
        // Falling for one second at 10 gives 0.5 * 10 * 1 = 5 units, and 10 at double gravity; the
        // tolerances leave room for the error of stepping.
        Assert.Equal(-5f, a.Position.Y, 0.3f);
        Assert.Equal(0f, floating.Position.Y, 3);
        Assert.Equal(-10f, heavy.Position.Y, 0.5f);

        a.Position = new Vector2(0f, 20f);
        var body = a.GetComponent<Body>()!;
        // A fall speed of about 10 kept from the first second would drop the box 0.2 in one step
        // and miss the 19.9 bound.
        body.Velocity = Vector2.Zero;
        s.Steps(1);
        Assert.True(a.Position.Y is < 20f and > 19.9f);

        var pushed = floating.GetComponent<Body>()!;
        pushed.AddImpulse(new Vector2(pushed.Mass * 3f, 0f));
        s.Steps(50);
        // An impulse of three times the mass gives a speed of 3, so a second later the box is at 5
        // + 3 = 8.
        Assert.Equal(8f, floating.Position.X, 0.05f);
        Assert.Equal(1f, pushed.Mass, 3);
    }

    [Fact]
    public void Scaling_an_object_rebuilds_its_shapes_and_mirroring_keeps_them_solid()
    {
        var s = new PhysicsScene();
        var wheel = new SceneObject(s.Stage, "wheel");
        wheel.Add(new Body { Kind = BodyKind.Kinematic });
        var tooth = new SceneObject("tooth", wheel) { LocalPosition = new Vector2(0f, 1f) };
        tooth.Add(new BoxCollider { Size = new Vector2(0.3f, 0.6f) });
        wheel.Add(new CircleCollider { Radius = 1f });

        wheel.LocalScale = new Vector2(2f, 2f);
        s.Steps(1);
        // The tooth now reaches from 1.4 to 2.6. Had its offset doubled but not its size, it would
        // end at 2.3 and this point would miss.
        Assert.Equal(tooth, s.World.PickObject(new Vector2(0f, 2.5f)));
        Assert.Equal(wheel, s.World.PickObject(new Vector2(1.9f, 0f)));

        // A negative scale on one axis reverses the order in which a box's corners run round it,
        // yet the tooth must still hold the falling box at 2.6 + 0.1 = 2.7.
        wheel.LocalScale = new Vector2(-2f, 2f);
        var box = s.Box("box", new Vector2(0f, 4f), new Vector2(0.2f, 0.2f));
        s.Steps(60);
        Assert.InRange(box.Position.Y, 2.6f, 2.75f);
    }
}
