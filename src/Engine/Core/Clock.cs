namespace Crusher.Engine.Core;

/// <summary>Frame and game time of one stage. Scaled time stops at a time scale of 0; unscaled time never does.</summary>
public sealed class Clock
{
    /// <summary>Length of one fixed step in scaled seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>At most this many fixed steps per frame; time beyond it is dropped so a slow frame cannot snowball.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    private float _timeScale = 1f;
    private double _fixedAccumulator;

    /// <summary>Scaled seconds of the current frame.</summary>
    public float Delta { get; private set; }

    /// <summary>Real seconds of the current frame, independent of the time scale.</summary>
    public float UnscaledDelta { get; private set; }

    /// <summary>Scaled seconds since the stage started.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled seconds since the stage started (the host's clock: real time in a window, simulated headless).</summary>
    public double RealTime { get; private set; }

    /// <summary>Frames begun since the stage started; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Fixed steps run since the stage started.</summary>
    public long FixedStepCount { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be 0 or more");
            _timeScale = value;
        }
    }

    internal void BeginFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0f || float.IsNaN(unscaledDelta)) unscaledDelta = 0f;
        FrameCount++;
        UnscaledDelta = unscaledDelta;
        Delta = unscaledDelta * _timeScale;
        RealTime += unscaledDelta;
        Time += Delta;
        _fixedAccumulator += Delta;
    }

    /// <summary>Number of fixed steps due this frame; consumes their time from the accumulator.</summary>
    internal int TakeFixedSteps()
    {
        // A small tolerance keeps 0.02 s of accumulated float frames from missing a step by rounding.
        int steps = (int)Math.Floor((_fixedAccumulator + 1e-7) / FixedStep);
        if (steps <= 0) return 0;
        if (steps > MaxFixedStepsPerFrame)
        {
            _fixedAccumulator = 0;
            steps = MaxFixedStepsPerFrame;
        }
        else
        {
            _fixedAccumulator = Math.Max(0, _fixedAccumulator - steps * (double)FixedStep);
        }
        FixedStepCount += steps;
        return steps;
    }
}
