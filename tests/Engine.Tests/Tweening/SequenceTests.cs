/*
 * Checks how tweens, waits and callbacks are laid out on a sequence's timeline and played back
 * frame by frame. Each test builds its own TweenFixture, starts a TweenSequence merely by
 * constructing it, then advances the stage at 60 frames a second and compares values, logs or
 * frame numbers. Expected positions follow from the timeline time, so linear easing is set
 * wherever an exact midway value matters. Values still in motion are compared with Near, finished
 * ones mostly by exact equality.
 */
using System.Numerics;
using Crusher.Engine.Tweening;
using static Crusher.Engine.Tests.Tweening.TweenFixture;

namespace Crusher.Engine.Tests.Tweening;

public class SequenceTests
{
    [Fact]
    public void A_tween_placed_after_another_starts_where_the_first_ended()
    {
        var f = new TweenFixture();
        new TweenSequence()
            .Then(f.Target.MoveXTo(1, 0.5f).WithEase(Ease.Linear))
            .Then(f.Target.MoveXTo(3, 0.5f).WithEase(Ease.Linear));
        // Frame 45 lies halfway through the second tween: 1 + (3 - 1) * 0.5 = 2. A start value
        // read when the tween was created, with X still 0, would give 1.5 instead.
        f.Seconds(0.75f);
        Near(2f, f.Target.Position.X);
        f.Seconds(0.25f);
        Assert.Equal(3f, f.Target.Position.X);
    }

    [Fact]
    public void Children_are_driven_by_the_sequence_alone()
    {
        var f = new TweenFixture();
        var box = new Box();
        var child = Tween.Float(box.Get, box.Set, 1f, 1f).WithEase(Ease.Linear);
        new TweenSequence().Then(child);
        f.Seconds(0.5f);
        // Driven twice, it would be at 1 already.
        Near(0.5f, box.Value);
        // Half a second is 30 frames, so 30 writes means one per frame. The runner counts the
        // sequence and leaves the child out.
        Assert.Equal(30, box.Writes);
        Assert.Equal(1, f.Runner.Count);
    }

    [Fact]
    public void With_and_at_overlap_children_on_the_timeline()
    {
        var f = new TweenFixture();
        var a = new Box();
        var b = new Box();
        var c = new Box();
        // With starts its tween beside the one before it, at 0 s, while At takes an absolute time.
        // The last child ends at 0.75 + 0.5 = 1.25 s, which sets the duration although the first
        // Then child ended at 1 s.
        var seq = new TweenSequence()
            .Then(Tween.Float(a.Get, a.Set, 1f, 1f).WithEase(Ease.Linear))
            .With(Tween.Float(b.Get, b.Set, 1f, 0.5f).WithEase(Ease.Linear))
            .At(0.75f, Tween.Float(c.Get, c.Set, 1f, 0.5f).WithEase(Ease.Linear));
        Assert.Equal(1.25f, seq.Duration);

        f.Seconds(0.5f);
        Near(0.5f, a.Value);
        Assert.Equal((1f, 0f), (b.Value, c.Value));
        // At 1 s the third tween has run for 0.25 s of its 0.5 s, hence 0.5.
        f.Seconds(0.5f);
        Near(0.5f, c.Value);
        f.Seconds(0.25f);
        Assert.Equal((1f, 1f, 1f), (a.Value, b.Value, c.Value));
    }

    [Fact]
    public void Callbacks_and_completions_run_in_timeline_order_after_the_values_before_them()
    {
        var f = new TweenFixture();
        var log = new List<string>();
        var seq = new TweenSequence()
            .ThenCall(() => log.Add("start"))
            .Then(f.Target.MoveXTo(1, 0.5f).WhenComplete(() => log.Add("A done")))
            .ThenCall(() => log.Add($"call x={f.Target.Position.X}"))
            .ThenWait(0.5f)
            .ThenCall(() => log.Add($"after wait at frame {f.Stage.Clock.FrameCount}"))
            .Then(f.Target.MoveYTo(2, 0.5f).WhenComplete(() => log.Add("B done")))
            .WhenComplete(() => log.Add($"sequence done y={f.Target.Position.Y}"));

        // One frame passes the callback at time 0 and nothing else, as the next entry is due at
        // 0.5 s.
        f.Frames(1);
        Assert.Equal(["start"], log);
        f.Seconds(2f);
        // The callback at 0.5 s must read x as exactly 1, so the tween's end value is written
        // before it runs. The wait then ends at 0.5 + 0.5 = 1 s, which is frame 60, counting the
        // single frame run above.
        Assert.Equal(["start", "A done", "call x=1", "after wait at frame 60", "B done", "sequence done y=2"], log);
        Assert.False(seq.IsRunning);
    }

