using System.Diagnostics;
using Crusher.Engine.Core;

namespace Crusher.Framework.Core;

/// <summary>
/// Seconds of the real world, for what must not follow the frame clock: request time-outs, heartbeats and
/// retries. A headless run's frames pass game time far faster or slower than the wall; this never does.
/// One per stage, so a test can move it by hand.
/// </summary>
public sealed class WallClock
{
    private static readonly double TickSeconds = 1.0 / Stopwatch.Frequency;
    private readonly long _start = Stopwatch.GetTimestamp();

    /// <summary>Replaces the real clock (tests); null restores it.</summary>
    public Func<double>? Source { get; set; }

    public static WallClock For(Stage stage) => stage.ServiceOrAdd<WallClock>();

    /// <summary>Monotonic seconds since the stage's clock was first asked.</summary>
    public double Seconds => Source?.Invoke() ?? (Stopwatch.GetTimestamp() - _start) * TickSeconds;

    /// <summary>The current stage's wall seconds.</summary>
    public static double Now => For(Stage.Current).Seconds;
}
