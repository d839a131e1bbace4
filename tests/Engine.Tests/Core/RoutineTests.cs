/*
 * Tests routines, which are iterators that yield Wait objects and are resumed by the stage's
 * frames. Setup makes a stage with an owner component and runs one frame; Record then notes the
 * clock's frame count at its start and after each wait, so the lists show exactly when a routine
 * resumed. A HeadlessHost wrapped around the same stage moves time on. Routines belong to the
 * component that started them and end with its deactivation or destruction.
 */
using Crusher.Engine.Core;
using Crusher.Engine.Hosting;

namespace Crusher.Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// An empty component, needed only because routines are started through one.
    /// </summary>
    private sealed class Host : SceneComponent;

    private static (Stage stage, Host owner) Setup()
    {
        var stage = TestStage.Create();
        var owner = new SceneObject(stage, "owner").AddComponent<Host>();
        stage.Frame(TestStage.Frame);
        return (stage, owner);
    }

    /// <summary>
    /// Adds one entry before the first wait and one after each, so a finished routine leaves
    /// repeats + 1 entries.
    /// </summary>
    private static IEnumerator<Wait> Record(List<long> frames, Clock clock, Wait wait, int repeats = 1)
    {
        frames.Add(clock.FrameCount);
        for (int i = 0; i < repeats; i++)
        {
            yield return wait;
            frames.Add(clock.FrameCount);
        }
    }

    [Theory]
    [InlineData(0f, 1)]      // a zero wait still lasts one frame
    [InlineData(1f / 60f, 1)]
    [InlineData(0.02f, 2)]   // 1.2 frames: resumes on the second
    [InlineData(0.5f, 30)]
    [InlineData(1f, 60)]
    public void A_wait_resumes_on_the_first_frame_on_which_its_seconds_have_passed(float seconds, int frames)
    {
        var (stage, owner) = Setup();
        var seen = new List<long>();
        long start = stage.Clock.FrameCount;
        owner.StartRoutine(Record(seen, stage.Clock, Wait.Seconds(seconds)));
        // StartRoutine runs the body up to its first yield straight away, so the first entry
        // exists before any new frame.
        Assert.Equal([start], seen);
        // The five spare frames let a late resume appear as a wrong frame number instead of a
        // missing entry.
        new HeadlessHost(stage).RunFrames(frames + 5);
        Assert.Equal([start, start + frames], seen);
    }

    [Fact]
    public void Next_frame_and_until_waits_resume_on_later_frames_only()
    {
        var (stage, owner) = Setup();
        var seen = new List<long>();
        long start = stage.Clock.FrameCount;
        owner.StartRoutine(Record(seen, stage.Clock, Wait.NextFrame, repeats: 3));
        // The condition holds from the outset, yet the wait must still last until the next frame.
        bool flag = true;
        var untilSeen = new List<long>();
        owner.StartRoutine(Record(untilSeen, stage.Clock, Wait.Until(() => flag)));
        new HeadlessHost(stage).RunFrames(5);
        Assert.Equal([start, start + 1, start + 2, start + 3], seen);
        Assert.Equal([start, start + 1], untilSeen);
    }

    [Fact]
    public void Scaled_waits_pause_at_time_scale_zero_and_real_waits_do_not()
    {
        var (stage, owner) = Setup();
        var scaled = new List<long>();
        var real = new List<long>();
        owner.StartRoutine(Record(scaled, stage.Clock, Wait.Seconds(1)));
        owner.StartRoutine(Record(real, stage.Clock, Wait.RealSeconds(1)));
        // Both routines are already waiting when time stops, so a pause has to affect waits in
        // progress too.
        stage.Clock.TimeScale = 0;
        var host = new HeadlessHost(stage);
        host.RunFor(3);
        Assert.Single(scaled);
        Assert.Equal(2, real.Count);

        stage.Clock.TimeScale = 1;
        // Runs slightly over the one second still owed, as a margin against rounding in the summed
        // frame times.
        host.RunFor(1.01);
        Assert.Equal(2, scaled.Count);
    }

    [Fact]
    public void A_stopped_routine_never_runs_again()
    {
        var (stage, owner) = Setup();
        var seen = new List<long>();
        var routine = owner.StartRoutine(Record(seen, stage.Clock, Wait.NextFrame, repeats: 100));
        new HeadlessHost(stage).RunFrames(3);
        owner.StopRoutine(routine);
        Assert.False(routine.IsRunning);
        new HeadlessHost(stage).RunFrames(3);
        // One entry from the start and one for each of the first three frames; the three frames
        // after the stop add none.
        Assert.Equal(4, seen.Count);
        Assert.Equal(0, stage.RunningRoutineCount);
    }

    [Fact]
    public void Routines_end_when_their_owner_is_deactivated_or_destroyed()
    {
        var (stage, owner) = Setup();
        var seen = new List<long>();
        var routine = owner.StartRoutine(Record(seen, stage.Clock, Wait.NextFrame, repeats: 100));
        owner.Object.SetActive(false);
        owner.Object.SetActive(true);
        // The owner is active again by now, but its old routine must not pick up where it left
        // off.
        stage.Frame(TestStage.Frame);
        Assert.False(routine.IsRunning);
        Assert.Single(seen);

        var second = owner.StartRoutine(Record(seen, stage.Clock, Wait.NextFrame, repeats: 100));
        owner.Object.Destroy();
        // Destruction happens at the end of this frame; the next one runs with the owner already
        // gone.
        stage.Frame(TestStage.Frame);
        stage.Frame(TestStage.Frame);
        Assert.False(second.IsRunning);
        Assert.Throws<InvalidOperationException>(() => owner.StartRoutine(Record(seen, stage.Clock, Wait.NextFrame)));
    }

    [Fact]
    public void Waiting_for_another_routine_resumes_after_it_ends()
    {
        var (stage, owner) = Setup();
        // Started before its waiter, so on the frame where the 0.5 s are up it ends first. That
        // lets the waiter resume on frame 30 (0.5 s at 1/60 s a frame) and not on 31.
        var inner = owner.StartRoutine(Record([], stage.Clock, Wait.Seconds(0.5f)));
        var seen = new List<long>();
        owner.StartRoutine(Record(seen, stage.Clock, Wait.For(inner)));
        // No frame has run since the two routines began, so this is also the frame on which they
        // started.
        long start = stage.Clock.FrameCount;
        new HeadlessHost(stage).RunFrames(40);
        // The inner routine ends on frame 30; its waiter sees that on the next frame of the same pass.
        Assert.Equal(start + 30, seen[^1]);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_ended()
    {
        var stage = new Stage();
        var owner = new SceneObject(stage, "o").AddComponent<Host>();
        static IEnumerator<Wait> Fail()
        {
            // Yielding first moves the exception out of the StartRoutine call and into the stage's
            // frame, where it is to be caught and logged.
            yield return Wait.NextFrame;
            throw new InvalidOperationException("broken routine");
        }
        using var log = Log.Capture();
        var r = owner.StartRoutine(Fail());
        stage.Frame(TestStage.Frame);
        Assert.False(r.IsRunning);
        Assert.True(log.Contains("broken routine"));
    }
}
