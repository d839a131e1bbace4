namespace Crusher.Engine.Core;

/// <summary>Handle of a waiting routine: an iterator resumed by the stage once its current wait has ended.</summary>
public sealed class Routine
{
    private readonly IEnumerator<Wait> _body;
    private readonly SceneComponent _owner;
    private readonly int _ownerEpoch;
    private Wait _wait;
    private long _waitFrame;
    private double _waitStartTime;
    private double _waitStartRealTime;
    private bool _stopped;

    internal Routine(SceneComponent owner, IEnumerator<Wait> body)
    {
        _owner = owner;
        _body = body;
        _ownerEpoch = owner.Object.ActivationEpoch;
    }

    /// <summary>True until the body has finished, the routine was stopped, or its owner went away.</summary>
    public bool IsRunning => !_stopped && OwnerAlive;

    public SceneComponent Owner => _owner;

    private bool OwnerAlive => !_owner.IsDestroyed && _owner.Object.ActiveInHierarchy && _owner.Object.ActivationEpoch == _ownerEpoch;

    /// <summary>Stops the routine; its body does not run again. Stopping an ended routine does nothing.</summary>
    public void Stop()
    {
        if (_stopped) return;
        _stopped = true;
        _body.Dispose();
    }

    /// <summary>Runs the body up to its next wait. Returns false once the routine has ended.</summary>
    internal bool Advance(Clock clock)
    {
        if (!IsRunning)
        {
            Stop();
            return false;
        }
        bool more;
        try
        {
            more = _body.MoveNext();
        }
        catch (Exception e) when (CallbackGuard.Catches(_owner.Object.Stage))
        {
            CallbackGuard.Report("routine of " + _owner.GetType().Name, _owner.Object, e);
            more = false;
        }
        if (!more || _stopped)
        {
            Stop();
            return false;
        }
        _wait = _body.Current;
        _waitFrame = clock.FrameCount;
        _waitStartTime = clock.Time;
        _waitStartRealTime = clock.RealTime;
        return true;
    }

    /// <summary>True when the current wait has ended on this frame.</summary>
    internal bool IsDue(Clock clock)
    {
        if (clock.FrameCount <= _waitFrame) return false;
        // A microsecond of slack absorbs the rounding of summed float frame times.
        const double slack = 1e-6;
        switch (_wait.Kind)
        {
            case WaitKind.NextFrame: return true;
            case WaitKind.Seconds: return clock.Time - _waitStartTime >= _wait.Duration - slack;
            case WaitKind.RealSeconds: return clock.RealTime - _waitStartRealTime >= _wait.Duration - slack;
            case WaitKind.Until:
                try { return _wait.Condition!(); }
                catch (Exception e) when (CallbackGuard.Catches(_owner.Object.Stage))
                {
                    CallbackGuard.Report("wait condition of " + _owner.GetType().Name, _owner.Object, e);
                    Stop();
                    return false;
                }
            case WaitKind.Routine: return !_wait.Other!.IsRunning;
            default: return true;
        }
    }
}
