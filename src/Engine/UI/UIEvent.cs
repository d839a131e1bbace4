namespace Crusher.Engine.UI;

/// <summary>A list of listeners called in the order they were added; listeners changed during a call take effect on the next one.</summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = [];
    private Action[] _calling = [];
    private int _depth;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        int n = _listeners.Count;
        if (n == 0) return;
        // A listener may invoke the same event again; only the outermost call reuses the buffer.
        if (_depth == 0 && _calling.Length < n) _calling = new Action[Math.Max(n, 4)];
        var calling = _depth == 0 ? _calling : new Action[n];
        _listeners.CopyTo(calling);
        _depth++;
        try
        {
            for (int i = 0; i < n; i++) calling[i]();
        }
        finally
        {
            _depth--;
        }
    }
}

/// <summary>A list of listeners taking one value.</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> _listeners = [];
    private Action<T>[] _calling = [];
    private int _depth;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        int n = _listeners.Count;
        if (n == 0) return;
        // A listener may invoke the same event again; only the outermost call reuses the buffer.
        if (_depth == 0 && _calling.Length < n) _calling = new Action<T>[Math.Max(n, 4)];
        var calling = _depth == 0 ? _calling : new Action<T>[n];
        _listeners.CopyTo(calling);
        _depth++;
        try
        {
            for (int i = 0; i < n; i++) calling[i](value);
        }
        finally
        {
            _depth--;
        }
    }
}
