/*
 * Exercises the Timer component under a headless host, so that tests move simulated time by frames
 * or seconds instead of waiting. The constructor puts a Timer on a fresh stage and runs one frame;
 * each test then adds a callback, advances the host and reads the recorded runs. The test
 * framework creates a new instance of the class for each test, so no task or recorded run carries
 * over.
 */
using Crusher.Engine.Core;
using Crusher.Engine.Hosting;
using Crusher.Framework.Core;

namespace Crusher.Game.Tests.Framework;

public class TimerTests
{
    private readonly Stage _stage = new() { RethrowCallbackErrors = true };
    private readonly Timer _timer;
    private readonly HeadlessHost _host;
    private readonly List<long> _runs = [];

    public TimerTests()
    {
        _timer = new SceneObject(_stage, "Timer").AddComponent<Timer>();
        _host = new HeadlessHost(_stage);
        _host.RunFrames(1);
    }

    private void Task() => _runs.Add(_stage.Clock.FrameCount);

    [Fact]
    public void Repeating_task_runs_on_the_next_frame_then_every_interval()
    {
        long called = _stage.Clock.FrameCount;
        _timer.AddTask(Task, 0, 3);
        Assert.Empty(_runs);
        _host.RunFor(7);
        // The host steps 60 frames a second, so 3 seconds are 180 frames. In 7 seconds (420
        // frames) the runs fall on frames 1, 181 and 361 after the call; the next would be 541.
        Assert.Equal([called + 1, called + 1 + 180, called + 1 + 360], _runs);
    }

    [Fact]
    public void One_shot_task_runs_once_on_the_next_frame_and_keeps_its_entry()
    {
        _timer.AddTask(Task, 0);
        Assert.Empty(_runs);
        _host.RunFrames(10);
        Assert.Single(_runs);
        Assert.True(_timer.HasTask(Task));
        // A finished one-shot task still occupies its entry, so the callback can be added again
        // only after CancelTask.
        Assert.Throws<ArgumentException>(() => _timer.AddTask(Task, 1));

        _timer.CancelTask(Task);
        _timer.AddTask(Task, 0);
        _host.RunFrames(2);
        Assert.Equal(2, _runs.Count);
    }

    [Fact]
    public void Adding_the_same_callback_twice_is_refused_even_from_another_delegate_instance()
    {
        _timer.AddTask(Task, 1, 1);
        // A second delegate over the same method and target equals the first, and the timer
        // matches callbacks by that equality.
        Action same = Task;
        Assert.Throws<ArgumentException>(() => _timer.AddTask(same, 5, 5));
        Assert.Throws<KeyNotFoundException>(() => _timer.CancelTask(() => { }));
    }

    [Fact]
    public void Cancelled_repeating_task_does_not_run_again()
    {
        _timer.AddTask(Task, 0, 1);
        _host.RunFor(1.5);
        Assert.Equal(2, _runs.Count);
        _timer.CancelTask(Task);
        Assert.False(_timer.HasTask(Task));
        _host.RunFor(5);
        Assert.Equal(2, _runs.Count);
    }

    [Fact]
    public void No_task_runs_while_the_time_scale_is_zero_and_waits_continue_afterwards()
    {
        _timer.AddTask(Task, 2, 2);
        _host.RunFor(1);
        _stage.Clock.TimeScale = 0;
        _host.RunFor(10);
        Assert.Empty(_runs);
        _stage.Clock.TimeScale = 1;
        // One of the two seconds had passed before the pause, and the ten paused seconds count for
        // nothing. The last second plus a small margin brings exactly one run.
        _host.RunFor(1.01);
        Assert.Single(_runs);
    }

    [Fact]
    public void Tasks_end_with_the_timer_object()
    {
        _timer.AddTask(Task, 0, 1);
        _host.RunFrames(2);
        _timer.Object.Destroy();
        _host.RunFor(5);
        Assert.Single(_runs);
        Assert.Null(Timer.InsOrNull);
    }

    [Fact]
    public void A_repeating_task_that_throws_goes_on_and_a_long_failure_is_logged_in_a_few_lines()
    {
        int runs = 0;
        void Flaky()
        {
            runs++;
            // Runs come at 0, 1, ... 130 seconds, 131 in all. Runs 2 to 120 throw, which leaves
            // the first and the last 11 to be recorded, 12 together.
            if (runs is >= 2 and <= 120) throw new IOException("disk full");
            _runs.Add(_stage.Clock.FrameCount);
        }
        using var log = Log.Capture();
        _timer.AddTask(Flaky, 0, 1);
        // The stage rethrows callback errors, yet this call returns, so the timer itself must
        // catch what a task throws.
        _host.RunFor(130.5);
        Assert.Equal(131, runs);
        Assert.Equal(12, _runs.Count);
        // The first failure in full, then at the 10th and the 100th.
        Assert.Equal(3, log.Lines.Count(l => l.Contains("Flaky", StringComparison.Ordinal)));
        Assert.Contains("disk full", log.Lines[0]);
        Assert.Contains("has failed 100 times", log.Lines[^1]);
    }
}
