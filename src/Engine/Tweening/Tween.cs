using System.Numerics;
using Crusher.Engine.Core;

namespace Crusher.Engine.Tweening;

/// <summary>
/// A value animated over time. A tween plays as soon as it is made: it waits out its delay, captures its
/// start value, plays its loops and then runs its completion callbacks; <see cref="Restart"/> plays it again. The stage's <see cref="TweenRunner"/>
/// drives it, or the <see cref="TweenSequence"/> it was added to. It dies, silently, once its owner object is destroyed (from the call to Destroy on).
/// </summary>
public abstract class Tween
{
    // Float frame times summed in double can fall a hair short of a boundary; this much counts as reached.
    private const double Slack = 1e-6;

    private long _startFrame;
    // Counts plays, so code that runs callbacks can tell the tween was restarted by one of them.
    private int _play;
    // A tween restarted while the runner is updating sits out the rest of that update, like a new one.
    private long _heldFrame = -1;
    private Action? _onComplete;
    private double _time;
    private long _loop;
    private bool _started;
    private bool _completeFired;
    private bool _finished;
    private bool _stopped;

    private protected Tween(SceneObject? owner)
    {
        Owner = owner;
        var stage = owner?.Stage ?? Stage.Current;
        Runner = stage.GetSystem<TweenRunner>();
        Ease = Runner.DefaultEase;
        _startFrame = stage.Clock.FrameCount;
        Runner.Add(this);
    }

    /// <summary>Animates a float through a getter and a setter; the start is read when the tween starts.</summary>
    public static Tween Float(Func<float> getter, Action<float> setter, float to, float duration, SceneObject? owner = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return new FloatTween(getter, setter, to, CheckDuration(duration), owner);
    }

    /// <summary>Animates a vector through a getter and a setter; the start is read when the tween starts.</summary>
    public static Tween Vector(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration, SceneObject? owner = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return new VectorTween(getter, setter, to, CheckDuration(duration), owner);
    }

    /// <summary>The object whose destruction ends this tween, if any.</summary>
    public SceneObject? Owner { get; private set; }

    /// <summary>Seconds of one loop.</summary>
    public abstract float Duration { get; }

    /// <summary>Seconds waited before the start value is captured and the first loop plays.</summary>
    public float Delay { get; private set; }

    /// <summary>Times the tween plays; -1 plays forever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopStyle LoopStyle { get; private set; }
    public Ease Ease { get; private set; }

    /// <summary>True when the tween runs on unscaled time, so a time scale of 0 does not stop it.</summary>
    public bool RealTime { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>True once the delay has passed and the start value was captured.</summary>
    public bool IsStarted => _started;

    /// <summary>True until the tween has completed, was stopped, or its owner was destroyed.</summary>
    public bool IsRunning => !_stopped && !_finished && (Sequence?.IsRunning ?? true);

    /// <summary>True once the tween has reached its end (also after a stop that completed it).</summary>
    public bool IsComplete => _completeFired;

    /// <summary>Delay plus all loops; infinite for an endless tween.</summary>
    public double TotalDuration => Loops < 0 ? double.PositiveInfinity : Delay + (double)Duration * Loops;

    internal TweenRunner Runner { get; }
    internal TweenSequence? Sequence { get; private set; }

    /// <summary>True while the runner holds the tween in its list (it drops ended tweens after each update).</summary>
    internal bool InRunner { get; set; }

    internal int Play => _play;

    // Ends as soon as destruction is asked for, so no callback runs for an object in its last frame.
    private bool OwnerGone => Owner is { IsDestroyed: true } or { IsDestroying: true };

    /// <summary>
    /// Ends the tween. With <paramref name="complete"/> it first jumps to its end value (an endless tween to
    /// the end of its current loop) and runs its completion callbacks. Stopping an ended tween does nothing.
    /// </summary>
    public void Stop(bool complete = false)
    {
        if (!IsRunning) return;
        int play = _play;
        if (complete && !OwnerGone)
        {
            if (Loops > 0)
            {
                GoTo(TotalDuration, silent: false);
            }
            else
            {
                if (!_started) GoTo(Delay, silent: false);
                if (_stopped || _play != play) return;
                Render(_loop, IsReversed(_loop) ? 0f : 1f, silent: false);
                if (!_stopped && _play == play) ReachEnd(silent: false);
            }
        }
        // A completion callback that restarted the tween has begun a new play; that one goes on.
        if (_play == play) _stopped = true;
    }

    /// <summary>
    /// Plays the tween again from the beginning of its timeline: it waits out its delay, captures its start
    /// value afresh, plays its loops and runs its completion callbacks again. Works on a running tween and on
    /// one that has completed or was stopped; it first moves on the next frame, like a new tween, and a paused
    /// one stays paused. A tween in a sequence is played by its sequence, and one whose owner was destroyed cannot play again.
    /// </summary>
    public void Restart()
    {
        if (Sequence is not null) throw new InvalidOperationException("a tween inside a sequence is played by the sequence; restart the sequence instead");
        if (OwnerGone) throw new InvalidOperationException($"the owner \"{Owner!.Name}\" of the tween has been destroyed");
        ResetPlay();
        long frame = Runner.Stage.Clock.FrameCount;
        _startFrame = frame;
        _heldFrame = Runner.IsUpdating ? frame : -1;
        if (!InRunner) Runner.Add(this);
    }

    /// <summary>Holds the tween where it is; a paused tween is still running. Only a tween outside a sequence can pause.</summary>
    public void Pause() => IsPaused = true;

    public void Resume() => IsPaused = false;

    internal void AddCompletion(Action callback) => _onComplete += callback ?? throw new ArgumentNullException(nameof(callback));

    internal void ChangeEase(Ease ease)
    {
        if (!Easing.IsDefined(ease)) throw new ArgumentOutOfRangeException(nameof(ease), ease, "unknown ease");
        Ease = ease;
    }

    internal void ChangeDelay(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "delay must be 0 or more seconds");
        EnsureTimelineOpen();
        Delay = seconds;
    }

