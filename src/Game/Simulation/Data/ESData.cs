namespace Crusher.Game.Simulation.Data;

/// <summary>An observable value bound to one key of the encrypted store.</summary>
public abstract class ESData<T> : EventData<T>
{
    public string Name { get; }

    /// <summary>When true, every assignment also writes the store, after the listeners ran.</summary>
    public bool AutoSave { get; set; }

    protected ESData(string name, T defaultValue, bool autoSave)
    {
        Name = name;
        AutoSave = autoSave;
        if (Framework.Prefs.PrefsAES.hasKey(name)) base.Value = Load();
        else Value = defaultValue;
    }

    public override T Value
    {
        get => _value;
        set
        {
            base.Value = value;
            if (AutoSave) Save();
        }
    }

    public abstract void Save();
    public abstract T Load();
}
