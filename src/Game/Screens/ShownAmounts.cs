namespace Crusher.Game.Screens;

/// <summary>How the top bar's amounts move: the money counts up to a gain and drops at once on a purchase; the rate holds still until it really changes.</summary>
public static class ShownAmounts
{
    /// <summary>Share of the way to the new money covered per second (a gain is counted up in about half a second).</summary>
    public const float CountRate = 9f;

    /// <summary>A rate is shown anew when it moved by this share, or after <see cref="RateHoldSeconds"/>.</summary>
    public const double RateStep = 0.06;
    public const float RateHoldSeconds = 4f;

    public static double CountUp(double shown, double target, float dt)
    {
        if (double.IsNaN(shown) || target <= shown) return target;
        double next = shown + (target - shown) * Math.Min(1.0, dt * CountRate);
        return target - next <= Math.Max(Math.Abs(target) * 0.002, 0.05) ? target : next;
    }

    /// <summary>Whether a newly measured rate replaces the one shown, <paramref name="held"/> seconds after it was shown.</summary>
    public static bool RateChanged(double shown, double measured, float held) =>
        double.IsNaN(shown) || held >= RateHoldSeconds || Math.Abs(measured - shown) > Math.Abs(shown) * RateStep;
}
