namespace Crusher.Engine.Storage;

/// <summary>Plain key-value entries that survive across runs (volumes, cached flags). Values are not encrypted.</summary>
public interface IPreferences
{
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
}
