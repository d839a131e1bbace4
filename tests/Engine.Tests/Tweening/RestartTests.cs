/*
 * Checks that Restart makes a tween or sequence play again as if new: it waits out its delay,
 * captures its start from the current value, and completes once per finished play. The fixture
 * advances frames at 60 a second, and its runner's Count shows whether a tween is registered once,
 * twice or not at all. Several tests restart from inside callbacks, where the runner or the
 * sequence is in the middle of an update. The last one covers the restarts that are refused.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Tweening;
using static Crusher.Engine.Tests.Tweening.TweenFixture;

namespace Crusher.Engine.Tests.Tweening;

public class RestartTests
{
    /// <summary>A tween of each shape, with delays, loops and callbacks, writing a log of what it did.</summary>
    private static Tween Make(string kind, TweenFixture f, Box box, List<string> log) => kind switch
    {
        "value" => Tween.Float(box.Get, box.Set, 1f, 0.3f).WithDelay(0.1f).WithLoops(3, LoopStyle.BackAndForth)
            .WithEase(Ease.OutBack).WhenComplete(() => log.Add("done")),
        "punch" => f.Target.Punch(new Vector2(0.3f, 0f), 0.4f, 1, 1f).WithDelay(0.3f).WhenComplete(() => log.Add("done")),
        _ => new TweenSequence(f.Target)
            .Then(f.Target.MoveXTo(1f, 0.2f))
            .ThenCall(() => log.Add($"call {f.Target.Position.X}"))
            .Then(Tween.Float(box.Get, box.Set, 2f, 0.2f).WithDelay(0.05f))
            .With(f.Target.MoveYTo(-1f, 0.1f))
            .WithLoops(2)
            .WhenComplete(() => log.Add("done")),
    };

    /// <summary>
    /// Records position and value after each frame, so two plays can be compared step by step and
    /// not just by their end state.
    /// </summary>
    private static List<(Vector2, float)> Trace(TweenFixture f, Box box, int frames)
    {
        var trace = new List<(Vector2, float)>();
        for (int i = 0; i < frames; i++)
        {
            f.Frames(1);
            trace.Add((f.Target.LocalPosition, box.Value));
        }
        return trace;
    }

    [Theory]
    [InlineData("value")]
    [InlineData("punch")]
    [InlineData("sequence")]
    public void A_restart_after_completion_replays_the_first_play_frame_by_frame(string kind)
    {
        var f = new TweenFixture();
        var box = new Box();
        var log = new List<string>();
        f.Target.LocalPosition = new Vector2(2f, 3f);
        // Make builds the sequence for any kind other than value and punch.
        var tween = Make(kind, f, box, log);
        // 80 frames outlast the longest play: the value tween needs 0.1 s of delay and three
        // passes of 0.3 s, which is 60 frames.
        var first = Trace(f, box, 80);
        // A copy, because the log is cleared and filled again by the second play.
        var firstLog = log.ToList();
        Assert.False(tween.IsRunning);
        Assert.Contains("done", firstLog);

        f.Frames(10);
        // Restart doesn't rewind the target. The next play starts from whatever is there, so the
        // first play's starting state is put back by hand.
        f.Target.LocalPosition = new Vector2(2f, 3f);
        box.Value = 0f;
        log.Clear();
        tween.Restart();
        Assert.True(tween.IsRunning);
        // Restart only arms the tween; it counts as started again once an update has carried it
        // past its delay.
        Assert.False(tween.IsStarted);
        Assert.False(tween.IsComplete);

        // Exact equality on floats, so the replay must do the same arithmetic on the same frames.
        Assert.Equal(first, Trace(f, box, 80));
        Assert.Equal(firstLog, log);
    }

    [Fact]
    public void A_restarted_sequence_has_its_children_capture_their_starts_afresh()
    {
        var f = new TweenFixture();
        var box = new Box();
        var sequence = new TweenSequence()
            .Then(f.Target.MoveXTo(1f, 0.5f).WithEase(Ease.Linear))
            .Then(Tween.Float(box.Get, box.Set, 2f, 0.5f).WithEase(Ease.Linear));
        f.Seconds(1f);
        Assert.Equal((1f, 2f), (f.Target.Position.X, box.Value));

        // Moves both values off their old ends, so a start remembered from the first play would
        // give different numbers below.
        f.Target.Position = new Vector2(3f, 0f);
        box.Value = 4f;
        sequence.Restart();
        f.Seconds(0.25f);
        // Halfway from the new 3 to 1 is 2. A start kept from the first play would give 0.5.
        Near(2f, f.Target.Position.X);
        // The second child hasn't begun, so the box is still untouched.
        Assert.Equal(4f, box.Value);
        f.Seconds(0.5f);
        // The second child captured 4 when its turn came, and halfway to 2 is 3.
        Near(3f, box.Value);
        f.Seconds(0.25f);
        Assert.Equal((1f, 2f), (f.Target.Position.X, box.Value));
    }

    [Fact]
    public void A_sequence_restarted_by_its_own_callback_starts_over_without_playing_what_follows()
    {
        var f = new TweenFixture();
        int passes = 0;
        // Declared before it is built because the callback refers to the variable; it is assigned
        // by the time the callback runs.
        TweenSequence sequence = null!;
        sequence = new TweenSequence()
            .Then(f.Target.MoveXTo(1f, 0.5f))
            .ThenCall(() =>
            {
                // The first two passes restart the sequence, and the third lets it go on to the
                // vertical move.
                if (++passes >= 3)
                {
                    f.Target.Position = new Vector2(1f, 5f);
                    return;
                }
                f.Target.Position = new Vector2(0f, -2f);
                sequence.Restart();
            })
            .Then(f.Target.MoveYTo(1f, 0.5f).WithEase(Ease.Linear));
        float highest = 0f;
        for (int i = 0; i < 60; i++)
        {
            f.Frames(1);
            highest = MathF.Max(highest, f.Target.Position.Y);
        }
        // Two passes of 0.5 s fill the 60 frames. Y never rises above 0, while a vertical move
        // played to its end would have reached 1.
        Assert.Equal((2, 0f), (passes, highest));
        // The last pass reaches the second move afresh: it starts from where the callback put the target.
        f.Seconds(0.75f);
        Assert.Equal(3, passes);
        // The third pass takes 0.5 s, leaving 0.25 s of the vertical move: halfway from 5 to 1 is
        // 3.
        Near(3f, f.Target.Position.Y);
        f.Seconds(0.25f);
        Assert.Equal(new Vector2(1f, 1f), f.Target.Position);
        Assert.False(sequence.IsRunning);
    }

    [Fact]
    public void A_restart_while_running_plays_afresh_from_where_the_value_is()
    {
        var f = new TweenFixture();
        var box = new Box();
        int done = 0;
        var tween = Tween.Float(box.Get, box.Set, 1f, 1f).WithEase(Ease.Linear).WithDelay(0.25f).WhenComplete(() => done++);
        f.Seconds(0.75f);
        // 0.75 s less the delay of 0.25 s is half of the one-second tween.
        Near(0.5f, box.Value);

        tween.Restart();
        Assert.Equal(1, f.Runner.Count);
        // The delay applies again after a restart and lasts 15 frames. After 14 the value must not
        // have moved.
        f.Frames(14);
        Near(0.5f, box.Value);
        Assert.False(tween.IsStarted);
        f.Frames(1);
        Assert.True(tween.IsStarted);
        // One step per frame: registered once, not twice.
        f.Seconds(0.5f);
        // The new play runs from 0.5 to 1, so half its time gives 0.75. Two steps per frame would
        // already have reached 1.
        Near(0.75f, box.Value);
        f.Seconds(0.5f);
        // The interrupted play didn't call back, so the count is 1.
        Assert.Equal((1f, 1), (box.Value, done));
        Assert.Equal(0, f.Runner.Count);
    }

    [Fact]
    public void A_stopped_tween_plays_again_whether_or_not_the_runner_has_dropped_it()
    {
        var f = new TweenFixture();
        var box = new Box();
        int done = 0;
        var tween = Tween.Float(box.Get, box.Set, 1f, 0.5f).WithEase(Ease.Linear).WhenComplete(() => done++);
        f.Seconds(0.25f);
        tween.Stop();
        // Stopped and restarted between two updates: still in the runner's list.
        tween.Restart();
        f.Frames(1);
        Assert.Equal(1, f.Runner.Count);

        tween.Stop();
        // Gives the runner updates in which to drop the stopped tween, so the next restart has to
        // register it again.
        f.Frames(5);
        Assert.Equal(0, f.Runner.Count);
        box.Value = 0f;
        tween.Restart();
        f.Seconds(0.25f);
        Near(0.5f, box.Value);
        f.Seconds(0.25f);
        // Neither of the two plain stops completed the tween, so just the finished play is
        // counted.
        Assert.Equal((1f, 1), (box.Value, done));

        // Clears the runner as a whole. The box is already at 1, but the restarted tween still
        // runs its full 0.5 s and completes.
        f.Runner.StopAll();
        tween.Restart();
        f.Seconds(0.5f);
        Assert.Equal(2, done);
    }

    [Fact]
    public void Completion_callbacks_run_once_per_play()
    {
        var f = new TweenFixture();
        var box = new Box();
        int done = 0;
        Tween tween = null!;
        tween = Tween.Float(box.Get, box.Set, 1f, 0.2f).WhenComplete(() =>
        {
            // Replays itself twice from its own callback.
            if (++done < 3) tween.Restart();
        });
        // Three plays of 0.2 s fit in this second, and the third leaves the tween stopped.
        f.Seconds(1f);
        Assert.Equal(3, done);
        Assert.False(tween.IsRunning);

        // Interrupted plays never complete; a completing stop completes that play only.
        tween.Restart();
        f.Seconds(0.1f);
        tween.Restart();
        f.Seconds(0.1f);
        tween.Stop(complete: true);
        // The tween is no longer running, so a second completing stop must not call back again.
        tween.Stop(complete: true);
        f.Seconds(1f);
        // Three from the self-replays and one from the completing stop; the play cut short by
        // Restart adds nothing.
        Assert.Equal(4, done);
    }

    [Fact]
    public void A_completing_stop_whose_callback_restarts_the_tween_leaves_it_playing()
    {
        var f = new TweenFixture();
        var box = new Box();
        int done = 0;
        Tween tween = null!;
        tween = Tween.Float(box.Get, box.Set, 1f, 0.5f).WithEase(Ease.Linear).WhenComplete(() =>
        {
            // Restarts on the first completion only, or the tween would replay without end.
            if (++done == 1) tween.Restart();
        });
        f.Seconds(0.25f);
        // Stop runs the callback, which restarts the tween, before it returns. It must not then
        // mark the new play as stopped.
        tween.Stop(complete: true);
        Assert.True(tween.IsRunning);
        // The completing stop put the value at its end before the callback ran, and the new play
        // hasn't moved it yet.
        Assert.Equal(1f, box.Value);
        f.Seconds(0.5f);
        Assert.Equal((1f, 2), (box.Value, done));
        Assert.False(tween.IsRunning);
    }

    [Fact]
    public void A_tween_restarted_by_a_callback_during_the_update_first_moves_on_the_next_frame_like_a_new_one()
    {
        var f = new TweenFixture();
        var restarted = new Box();
        var fresh = new Box();
        Tween tween = null!;
        // Serves as a timer: it writes nowhere, and its completion callback runs during the
        // runner's update after 0.5 s.
        Tween.Float(new Box().Get, _ => { }, 1f, 0.5f).WhenComplete(() =>
        {
            restarted.Value = fresh.Value;
            tween.Restart();
            Tween.Float(fresh.Get, fresh.Set, 3f, 2f).WithEase(Ease.Linear);
        });
        // Later in the runner's list than the tween whose callback restarts it.
        tween = Tween.Float(restarted.Get, restarted.Set, 3f, 2f).WithEase(Ease.Linear);
        f.Seconds(0.5f);
        // Moved after the update: both must capture this as their start on the next frame.
        restarted.Value = fresh.Value = 1f;
        for (int i = 0; i < 120; i++)
        {
            f.Frames(1);
            // If the restarted tween were stepped in the same update as the callback, it would be
            // a frame ahead of the fresh one and differ here.
            Assert.Equal(fresh.Value, restarted.Value);
        }
        Assert.Equal(3f, restarted.Value);
    }

    [Fact]
    public void A_restart_of_a_sequence_child_or_of_a_tween_whose_owner_is_gone_is_refused()
    {
        var f = new TweenFixture();
        var child = f.Target.MoveXTo(1f, 0.2f);
        var sequence = new TweenSequence().Then(child);
        // Long enough for both the child and its sequence to finish, so the child is refused
        // because it belongs to a sequence, not because it is playing.
        f.Seconds(0.5f);
        var inside = Assert.Throws<InvalidOperationException>(child.Restart);
        Assert.Contains("sequence", inside.Message);

        var other = new SceneObject(f.Stage, "other");
        var orphan = other.MoveXTo(1f, 0.2f);
        f.Seconds(0.5f);
        // The tween has already finished when its owner is destroyed, so the refusal has to come
        // from Restart checking the owner.
        other.Destroy();
        var gone = Assert.Throws<InvalidOperationException>(orphan.Restart);
        Assert.Contains("\"other\"", gone.Message);
        // A refused restart must leave the tween idle, not half registered.
        Assert.False(orphan.IsRunning);
        Assert.False(sequence.IsRunning);
    }
}
