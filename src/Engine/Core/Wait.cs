namespace Crusher.Engine.Core;

public enum WaitKind : byte { NextFrame, Seconds, RealSeconds, Until, Routine }

/// <summary>What a waiting routine yields. A value type, so yielding allocates nothing.</summary>
public readonly struct Wait
{
    public WaitKind Kind { get; }
    public float Duration { get; }
    public Func<bool>? Condition { get; }
    public Routine? Other { get; }

    private Wait(WaitKind kind, float duration = 0f, Func<bool>? condition = null, Routine? other = null)
    {
        Kind = kind;
        Duration = duration;
        Condition = condition;
        Other = other;
    }

    /// <summary>Resume on the next frame.</summary>
    public static Wait NextFrame => default;

    /// <summary>Resume on the first frame on which at least this many scaled seconds have passed; at least one frame.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds);

    /// <summary>Like <see cref="Seconds"/>, in unscaled time: runs on while the time scale is 0.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds);

    /// <summary>Resume on the first later frame on which the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, condition: condition ?? throw new ArgumentNullException(nameof(condition)));

    /// <summary>Resume on the first later frame on which the other routine has ended.</summary>
    public static Wait For(Routine other) => new(WaitKind.Routine, other: other ?? throw new ArgumentNullException(nameof(other)));
}
