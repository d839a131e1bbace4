using System.Text;

namespace Crusher.Engine.Storage;

/// <summary>A key-value store of texts: the SQLite store in the game, a dictionary in tests.</summary>
public interface IPreferences
{
    bool HasKey(string key);

    /// <summary>The stored text, or null when there is no entry.</summary>
    string? GetString(string key);

    void SetString(string key, string value);

    /// <summary>Sets the entry to the text whose UTF-8 bytes are given; a store may keep them without building a string.</summary>
    void SetUtf8(string key, ReadOnlySpan<byte> value) => SetString(key, Encoding.UTF8.GetString(value));

    void DeleteKey(string key);

    /// <summary>Writes every set until the scope is disposed in one transaction.</summary>
    PreferencesBatch Batch();
}
