using Crusher.Engine.Core;

namespace Crusher.Engine.Tweening;

/// <summary>
/// Tweens and callbacks on one timeline, played as a single tween. Its children are driven by the sequence
/// alone. Each child captures its start when the timeline reaches it, so a move placed after another starts
/// where the first one ended. Callbacks run when the playhead reaches their time, in timeline order, after
/// the children placed before them have been shown at that time.
/// </summary>
public sealed class TweenSequence : Tween
{
    // Positions just outside the timeline, so a sweep starting there also reaches what lies exactly on its ends.
    private const double Before = -1d;

    private readonly List<Entry> _entries = [];
    private float _duration;
    private float _lastTweenStart;
    private long _playLoop = -1;
    private double _playPos;

    /// <param name="owner">The object whose destruction ends the sequence, if any.</param>
    public TweenSequence(SceneObject? owner = null) : base(owner)
    {
        // The timeline itself runs evenly; each child brings its own ease.
        ChangeEase(Ease.Linear);
    }

    public override float Duration => _duration;

    /// <summary>Places a tween at the current end of the timeline.</summary>
    public TweenSequence Then(Tween tween) => Place(_duration, tween);

    /// <summary>Places a tween to start together with the tween placed last (at 0 when there is none).</summary>
    public TweenSequence With(Tween tween) => Place(_lastTweenStart, tween);

    /// <summary>Places a tween to start at a time of the timeline.</summary>
    public TweenSequence At(float time, Tween tween) => Place(CheckTime(time), tween);

    /// <summary>Places a callback at the current end of the timeline.</summary>
    public TweenSequence ThenCall(Action callback) => PlaceCallback(_duration, callback);

    /// <summary>Places a callback at a time of the timeline.</summary>
    public TweenSequence CallAt(float time, Action callback) => PlaceCallback(CheckTime(time), callback);

    /// <summary>Lengthens the timeline by an empty stretch.</summary>
    public TweenSequence ThenWait(float seconds)
    {
        EnsureOpen();
        _duration += CheckTime(seconds);
        return this;
    }

    private TweenSequence Place(float start, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureOpen();
        tween.AttachTo(this);
        float length = (float)tween.TotalDuration;
        AddEntry(new Entry(start, length, tween, null));
        _lastTweenStart = start;
        _duration = Math.Max(_duration, start + length);
        return this;
    }

    private TweenSequence PlaceCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        EnsureOpen();
        AddEntry(new Entry(time, 0f, null, callback));
        _duration = Math.Max(_duration, time);
        return this;
    }

    // Ordered by start; what was placed first comes first among equal starts.
    private void AddEntry(Entry entry)
    {
        int index = _entries.Count;
        while (index > 0 && _entries[index - 1].Start > entry.Start) index--;
        _entries.Insert(index, entry);
    }

    private void EnsureOpen()
    {
        if (IsStarted) throw new InvalidOperationException("the sequence has already started");
        if (Sequence is not null) throw new InvalidOperationException("build a sequence before adding it to another");
        if (!IsRunning) throw new InvalidOperationException("the sequence has ended");
    }

    private static float CheckTime(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "time must be 0 or more seconds");
        return seconds;
    }

    private protected override void Begin()
    {
        _playLoop = 0;
        _playPos = Before;
    }

    private protected override void Rewound()
    {
        // Sent back to before its start: what lies at 0 is due again on the way forward.
        _playLoop = 0;
        _playPos = Before;
    }

    private protected override void Restarted()
    {
        // Every child plays afresh too, capturing its start again when the timeline reaches it.
        for (int i = 0; i < _entries.Count; i++) _entries[i].Tween?.ResetPlay();
    }

    private protected override void Render(long loop, float p, bool silent)
    {
        double length = _duration;
        double position = Math.Clamp(Easing.Evaluate(Ease, p), 0f, 1f) * length;
        while (_playLoop < loop)
            if (!NextLoop(silent)) return;
        while (_playLoop > loop)
            if (!PreviousLoop(silent)) return;
        Sweep(_playPos, position, silent);
    }

    // A callback may stop the sequence or start it over; either way this sweep is no longer wanted.
    private bool Interrupted(int play) => !IsRunning || Play != play;

    private bool NextLoop(bool silent)
    {
        double length = _duration;
        int play = Play;
        Sweep(_playPos, IsReversed(_playLoop) ? 0d : length, silent);
        if (Interrupted(play)) return false;
        _playLoop++;
        if (LoopStyle == LoopStyle.Restart)
        {
            // Put every child back to its start, the last placed first, so the earliest start value wins.
            Sweep(length, Before, silent: true);
            _playPos = Before;
        }
        return true;
    }

    // Only a sequence inside a sequence that plays back and forth is ever played backwards across loops.
    private bool PreviousLoop(bool silent)
    {
        double length = _duration;
        int play = Play;
        Sweep(_playPos, IsReversed(_playLoop) ? length : 0d, silent);
        if (Interrupted(play)) return false;
        _playLoop--;
        if (LoopStyle == LoopStyle.Restart)
        {
            Sweep(Before, length, silent: true);
            _playPos = length - Before;
        }
        return true;
    }

    /// <summary>Moves the playhead from one position to another, showing children and running callbacks on the way.</summary>
    private void Sweep(double from, double to, bool silent)
    {
        int play = Play;
        if (to >= from)
        {
            for (int i = 0; i < _entries.Count; i++)
            {
                if (Interrupted(play)) return;
                var e = _entries[i];
                if (e.Callback is not null)
                {
                    if (silent || e.Start <= from || e.Start > to) continue;
                    _playPos = e.Start;
                    e.Callback();
                }
                else if (e.Start <= to && e.End >= from && !e.Tween!.IsDeadChild)
                {
                    e.Tween.GoTo(Math.Min(to - e.Start, e.Length), silent);
                }
            }
        }
        else
        {
            for (int i = _entries.Count - 1; i >= 0; i--)
            {
                if (Interrupted(play)) return;
                var e = _entries[i];
                if (e.Callback is not null)
                {
                    if (silent || e.Start < to || e.Start >= from) continue;
                    _playPos = e.Start;
                    e.Callback();
                }
                else if (e.Start <= from && e.End >= to && !e.Tween!.IsDeadChild)
                {
                    e.Tween.GoTo(Math.Min(to - e.Start, e.Length), silent);
                }
            }
        }
        _playPos = to;
    }

    private readonly record struct Entry(double Start, double Length, Tween? Tween, Action? Callback)
    {
        public double End => Start + Length;
    }
}
