namespace Crusher.Engine.Core;

/// <summary>The running routines of a stage, resumed once per frame in the order they were started.</summary>
internal sealed class RoutineScheduler
{
    private Routine[] _items = new Routine[64];
    private int _count;

    public int Count => _count;

    public void Start(Routine routine, Clock clock)
    {
        if (!routine.Advance(clock)) return;
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        _items[_count++] = routine;
    }

    public void Run(Clock clock)
    {
        // Routines started while this loop runs are appended past `existing` and wait for the next frame.
        int existing = _count;
        int kept = 0;
        for (int i = 0; i < existing; i++)
        {
            var r = _items[i];
            bool alive = r.IsRunning && (!r.IsDue(clock) || r.Advance(clock));
            if (alive && r.IsRunning) _items[kept++] = r;
        }
        int added = _count - existing;
        if (kept != existing)
        {
            Array.Copy(_items, existing, _items, kept, added);
            Array.Clear(_items, kept + added, existing - kept);
        }
        _count = kept + added;
    }
}