    internal void ChangeLoops(int count, LoopStyle style)
    {
        if (count == 0 || count < -1) throw new ArgumentOutOfRangeException(nameof(count), count, "loops must be 1 or more, or -1 for endless");
        EnsureTimelineOpen();
        Loops = count;
        LoopStyle = style;
    }

    internal void ChangeRealTime(bool realTime) => RealTime = realTime;

    internal void ChangeOwner(SceneObject owner) => Owner = owner ?? throw new ArgumentNullException(nameof(owner));

    /// <summary>Hands the tween to a sequence, which drives it from then on instead of the runner.</summary>
    internal void AttachTo(TweenSequence sequence)
    {
        if (Sequence is not null) throw new InvalidOperationException("the tween is already part of a sequence");
        if (_started || _stopped || _finished) throw new InvalidOperationException("only a tween that has not started can join a sequence");
        if (Loops < 0) throw new InvalidOperationException("an endless tween cannot be part of a sequence");
        if (Runner != sequence.Runner) throw new InvalidOperationException("the tween belongs to another stage");
        for (var s = sequence; s is not null; s = s.Sequence)
            if (ReferenceEquals(s, this)) throw new InvalidOperationException("a sequence cannot contain itself");
        Sequence = sequence;
    }

    /// <summary>Called by the runner once per frame for tweens it drives.</summary>
    internal void Tick(Clock clock)
    {
        if (!IsRunning || Sequence is not null || clock.FrameCount == _heldFrame) return;
        if (OwnerGone)
        {
            _stopped = true;
            return;
        }
        if (IsPaused) return;
        // A tween made during a frame counts its time from that frame, like a routine's wait.
        if (clock.FrameCount != _startFrame) _time += RealTime ? clock.UnscaledDelta : clock.Delta;
        GoTo(_time, silent: false);
    }

    /// <summary>Ends the tween without its callbacks: its owner is gone or it failed.</summary>
    internal void Abort() => _stopped = true;

    /// <summary>True when a sequence should skip this child from now on.</summary>
    internal bool IsDeadChild
    {
        get
        {
            if (_stopped) return true;
            if (!OwnerGone) return false;
            _stopped = true;
            return true;
        }
    }

    /// <summary>
    /// Shows the tween at a time on its own timeline (0 is when its delay begins). Before the delay ends
    /// nothing happens until it has started once; then it shows its start. Silent skips the callbacks.
    /// </summary>
    internal void GoTo(double time, bool silent)
    {
        int play = _play;
        bool rewound = time < Delay - Slack;
        if (rewound)
        {
            if (!_started) return;
            time = Delay;
        }
        if (!_started)
        {
            _started = true;
            Begin();
        }
        float duration = Duration;
        double active = Math.Max(0d, time - Delay);
        long loop;
        double progress;
        bool atEnd;
        if (duration <= 0f)
        {
            // A zero-length tween shows its end at once, even when asked to loop forever.
            loop = Math.Max(0, Loops - 1);
            progress = 1d;
            atEnd = true;
        }
        else if (Loops > 0 && active >= (double)duration * Loops - Slack)
        {
            loop = Loops - 1;
            progress = 1d;
            atEnd = true;
        }
        else
        {
            loop = (long)(active / duration);
            progress = Math.Min(1d, (active - loop * (double)duration) / duration);
            atEnd = false;
        }
        _loop = loop;
        float p = (float)progress;
        if (IsReversed(loop)) p = 1f - p;
        Render(loop, p, silent);
        // A callback of a sequence may have ended or restarted this tween while it was rendering.
        if (_stopped || _finished || _play != play) return;
        if (rewound) Rewound();
        if (atEnd) ReachEnd(silent);
        else _completeFired = false;
    }

    /// <summary>Puts the tween back to before its delay, running, with nothing captured yet.</summary>
    internal void ResetPlay()
    {
        _play++;
        _time = 0d;
        _loop = 0;
        _started = false;
        _completeFired = false;
        _finished = false;
        _stopped = false;
        Restarted();
    }

    private protected bool IsReversed(long loop) => LoopStyle == LoopStyle.BackAndForth && (loop & 1) == 1;

    /// <summary>Called after the tween was shown at its start because it was sent back to before it (by a sequence).</summary>
    private protected virtual void Rewound() { }

    /// <summary>Called when the tween was put back to before its delay to play again.</summary>
    private protected virtual void Restarted() { }

    /// <summary>Captures the start value.</summary>
    private protected abstract void Begin();

    /// <summary>Shows loop <paramref name="loop"/> at progress p (already turned round for a reversed loop).</summary>
    private protected abstract void Render(long loop, float p, bool silent);

    // Checked before a tween is built: a constructor that throws would leave a broken tween in the runner.
    internal static float CheckDuration(float duration)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration)) throw new ArgumentOutOfRangeException(nameof(duration), duration, "duration must be 0 or more seconds");
        return duration;
    }

    private void ReachEnd(bool silent)
    {
        if (_completeFired) return;
        _completeFired = true;
        if (Sequence is null) _finished = true;
        if (!silent) _onComplete?.Invoke();
    }

    private void EnsureTimelineOpen()
    {
        if (_started) throw new InvalidOperationException("the tween has already started");
        if (Sequence is not null) throw new InvalidOperationException("set the timing of a tween before adding it to a sequence");
    }
}
