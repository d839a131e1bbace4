/*
 * Tests FrameClock against a hand-driven time source, so no test really waits. Time moves only
 * when a test adds to _now or when the clock calls its sleep delegate.
 */
using System.Diagnostics;
using Crusher.Engine.Hosting;

namespace Crusher.Engine.Tests.Hosting;

public sealed class FrameClockTests
{
    private long _now;
    private readonly List<double> _slept = [];

    /// <summary>
    /// The fake sleep records the requested length and advances _now by the same amount, as if the
    /// wait were exact.
    /// </summary>
    private FrameClock Clock(float cap = 0.25f) => new(() => _now, cap, span => { _slept.Add(span.TotalSeconds); _now += Ticks(span.TotalSeconds); });

    private static long Ticks(double seconds) => (long)(seconds * Stopwatch.Frequency);

    [Theory]
    [InlineData(0.016, 0.016)]
    [InlineData(0.05, 0.05)]
    [InlineData(30.0, 0.25)] // a stall (or a suspended process) does not jump the game
    public void A_frame_lasts_the_time_since_the_last_one_started_up_to_the_cap(double elapsed, double expected)
    {
        var clock = Clock();
        _now += Ticks(elapsed);
        Assert.Equal(expected, clock.Tick(), 4);
    }

    [Fact]
    public void The_wait_fills_the_frame_to_its_length_and_frames_then_follow_that_pace()
    {
        var clock = Clock();
        double total = 0;
        for (int i = 0; i < 20; i++)
        {
            total += clock.Tick();
            _now += Ticks(0.01); // the frame's own work
            clock.SleepUntilNext(0.05f);
        }
        // The work took 0.01 s of a 0.05 s frame, leaving 0.04 s to wait.
        Assert.Equal(0.04, _slept[^1], 4);
        // The first Tick comes with no time passed and adds 0; the other 19 add 0.05 each, 0.95 in
        // total.
        Assert.Equal(19 * 0.05, total, 3);
    }

    [Fact]
    public void A_frame_that_already_took_longer_waits_not_at_all()
    {
        var clock = Clock();
        clock.Tick();
        _now += Ticks(0.08);
        clock.SleepUntilNext(0.05f);
        Assert.Empty(_slept);
    }
}
