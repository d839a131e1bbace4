namespace Crusher.Game.Simulation.Data;

/// <summary>A value that tells its listeners (old, new) on every assignment, also when nothing changed.</summary>
public class EventData<T>
{
    protected T _value = default!;

    /// <summary>Listeners run in the order they subscribed.</summary>
    public event Action<T, T>? OnValueChange;

    public virtual T Value
    {
        get => _value;
        set
        {
            T old = _value;
            _value = value;
            OnValueChange?.Invoke(old, value);
        }
    }
}