    [Fact]
    public void A_callback_placed_past_the_end_lengthens_the_sequence()
    {
        var f = new TweenFixture();
        long calledOn = 0;
        // The tween ends at 0.25 s but the callback sits at 0.5 s, so the duration grows to 0.5 s
        // and the call falls on frame 30.
        var seq = new TweenSequence().Then(f.Target.MoveXTo(1, 0.25f)).CallAt(0.5f, () => calledOn = f.Stage.Clock.FrameCount);
        Assert.Equal(0.5f, seq.Duration);
        f.Seconds(1f);
        Assert.Equal(30, calledOn);
    }

    [Fact]
    public void A_sequence_of_callbacks_only_runs_them_all_on_its_first_frame()
    {
        var f = new TweenFixture();
        var log = new List<int>();
        new TweenSequence().ThenCall(() => log.Add(1)).ThenCall(() => log.Add(2)).WhenComplete(() => log.Add(3));
        // The timeline has no length, yet the callbacks still run in the order added and
        // completion comes last. The two extra frames would reveal a repeated call.
        f.Frames(3);
        Assert.Equal([1, 2, 3], log);
    }

    [Fact]
    public void A_restarting_sequence_puts_its_children_back_and_repeats_its_callbacks()
    {
        var f = new TweenFixture();
        var log = new List<string>();
        int done = 0;
        new TweenSequence()
            .ThenCall(() => log.Add("begin"))
            .Then(f.Target.MoveXTo(1, 0.5f).WithEase(Ease.Linear))
            .Then(f.Target.MoveXTo(2, 0.5f).WithEase(Ease.Linear))
            .ThenCall(() => log.Add("end"))
            .WithLoops(2)
            .WhenComplete(() => done++);

        // One pass lasts 1 s, so 1.25 s is 0.25 s into the second pass. X reads 0.5 there because
        // the restart took it back to 0; carrying on from 2 would give another value.
        f.Seconds(1.25f);
        Near(0.5f, f.Target.Position.X);
        Assert.Equal(["begin", "end", "begin"], log);
        f.Seconds(1f);
        Assert.Equal(2f, f.Target.Position.X);
        Assert.Equal(["begin", "end", "begin", "end"], log);
        // Completion belongs to the whole sequence, so two loops still count as one.
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_back_and_forth_sequence_plays_its_children_backwards_and_passes_each_callback_once_per_arrival()
    {
        var f = new TweenFixture();
        var log = new List<string>();
        new TweenSequence()
            .ThenCall(() => log.Add("0"))
            .Then(f.Target.MoveXTo(1, 0.5f).WithEase(Ease.Linear))
            .ThenCall(() => log.Add("half"))
            .Then(f.Target.MoveYTo(1, 0.5f).WithEase(Ease.Linear))
            .ThenCall(() => log.Add("end"))
            .WithLoops(3, LoopStyle.BackAndForth);

        // The second pass runs backwards, so 1.25 s plays timeline time 0.75 s: X is still at 1
        // and Y is halfway. At 1.75 s the timeline time is 0.25 s, where Y is back at 0 and X is
        // halfway.
        f.Seconds(1.25f);
        Near(new Vector2(1, 0.5f), f.Target.Position);
        f.Seconds(0.5f);
        Near(new Vector2(0.5f, 0), f.Target.Position);
        f.Seconds(1.25f);
        Assert.Equal(new Vector2(1, 1), f.Target.Position);
        // The callback at a turning point is passed once, not once per direction: "end" at 2 s of
        // log order is not doubled, nor is "0" when the third pass begins.
        Assert.Equal(["0", "half", "end", "half", "0", "half", "end"], log);
    }

    [Fact]
    public void A_sequence_inside_a_sequence_plays_in_its_place()
    {
        var f = new TweenFixture();
        var log = new List<string>();
        var inner = new TweenSequence()
            .Then(f.Target.MoveXTo(1, 0.5f))
            .ThenCall(() => log.Add($"inner at {f.Target.Position.X}"));
        new TweenSequence()
            .ThenCall(() => log.Add("outer begin"))
            .ThenWait(0.5f)
            .Then(inner)
            .ThenCall(() => log.Add("outer end"))
            .WithLoops(2);

        // The inner sequence begins after the 0.5 s wait, so it is halfway here. The easing is
        // left at its default, which is why the check is a range.
        f.Seconds(0.75f);
        Assert.True(f.Target.Position.X is > 0f and < 1f);
        // The total of 2.25 s covers both 1 s outer passes, and the inner callback has to run
        // again in the second.
        f.Seconds(1.5f);
        Assert.Equal(["outer begin", "inner at 1", "outer end", "outer begin", "inner at 1", "outer end"], log);
    }

    [Fact]
    public void A_looping_sequence_inside_a_back_and_forth_one_plays_back_through_its_loops()
    {
        var f = new TweenFixture();
        var log = new List<string>();
        var inner = new TweenSequence()
            .Then(f.Target.MoveXTo(1, 0.5f).WithEase(Ease.Linear))
            .ThenCall(() => log.Add("inner end"))
            .WithLoops(2);
        new TweenSequence().Then(inner).WithLoops(2, LoopStyle.BackAndForth);

        f.Seconds(0.75f);
        Near(0.5f, f.Target.Position.X);
        // Playing back from 1 s: through the inner second loop, then back into the end of its first.
        f.Seconds(0.65f);
        // At 1.4 s in all, the outer timeline is back at 0.6 s, which is 0.1 s into the second
        // inner loop: 0.1 / 0.5 = 0.2. At 1.6 s it is at 0.4 s, inside the first loop, giving 0.8.
        Near(0.2f, f.Target.Position.X);
        f.Seconds(0.2f);
        Near(0.8f, f.Target.Position.X);
        f.Seconds(0.4f);
        Assert.Equal(0f, f.Target.Position.X);
        // The callback runs at 0.5 s and 1 s on the way out, then once more at 0.5 s on the way
        // back.
        Assert.Equal(["inner end", "inner end", "inner end"], log);
    }

    [Fact]
    public void Sequence_and_child_settings_that_would_change_a_started_timeline_are_refused()
    {
        var f = new TweenFixture();
        var started = f.Target.MoveXTo(1, 1f);
        var seq = new TweenSequence();
        var child = f.Target.MoveYTo(1, 1f);
        seq.Then(child);
        // One frame starts both the lone tween and the sequence, which is what closes them to the
        // changes tried below.
        f.Frames(1);

        Assert.Throws<InvalidOperationException>(() => new TweenSequence().Then(started));
        Assert.Throws<InvalidOperationException>(() => new TweenSequence().Then(child));
        Assert.Throws<InvalidOperationException>(() => new TweenSequence().Then(f.Target.ScaleTo(2f, 1f).WithLoops(-1)));
        Assert.Throws<InvalidOperationException>(() => seq.Then(f.Target.ScaleTo(2f, 1f)));
        Assert.Throws<InvalidOperationException>(() => seq.ThenWait(1f));
        Assert.Throws<InvalidOperationException>(() => seq.WithDelay(1f));
        // The child is refused as well as its sequence, since more loops would change the length
        // already laid out around it.
        Assert.Throws<InvalidOperationException>(() => child.WithLoops(2));
        Assert.Throws<InvalidOperationException>(() => started.WithDelay(1f));

        // No frame runs from here on, so these refusals come from nesting and not from having
        // started. A sequence can't contain itself, directly or through its parent, and once
        // placed in a parent it can't be extended.
        var open = new TweenSequence();
        Assert.Throws<InvalidOperationException>(() => open.Then(open));
        var outer = new TweenSequence().Then(open);
        Assert.Throws<InvalidOperationException>(() => open.Then(outer));
        Assert.Throws<InvalidOperationException>(() => open.ThenCall(() => { }));
    }
}
