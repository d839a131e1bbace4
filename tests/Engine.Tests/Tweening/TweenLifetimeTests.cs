/*
 * Checks how tweens end early and what callbacks may do to them. A tween can be stopped as it
 * stands, stopped with completion, or end because its owner was destroyed; only the second runs
 * its callbacks. Other tests stop or start tweens from inside a completion, while the runner is in
 * the middle of its update. The fixture rethrows callback errors, so an unexpected one fails the
 * test at once.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Tweening;
using static Crusher.Engine.Tests.Tweening.TweenFixture;

namespace Crusher.Engine.Tests.Tweening;

public class TweenLifetimeTests
{
    [Fact]
    public void Stop_leaves_the_value_where_it_is_and_runs_no_callback()
    {
        var f = new TweenFixture();
        int done = 0;
        var tween = f.Target.MoveXTo(1, 1f).WithEase(Ease.Linear).WhenComplete(() => done++);
        f.Seconds(0.5f);
        tween.Stop();
        f.Seconds(1f);
        Near(0.5f, f.Target.Position.X);
        Assert.Equal(0, done);
        // Stopped is not complete: both flags are false afterwards.
        Assert.False(tween.IsRunning);
        Assert.False(tween.IsComplete);
    }

    [Fact]
    public void Stop_with_complete_jumps_to_the_end_and_completes_once()
    {
        var f = new TweenFixture();
        var seen = new List<float>();
        var tween = f.Target.MoveXTo(1, 1f).WithDelay(0.5f).WhenComplete(() => seen.Add(f.Target.Position.X));
        // One frame leaves the tween inside its 0.5 s delay, so completing it has to work before
        // it has started.
        f.Frames(1);
        f.Target.Position = new Vector2(0.25f, 0);
        tween.Stop(complete: true);
        // The second call finds the tween complete and must not run the callback again, as the
        // single entry in the list shows.
        tween.Stop(complete: true);
        f.Seconds(2f);
        Assert.Equal([1f], seen);
        Assert.True(tween.IsComplete);
    }

    /// <summary>
    /// 1.5 s is the middle of the second loop. A restarting loop ends on the target, 1; a back and
    /// forth one is on its way back then and ends at 0.
    /// </summary>
    [Theory]
    [InlineData(LoopStyle.Restart, 1f)]
    [InlineData(LoopStyle.BackAndForth, 0f)]
    public void Stopping_an_endless_tween_with_complete_ends_its_current_loop(LoopStyle style, float end)
    {
        var f = new TweenFixture();
        var box = new Box();
        int done = 0;
        var tween = Tween.Float(box.Get, box.Set, 1f, 1f).WithLoops(-1, style).WhenComplete(() => done++);
        f.Seconds(1.5f);
        tween.Stop(complete: true);
        Assert.Equal((end, 1), (box.Value, done));
    }

    [Fact]
    public void Stopping_a_sequence_with_complete_runs_its_remaining_callbacks_in_order()
    {
        var f = new TweenFixture();
        var log = new List<string>();
        var seq = new TweenSequence()
            .Then(f.Target.MoveXTo(1, 1f))
            .ThenCall(() => log.Add("call"))
            .Then(f.Target.MoveYTo(1, 1f).WhenComplete(() => log.Add("B done")))
            .WhenComplete(() => log.Add("done"));
        // Halfway through the first move, so the callback, the second move and both completions
        // are still to come. Stop has to run through them in timeline order before it returns, as
        // no frame follows.
        f.Seconds(0.5f);
        seq.Stop(complete: true);
        Assert.Equal(new Vector2(1, 1), f.Target.Position);
        Assert.Equal(["call", "B done", "done"], log);
    }

    [Fact]
    public void A_destroyed_target_ends_its_tweens_silently()
    {
        var f = new TweenFixture();
        var fading = new FakeAlpha(new SceneObject(f.Stage, "sprite"));
        var box = new Box();
        int done = 0;
        var move = f.Target.MoveXTo(1, 1f).WhenComplete(() => done++);
        var fade = fading.FadeTo(0f, 1f).WhenComplete(() => done++);
        // A float tween knows only a getter and a setter, so it needs an owner to end along with
        // an object.
        var value = Tween.Float(box.Get, box.Set, 1f, 1f, owner: f.Target).WhenComplete(() => done++);
        f.Seconds(0.25f);
        // Kept from just before the end, to show that destroying an owner neither moves the values
        // on nor jumps them to their targets.
        float x = f.Target.Position.X, alpha = fading.Alpha, v = box.Value;

        f.Target.Destroy();
        fading.Owner.Destroy();
        f.Frames(1);
        // Asking for completion after the owner has gone must neither write the end value nor run
        // the callback.
        move.Stop(complete: true);
        f.Seconds(1f);

        Assert.Equal((x, alpha, v, 0), (f.Target.Position.X, fading.Alpha, box.Value, done));
        Assert.All([move, fade, value], t => Assert.False(t.IsRunning));
        Assert.Equal(0, f.Runner.Count);
    }

    [Fact]
    public void A_sequence_skips_a_child_whose_target_is_gone_and_dies_with_its_own_owner()
    {
        var f = new TweenFixture();
        var other = new SceneObject(f.Stage, "other");
        var log = new List<string>();
        // This sequence has no owner and only its first child belongs to the destroyed object.
        // That child drops out without its completion, and the rest of the timeline plays on.
        new TweenSequence()
            .Then(other.MoveXTo(1, 0.5f).WhenComplete(() => log.Add("gone child done")))
            .ThenCall(() => log.Add("call"))
            .Then(f.Target.MoveXTo(1, 0.5f))
            .WhenComplete(() => log.Add("first done"));
        // Owned by the object itself, this one ends with it after five frames, long before its
        // callback at 0.5 s.
        var bound = new TweenSequence(other).ThenWait(0.5f).ThenCall(() => log.Add("bound call"));
        f.Frames(5);
        other.Destroy();
        f.Seconds(1f);

        Assert.Equal(["call", "first done"], log);
        Assert.Equal(1f, f.Target.Position.X);
        Assert.False(bound.IsRunning);
    }

    [Fact]
    public void Bound_to_ties_a_tween_to_another_object()
    {
        var f = new TweenFixture();
        var holder = new SceneObject(f.Stage, "holder");
        var box = new Box();
        var tween = Tween.Float(box.Get, box.Set, 1f, 1f).BoundTo(holder);
        Assert.Same(holder, tween.Owner);
        // Destroyed before the first frame, so the setter has not run and the value is still 0.
        holder.Destroy();
        f.Frames(2);
        Assert.False(tween.IsRunning);
        Assert.Equal(0f, box.Value);
    }

    [Fact]
    public void A_completion_may_stop_itself_and_start_the_next_tween()
    {
        // The gauge needle: turning to a level, then trembling around it.
        var f = new TweenFixture();
        Tween? current = null;
        void Shake()
        {
            // On the first call the current tween is the one whose completion is running, so it
            // stops itself. The angle is set before the new tween plays, because that is where it
            // takes its start from.
            current?.Stop();
            f.Target.LocalRotation = 87f;
            current = f.Target.RotateLocalTo(93f, 0.1f).WithEase(Ease.Linear).WithLoops(-1, LoopStyle.BackAndForth);
        }
        current = f.Target.RotateLocalTo(90f, 0.2f).WhenComplete(Shake);

        f.Seconds(0.2f);
        // The new tween does not move on the frame that made it, so the angle is exactly 87.
        Assert.Equal(87f, f.Target.LocalRotation);
        f.Seconds(0.05f);
        // Three of six frames take it halfway from 87 to 93.
        Near(90f, f.Target.LocalRotation, 1e-3f);
        // Only the trembling tween is left in the runner.
        Assert.Equal(1, f.Runner.Count);
    }

    [Fact]
    public void A_completion_that_starts_a_delayed_move_chains_like_a_coin_flying_home()
    {
        var f = new TweenFixture();
        var home = new Vector2(-3, 5);
        bool arrived = false;
        f.Target.JumpTo(new Vector2(1, 1), 1f, 2, 0.4f)
            .WhenComplete(() => f.Target.MoveTo(home, 0.4f).WithDelay(0.1f).WhenComplete(() => arrived = true));
        // The jump lands on frame 24, and the delay takes the next 6 frames. The move then needs
        // 24 frames, so it must not have arrived after 23.
        f.Seconds(0.4f);
        Assert.Equal(new Vector2(1, 1), f.Target.Position);
        f.Seconds(0.1f);
        Assert.Equal(new Vector2(1, 1), f.Target.Position);
        // Made on the jump's last frame, the move counts its delay from there.
        f.Frames(23);
        Assert.False(arrived);
        f.Frames(1);
        Assert.True(arrived);
        Assert.Equal(home, f.Target.Position);
    }

    [Fact]
    public void A_callback_can_stop_tweens_later_in_the_same_update()
    {
        var f = new TweenFixture();
        var later = new Box();
        var sooner = new Box();
        // Declared first because the callback refers to it before the tween exists. It is set by
        // the time the callback runs, on frame 30.
        Tween? victim = null;
        Tween.Float(sooner.Get, sooner.Set, 1f, 0.5f).WhenComplete(() => victim!.Stop());
        // Made second, so it is updated after the tween that stops it. That order is why it shows
        // 29 steps and not 30.
        victim = Tween.Float(later.Get, later.Set, 1f, 1f).WithEase(Ease.Linear);
        f.Seconds(0.5f);
        // Stopped before it moved on this frame.
        Near(29f / 60f, later.Value);
        f.Seconds(0.5f);
        Near(29f / 60f, later.Value);
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_the_other_tweens_go_on()
    {
        var f = new TweenFixture();
        // The fixture rethrows by default, which would end the frame with the exception instead of
        // logging it.
        f.Stage.RethrowCallbackErrors = false;
        var box = new Box();
        f.Target.MoveXTo(1, 0.1f).WhenComplete(() => throw new InvalidOperationException("boom"));
        Tween.Float(box.Get, box.Set, 1f, 0.5f);
        // Capturing starts before the frames run, so that the message is caught, and ends when the
        // test leaves.
        using var log = Log.Capture();
        f.Seconds(0.5f);
        Assert.True(log.Contains("boom"));
        Assert.Equal(1f, box.Value);
    }

    [Fact]
    public void Stop_all_of_an_owner_leaves_the_others_running()
    {
        var f = new TweenFixture();
        var other = new SceneObject(f.Stage, "other");
        int done = 0;
        f.Target.MoveXTo(1, 1f).WhenComplete(() => done++);
        f.Target.ScaleTo(2f, 1f).WhenComplete(() => done++);
        var kept = other.MoveXTo(1, 1f);
        f.Frames(1);
        f.Runner.StopAll(f.Target, complete: true);
        f.Frames(1);
        // Both tweens of the target jumped to their ends and ran their completions, far short of
        // their one second.
        Assert.Equal((2, 1f, new Vector2(2)), (done, f.Target.Position.X, f.Target.LocalScale));
        Assert.True(kept.IsRunning);
        // Without an owner it stops every tween, including the one kept until now.
        f.Runner.StopAll();
        f.Frames(1);
        Assert.Equal(0, f.Runner.Count);
    }
}
