namespace Crusher.Engine.Storage;

/// <summary>Preferences kept in memory for the life of the process; stands in until a file-backed store is set.</summary>
public sealed class MemoryPreferences : IPreferences
{
    // Entries are typed: reading a key as the other type gives the default, as a typed store would.
    private readonly Dictionary<string, float> _floats = [];
    private readonly Dictionary<string, string> _strings = [];

    public float GetFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetFloat(string key, float value)
    {
        _strings.Remove(key);
        _floats[key] = value;
    }

    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _floats.Remove(key);
        _strings[key] = value;
    }

    public bool HasKey(string key) => _floats.ContainsKey(key) || _strings.ContainsKey(key);

    public void DeleteKey(string key)
    {
        _floats.Remove(key);
        _strings.Remove(key);
    }
}
