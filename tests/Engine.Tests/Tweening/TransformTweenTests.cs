/*
 * Checks the tweens that move, turn, scale, punch and fade scene objects, and the plain value
 * tweens beside them. Each test starts tweens through extension methods or the Tween factories,
 * lets TweenFixture run the frames they need, and reads the object back. Checks in mid-flight use
 * a linear ease or a known easing value, so that the expected number can be worked out by hand.
 * World and local forms are told apart by giving the parent an offset, a scale or a rotation.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Tweening;
using static Crusher.Engine.Tests.Tweening.TweenFixture;

namespace Crusher.Engine.Tests.Tweening;

public class TransformTweenTests
{
    [Fact]
    public void Moves_reach_their_targets_in_world_and_local_space()
    {
        var f = new TweenFixture();
        // The offset and scale make the child's world and local positions differ: world (3, 4) is
        // local ((3 - 10) / 2, 4 / 2) = (-3.5, 2).
        f.Target.LocalPosition = new Vector2(10, 0);
        f.Target.LocalScale = new Vector2(2, 2);
        var child = new SceneObject("child", f.Target);
        var other = new SceneObject(f.Stage, "other");

        child.MoveTo(new Vector2(3, 4), 0.5f);
        other.MoveLocalTo(new Vector2(-1, 2), 0.5f);
        f.Seconds(0.5f);

        Near(new Vector2(3, 4), child.Position);
        Near(new Vector2(-3.5f, 2), child.LocalPosition);
        Assert.Equal(new Vector2(-1, 2), other.LocalPosition);
    }

    [Fact]
    public void A_move_is_halfway_at_half_time_with_a_linear_ease()
    {
        var f = new TweenFixture();
        f.Target.MoveTo(new Vector2(2, -4), 1f).WithEase(Ease.Linear);
        f.Seconds(0.5f);
        Near(new Vector2(1, -2), f.Target.Position);
    }

    [Fact]
    public void Single_axis_moves_leave_the_other_axis_to_others()
    {
        var f = new TweenFixture();
        // Both moves run at once on one object. If either wrote the whole position, it would
        // overwrite the other's axis.
        f.Target.MoveXTo(4, 1f);
        f.Target.MoveYTo(-2, 0.5f);
        f.Seconds(1f);
        Assert.Equal(new Vector2(4, -2), f.Target.Position);

        // A local y move under a moved parent keeps the child's local x.
        var child = new SceneObject("child", f.Target) { LocalPosition = new Vector2(7, 0) };
        // The parent now stands at (4, -2), so mixing up world and local values here would show in
        // the result.
        child.MoveLocalYTo(3, 0.5f);
        child.MoveLocalXTo(1, 0.5f);
        f.Seconds(0.5f);
        Assert.Equal(new Vector2(1, 3), child.LocalPosition);
    }

    [Fact]
    public void A_move_starts_from_where_the_object_is_when_its_delay_ends()
    {
        var f = new TweenFixture();
        f.Target.MoveXTo(10, 1f).WithDelay(0.5f).WithEase(Ease.Linear);
        f.Seconds(0.25f);
        Assert.Equal(0f, f.Target.Position.X);
        // Moved by hand during the delay, which still has 0.25 s to go.
        f.Target.Position = new Vector2(6, 1);
        f.Seconds(0.25f + 0.5f);
        // The move starts at 6, not 0, and after 0.5 s has covered half the way to 10. The y of 1
        // stays, as only x is driven.
        Near(new Vector2(8, 1), f.Target.Position);
    }

    [Fact]
    public void A_jump_hops_the_given_height_above_the_path_and_lands_exactly()
    {
        var f = new TweenFixture();
        // The end lies at the same height as the start, so y shows the hops alone.
        var target = new Vector2(4, 0);
        f.Target.JumpTo(target, 1f, 2, 1f).WithEase(Ease.Linear);
        var heights = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            f.Frames(1);
            heights.Add(f.Target.Position.Y);
        }

        // After all 60 frames the landing is compared exactly, without the tolerance used for the
        // crests.
        Assert.Equal(target, f.Target.Position);
        // Two crests of height 1 at a quarter and three quarters, touching down in between.
        Near(1f, heights[14]);
        // Index n holds the state after n + 1 frames, so 14, 29 and 44 are 0.25, 0.5 and 0.75 s.
        Near(0f, heights[29]);
        Near(1f, heights[44]);
        Assert.Equal(0f, heights[59]);
        Assert.All(heights, h => Assert.InRange(h, -1e-5f, 1f + 1e-5f));
    }

    [Fact]
    public void A_punch_reaches_its_vector_first_and_ends_where_it_started()
    {
        var f = new TweenFixture();
        // A start away from zero shows that the punch is added to the resting position and does
        // not replace it.
        f.Target.LocalPosition = new Vector2(5, 5);
        // 1 vibration: three half swings, so the first crest is at 1/6 of the time.
        f.Target.Punch(new Vector2(0.3f, 0), 0.6f, vibrations: 1, elasticity: 1f);
        var xs = new List<float>();
        for (int i = 0; i < 36; i++)
        {
            f.Frames(1);
            xs.Add(f.Target.LocalPosition.X - 5f);
        }

        // Index 5 is the sixth of 36 frames, one sixth of the time. The maximum below shows that
        // no later crest goes higher.
        Near(0.3f, xs[5]);
        Near(0.3f, xs.Max());
        Assert.True(xs.Min() < -0.1f, "an elastic punch swings back past its rest");
        Assert.Equal(new Vector2(5, 5), f.Target.LocalPosition);
    }

    [Fact]
    public void A_punch_without_elasticity_never_swings_back_past_its_rest()
    {
        var f = new TweenFixture();
        f.Target.PunchScale(new Vector2(0.5f, 0.5f), 0.5f, vibrations: 3, elasticity: 0f);
        // Starts at the largest float, so the first frame's scale replaces it.
        float lowest = float.MaxValue;
        for (int i = 0; i < 30; i++)
        {
            f.Frames(1);
            lowest = MathF.Min(lowest, f.Target.LocalScale.X);
        }
        Assert.True(lowest >= 1f - 1e-6f, $"scale fell to {lowest}");
        Assert.Equal(Vector2.One, f.Target.LocalScale);
    }

    /// <summary>
    /// The halfway angle shows which way the turn went. From 170 to -170 is 20 degrees up through
    /// 180, not 340 down. A half turn, as from 0 to 180, goes up, and 0 to 540 counts as the same
    /// half turn. From 90 to -270 there is nothing to turn, so the angle stays at 90.
    /// </summary>
    [Theory]
    [InlineData(170f, -170f, 180f)]
    [InlineData(-170f, 170f, -180f)]
    [InlineData(10f, 350f, 0f)]
    [InlineData(350f, 10f, 360f)]
    [InlineData(0f, 180f, 90f)]
    [InlineData(0f, 540f, 90f)]
    [InlineData(90f, -270f, 90f)]
    public void A_rotation_turns_the_shortest_way(float from, float to, float halfway)
    {
        var f = new TweenFixture();
        f.Target.Rotation = from;
        f.Target.RotateTo(to, 1f).WithEase(Ease.Linear);
        f.Seconds(0.5f);
        Near(halfway, f.Target.Rotation, 1e-3f);
        f.Seconds(0.5f);
        // The end is the number that was asked for, not its equal reached by the short turn: 0 to
        // 540 passes 90 at halfway but ends on 540.
        Assert.Equal(to, f.Target.Rotation);
    }

    [Fact]
    public void A_direct_rotation_turns_through_every_degree()
    {
        var f = new TweenFixture();
        // By the shortest way 720 would equal 0 and nothing would turn; Direct goes through both
        // full turns.
        f.Target.RotateLocalTo(720f, 1f, RotationPath.Direct).WithEase(Ease.Linear);
        f.Seconds(0.5f);
        Near(360f, f.Target.LocalRotation, 1e-3f);
    }

    [Fact]
    public void A_world_rotation_under_a_turned_parent_ends_on_the_world_angle()
    {
        var f = new TweenFixture();
        f.Target.LocalRotation = 30f;
        var child = new SceneObject("child", f.Target);
        child.RotateTo(-150f, 0.5f);
        f.Seconds(0.5f);
        Near(-150f, child.Rotation, 1e-3f);
        // The parent adds 30, so the local angle is -150 - 30 = -180.
        Near(-180f, child.LocalRotation, 1e-3f);
    }

    [Fact]
    public void Scales_and_fades_reach_their_targets()
    {
        var f = new TweenFixture();
        var ring = new FakeAlpha(f.Target, alpha: 0f);
        f.Target.ScaleTo(1.2f, 0.1f).WithEase(Ease.InQuart);
        ring.FadeTo(1f, 0.1f).WithEase(Ease.Linear);
        f.Frames(3);
        // Three of six frames is half time, where InQuart gives 0.5^4 = 0.0625 of the 0.2 growth.
        Near(1f + 0.2f * 0.0625f, f.Target.LocalScale.X);
        Near(0.5f, ring.Alpha);
        f.Frames(3);
        Assert.Equal(new Vector2(1.2f), f.Target.LocalScale);
        Assert.Equal(1f, ring.Alpha);
    }

    [Fact]
    public void Value_tweens_read_their_start_through_the_getter()
    {
        var f = new TweenFixture();
        var box = new Box { Value = 4f };
        var point = new Vector2(1, 1);
        Tween.Float(box.Get, box.Set, 0f, 1f).WithEase(Ease.InOutSine);
        Tween.Vector(() => point, v => point = v, new Vector2(3, -1), 1f).WithEase(Ease.Linear);
        f.Seconds(0.25f);
        // InOutSine at a quarter is (1 - cos(45°)) / 2 = 0.1464466, the share of the way from 4 to
        // 0 already covered.
        Near(4f * (1f - 0.1464466f), box.Value);
        Near(new Vector2(1.5f, 0.5f), point);
        f.Seconds(0.75f);
        Assert.Equal((0f, new Vector2(3, -1)), (box.Value, point));
    }

    /// <summary>
    /// The checks run in the call that makes the tween, so the error reaches the caller and not a
    /// later frame.
    /// </summary>
    [Fact]
    public void Bad_arguments_are_refused_before_anything_runs()
    {
        var f = new TweenFixture();
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Target.MoveTo(Vector2.One, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Target.MoveTo(Vector2.One, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Target.JumpTo(Vector2.One, 1f, 0, 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Target.Punch(Vector2.One, 1f, -1));
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Target.Punch(Vector2.One, 1f, 1, 1.5f));
        Assert.Throws<ArgumentNullException>(() => Tween.Float(null!, _ => { }, 1f, 1f));
        // The cast picks the extension method, which receives the null as its argument and has to
        // check it itself.
        Assert.Throws<ArgumentNullException>(() => ((IAlphaTarget)null!).FadeTo(0f, 1f));
        // A refused call must leave nothing behind in the runner.
        Assert.Equal(0, f.Runner.Count);
        f.Frames(2);
    }
}
