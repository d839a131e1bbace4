namespace Crusher.Engine.Storage;

/// <summary>Preferences held in memory only: for tests and for runs that must not touch the player's save.</summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly Dictionary<string, string> _entries = new(StringComparer.Ordinal);

    public int Count => _entries.Count;
    public IEnumerable<string> Keys => _entries.Keys;

    /// <summary>Number of sets so far; lets tests see whether something was written.</summary>
    public int Writes { get; private set; }

    public bool HasKey(string key) => _entries.ContainsKey(key);
    public string? GetString(string key) => _entries.GetValueOrDefault(key);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _entries[key] = value;
        Writes++;
    }

    public void DeleteKey(string key) => _entries.Remove(key);

    public PreferencesBatch Batch() => default;
}
