/*
 * Checks when tweens start, advance and complete, counted in frames of 1/60 s. The tests step the
 * fixture to just before and just after an expected moment and read values, flags or the clock's
 * frame count. Scaled and real time are told apart by changing the clock's TimeScale in mid-play.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Tweening;
using static Crusher.Engine.Tests.Tweening.TweenFixture;

namespace Crusher.Engine.Tests.Tweening;

public class TweenTimingTests
{
    [Fact]
    public void Completion_runs_once_on_the_last_frame_after_the_end_value()
    {
        var f = new TweenFixture();
        var seen = new List<(long Frame, Vector2 Position)>();
        var tween = f.Target.MoveTo(new Vector2(1, 2), 0.5f)
            .WhenComplete(() => seen.Add((f.Stage.Clock.FrameCount, f.Target.Position)));

        // 0.5 s is 30 frames, so after 29 nothing may have completed.
        f.Frames(29);
        Assert.Empty(seen);
        Assert.True(tween.IsRunning);
        f.Frames(31);

        // The single entry holds both the frame and the position, which proves that the end value
        // was written before the callback ran.
        Assert.Equal([(30L, new Vector2(1, 2))], seen);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsRunning);
        Assert.Equal(0, f.Runner.Count);
    }

    [Fact]
    public void A_delay_holds_the_tween_before_it_plays()
    {
        var f = new TweenFixture();
        bool done = false;
        var tween = f.Target.MoveXTo(1, 0.5f).WithDelay(0.3f).WhenComplete(() => done = true);
        // The delay is 18 frames and the move 30, so the checks at 15, 45 and 48 frames fall
        // inside the delay, just before the end and on it.
        f.Seconds(0.25f);
        Assert.False(tween.IsStarted);
        Assert.Equal(0f, f.Target.Position.X);
        f.Seconds(0.5f);
        Assert.False(done);
        f.Seconds(0.05f);
        Assert.True(done);
        Assert.Equal(1f, f.Target.Position.X);
    }

    [Fact]
    public void A_zero_length_tween_lands_on_its_end_on_the_first_frame()
    {
        var f = new TweenFixture();
        int done = 0;
        // Endless loops of no length could not move time forward, so the tween completes once
        // despite the -1.
        f.Target.ScaleTo(3f, 0f).WithLoops(-1).WhenComplete(() => done++);
        f.Frames(3);
        Assert.Equal((new Vector2(3), 1), (f.Target.LocalScale, done));
    }

    [Fact]
    public void Time_scale_0_stops_scaled_tweens_but_not_real_time_ones()
    {
        var f = new TweenFixture();
        var scaled = new Box();
        var real = new Box();
        Tween.Float(scaled.Get, scaled.Set, 1f, 1f).WithEase(Ease.Linear);
        Tween.Float(real.Get, real.Set, 1f, 1f).WithEase(Ease.Linear).InRealTime();
        f.Seconds(0.25f);
        f.Stage.Clock.TimeScale = 0f;
        f.Seconds(0.5f);
        // Only the first 0.25 s counted for the scaled tween, while the real-time one went on to
        // 0.75.
        Near(0.25f, scaled.Value);
        Near(0.75f, real.Value);

        f.Stage.Clock.TimeScale = 2f;
        f.Seconds(0.25f);
        // At double speed 0.25 s counts as 0.5, on top of the 0.25 from before the stop.
        Near(0.75f, scaled.Value);
        Assert.Equal(1f, real.Value);
    }

    [Fact]
    public void A_real_time_delay_runs_while_time_is_stopped()
    {
        var f = new TweenFixture();
        var group = new FakeAlpha(f.Target, alpha: 0f);
        f.Stage.Clock.TimeScale = 0f;
        group.FadeTo(1f, 0.1f).WithDelay(1f).InRealTime();
        // The 1 s delay and the 0.1 s fade both have to run on real time to finish here.
        f.Seconds(1.1f);
        Assert.Equal(1f, group.Alpha);
    }

    private sealed class StartsTweenOnFrame : SceneComponent
    {
        public long MadeOn;
        public long DoneOn;

        protected override void OnFrame()
        {
            // Zero means that no tween has been made yet, so the component makes one only once.
            // The test runs five frames before adding it, which keeps the recorded frame above
            // zero.
            if (MadeOn != 0) return;
            MadeOn = Clock.FrameCount;
            Object.MoveXTo(1, 0.5f).WhenComplete(() => DoneOn = Clock.FrameCount);
        }
    }

    [Fact]
    public void A_tween_made_during_a_frame_counts_its_time_from_that_frame()
    {
        var f = new TweenFixture();
        f.Frames(5);
        var maker = f.Target.AddComponent<StartsTweenOnFrame>();
        f.Frames(40);
        // The frame that makes the tween is not counted as played: 30 full frames follow it.
        Assert.Equal(maker.MadeOn + 30, maker.DoneOn);
    }

    [Fact]
    public void A_paused_tween_holds_its_value_and_goes_on_where_it_was()
    {
        var f = new TweenFixture();
        var box = new Box();
        var tween = Tween.Float(box.Get, box.Set, 1f, 1f).WithEase(Ease.Linear);
        f.Seconds(0.25f);
        tween.Pause();
        f.Seconds(1f);
        Near(0.25f, box.Value);
        // A paused tween still counts as running.
        Assert.True(tween.IsRunning);
        tween.Resume();
        f.Seconds(0.5f);
        Near(0.75f, box.Value);
    }

    [Fact]
    public void The_default_ease_is_the_runners()
    {
        var f = new TweenFixture();
        var quad = new Box();
        Tween.Float(quad.Get, quad.Set, 1f, 1f);
        // Changed before any frame has run, yet the first tween keeps its curve, so the default is
        // taken when a tween is made and not when it starts.
        f.Runner.DefaultEase = Ease.Linear;
        var linear = new Box();
        Tween.Float(linear.Get, linear.Set, 1f, 1f);
        f.Seconds(0.5f);
        Near(0.75f, quad.Value);
        Near(0.5f, linear.Value);
    }
}
