/*
 * Checks the stage clock: scaled and real time, frame counts, and the fixed steps derived from
 * scaled time. Most runs go through a headless host that plays a number of seconds as frames,
 * while the step cap is tested by giving the stage a frame length directly. Counts read before a
 * change of TimeScale serve as the base for the checks after it.
 */
using Crusher.Engine.Core;
using Crusher.Engine.Hosting;

namespace Crusher.Engine.Tests.Core;

public class TimeTests
{
    [Fact]
    public void Fixed_steps_follow_scaled_time_at_fifty_per_second()
    {
        var host = new HeadlessHost(TestStage.Create());
        host.RunFor(10);
        // Ten seconds give 600 frames at 60 a second, but 500 fixed steps of 0.02 s, so some
        // frames run no step.
        Assert.Equal(600, host.Stage.Clock.FrameCount);
        Assert.Equal(500, host.Stage.Clock.FixedStepCount);
        Assert.Equal(10.0, host.Stage.Clock.Time, 4);
        Assert.Equal(10.0, host.Stage.Clock.RealTime, 4);
    }

    [Fact]
    public void Time_scale_zero_stops_scaled_time_and_fixed_steps_but_not_frames()
    {
        var stage = TestStage.Create();
        var counter = new SceneObject(stage, "c").AddComponent<FrameCounter>();
        var host = new HeadlessHost(stage);
        host.RunFor(1);
        long steps = stage.Clock.FixedStepCount;
        double time = stage.Clock.Time;

        stage.Clock.TimeScale = 0;
        host.RunFor(2);
        Assert.Equal(steps, stage.Clock.FixedStepCount);
        Assert.Equal(time, stage.Clock.Time);
        Assert.Equal(0f, stage.Clock.Delta);
        Assert.True(stage.Clock.UnscaledDelta > 0);
        // Frames go on while time stands still: 60 from the first second and 120 from the two
        // stopped ones.
        Assert.Equal(180, counter.Frames);

        stage.Clock.TimeScale = 2;
        host.RunFor(1);
        // One real second at scale 2 adds two scaled seconds, and with them 2 x 50 = 100 fixed
        // steps.
        Assert.Equal(time + 2, stage.Clock.Time, 4);
        Assert.Equal(steps + 100, stage.Clock.FixedStepCount);
    }

    [Fact]
    public void A_long_frame_runs_at_most_the_step_cap()
    {
        var stage = TestStage.Create();
        // Five seconds would be 250 steps of 0.02 s; the cap cuts them, and the rest is dropped,
        // since the next 0.02 s frame adds a single step.
        stage.Frame(5f);
        Assert.Equal(Clock.MaxFixedStepsPerFrame, stage.Clock.FixedStepCount);
        stage.Frame(0.02f);
        Assert.Equal(Clock.MaxFixedStepsPerFrame + 1, stage.Clock.FixedStepCount);
    }

    [Fact]
    public void Negative_time_scale_is_refused()
    {
        var stage = TestStage.Create();
        Assert.Throws<ArgumentOutOfRangeException>(() => stage.Clock.TimeScale = -1);
    }
}
