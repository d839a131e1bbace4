namespace Crusher.Engine.Storage;

/// <summary>The process's plain preferences store. In memory until the composition root sets a persistent one.</summary>
public static class Preferences
{
    private static IPreferences _store = new MemoryPreferences();

    public static IPreferences Store
    {
        get => _store;
        set => _store = value ?? throw new ArgumentNullException(nameof(value));
    }
}
