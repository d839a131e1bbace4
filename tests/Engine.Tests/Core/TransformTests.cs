/*
 * Checks the arithmetic between local and world poses in a tree of scene objects. Each test builds
 * a small parent and child on a fresh stage, sets values on one side, and reads the other side
 * back. Near compares vectors within a small distance, because rotation by sine and cosine leaves
 * rounding errors; angles are compared to three decimals for the same reason.
 */
using System.Numerics;
using Crusher.Engine.Core;

namespace Crusher.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_composes_parent_position_rotation_and_scale()
    {
        var stage = TestStage.Create();
        var parent = new SceneObject(stage, "p") { LocalPosition = new(10, 0), LocalRotation = 90, LocalScale = new(2, 2) };
        var child = new SceneObject("c", parent) { LocalPosition = new(1, 0), LocalRotation = 30 };
        // Scale comes first, then rotation, then translation: (1,0) doubles to (2,0), turns by 90
        // degrees to (0,2), and moves by (10,0) to (10,2). The angles add up to 120.
        Near(new Vector2(10, 2), child.Position);
        Assert.Equal(120f, child.Rotation, 3);
        Near(new Vector2(2, 2), child.LossyScale);

        // Moving the parent moves the cached child.
        parent.LocalPosition = new(0, 0);
        Near(new Vector2(0, 2), child.Position);
    }

    [Fact]
    public void Setting_world_values_under_a_parent_computes_the_local_ones()
    {
        var stage = TestStage.Create();
        var parent = new SceneObject(stage, "p") { LocalPosition = new(5, 5), LocalRotation = 45 };
        // The offset from the parent is (0,2); turned back by 45 degrees it gives a local position
        // near (1.41, 1.41), and the local rotation is 50 - 45 = 5.
        var child = new SceneObject("c", parent) { Position = new(5, 7), Rotation = 50 };
        Near(new Vector2(5, 7), child.Position);
        Assert.Equal(5f, child.LocalRotation, 3);
        Near(new Vector2(5, 7), parent.TransformPoint(child.LocalPosition));
        Near(child.LocalPosition, parent.InverseTransformPoint(new Vector2(5, 7)));
    }

    [Fact]
    public void Negative_scale_mirrors_positions_and_turns()
    {
        var stage = TestStage.Create();
        var mirror = new SceneObject(stage, "m") { LocalScale = new(-1, 1) };
        var child = new SceneObject("c", mirror) { LocalPosition = new(3, 1), LocalRotation = 20 };
        // A scale of -1 on x flips (3,1) to (-3,1) and reverses the sense of turning, so a local
        // 20 reads as -20 in the world.
        Near(new Vector2(-3, 1), child.Position);
        Assert.Equal(-20f, child.Rotation, 3);
        Assert.Equal(-1f, child.MirrorSign);

        // The setter must undo the mirror as well: a world rotation of -50 is stored as a local
        // 50.
        child.Rotation = -50;
        Assert.Equal(50f, child.LocalRotation, 3);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_asked_not_to()
    {
        var stage = TestStage.Create();
        var a = new SceneObject(stage, "a") { LocalPosition = new(1, 1), LocalRotation = 10 };
        var b = new SceneObject(stage, "b") { LocalPosition = new(-4, 2), LocalRotation = -30, LocalScale = new(2, 2) };
        var child = new SceneObject("c", a) { LocalPosition = new(1, 0) };
        var before = child.Position;
        // To hold its world pose under b, the child needs a local rotation of 10 - (-30) = 40 and
        // a local scale of one half, which cancels b's scale of 2.
        child.SetParent(b);
        Near(before, child.Position);
        Assert.Equal(10f, child.Rotation, 3);
        Near(new Vector2(1, 1), child.LossyScale);

        // Here the local values stay as they are and the world pose follows from the new parent.
        child.SetParent(a, keepWorldPose: false);
        Assert.Same(a, child.Parent);
        Near(a.TransformPoint(child.LocalPosition), child.Position);
    }

    [Fact]
    public void Parenting_into_its_own_subtree_is_refused()
    {
        var stage = TestStage.Create();
        var a = new SceneObject(stage, "a");
        var b = new SceneObject("b", a);
        // Object b is already below a, so accepting this would close a loop and leave both without
        // a path to a root.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }
}
