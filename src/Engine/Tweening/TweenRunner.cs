using Crusher.Engine.Core;

namespace Crusher.Engine.Tweening;

/// <summary>
/// Advances the stage's tweens once per frame (frame step 4, after the routines). Scaled tweens move by the
/// frame's scaled time and stand still at a time scale of 0; real-time tweens move by the unscaled time.
/// A tween made or restarted during an update (for example in a completion callback) first moves on the next frame.
/// </summary>
public sealed class TweenRunner : StageSystem
{
    private Tween[] _items = new Tween[64];
    private int _count;

    /// <summary>The ease of moves, jumps, rotations, scales, fades and value tweens made from now on.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens still running that the runner drives itself (sequence children are not counted).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++)
                if (_items[i].IsRunning && _items[i].Sequence is null) n++;
            return n;
        }
    }

    /// <summary>Stops every running tween owned by <paramref name="owner"/>, completing them when asked.</summary>
    public void StopAll(SceneObject owner, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(owner);
        // Completion callbacks may add tweens; those are left alone.
        int count = _count;
        for (int i = 0; i < count; i++)
        {
            var t = _items[i];
            if (t.Owner == owner && t.Sequence is null) t.Stop(complete);
        }
    }

    /// <summary>Stops every running tween of the stage without completing it.</summary>
    public void StopAll()
    {
        for (int i = 0; i < _count; i++) _items[i].Abort();
    }

    /// <summary>True while the runner is moving its tweens on (their callbacks run then).</summary>
    internal bool IsUpdating { get; private set; }

    internal void Add(Tween tween)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        _items[_count++] = tween;
        tween.InRunner = true;
    }

    protected internal override void OnAnimate()
    {
        IsUpdating = true;
        try
        {
            Update();
        }
        finally
        {
            IsUpdating = false;
        }
        RemoveEnded();
    }

    private void Update()
    {
        var clock = Stage.Clock;
        // Tweens added by callbacks land past `existing` and wait for the next frame.
        int existing = _count;
        for (int i = 0; i < existing; i++)
        {
            var tween = _items[i];
            try
            {
                tween.Tick(clock);
            }
            catch (Exception e) when (CallbackGuard.Catches(Stage))
            {
                CallbackGuard.Report("tween", tween.Owner, e);
                tween.Abort();
            }
        }
    }

    private void RemoveEnded()
    {
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            var t = _items[i];
            if (t.IsRunning && t.Sequence is null) _items[kept++] = t;
            else t.InRunner = false;
        }
        Array.Clear(_items, kept, _count - kept);
        _count = kept;
    }
}
