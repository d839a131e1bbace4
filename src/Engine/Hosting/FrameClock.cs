using System.Diagnostics;
using System.Threading;

namespace Crusher.Engine.Hosting;

/// <summary>
/// The window host's real clock: the time between frame starts, capped so that a stall does not jump the game, and
/// a wait that holds a frame to a given length when nothing else (the display's refresh) paces it.
/// </summary>
internal sealed class FrameClock
{
    private readonly Func<long> _now;
    private readonly float _maxFrameTime;
    private readonly Action<TimeSpan> _sleep;
    private long _frameStart;

    public FrameClock(Func<long> now, float maxFrameTime, Action<TimeSpan>? sleep = null)
    {
        _now = now;
        _maxFrameTime = maxFrameTime;
        _sleep = sleep ?? Thread.Sleep;
        _frameStart = now();
    }

    /// <summary>Starts a frame; the seconds since the last one started, at most the cap.</summary>
    public float Tick()
    {
        long now = _now();
        double seconds = (now - _frameStart) / (double)Stopwatch.Frequency;
        _frameStart = now;
        return (float)Math.Clamp(seconds, 0, _maxFrameTime);
    }

    /// <summary>Sleeps until the frame under way has lasted this long (not at all when it already has).</summary>
    public void SleepUntilNext(float frameTime)
    {
        double left = frameTime - (_now() - _frameStart) / (double)Stopwatch.Frequency;
        if (left > 0.001) _sleep(TimeSpan.FromSeconds(left));
    }
}
