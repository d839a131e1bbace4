namespace Crusher.Engine.Storage;

/// <summary>A key-value store of texts: the SQLite store in the game, a dictionary in tests.</summary>
public interface IPreferences
{
    bool HasKey(string key);

    /// <summary>The stored text, or null when there is no entry.</summary>
    string? GetString(string key);

    void SetString(string key, string value);

    void DeleteKey(string key);

    /// <summary>Writes every set until the scope is disposed in one transaction.</summary>
    IDisposable Batch();
}
