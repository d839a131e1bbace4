namespace Crusher.Game.Services;

/// <summary>
/// The platform host the game runs in: one object whose methods are called by name with plain arguments
/// (texts, integers, booleans) and which answers later through the delegate it was given.
/// </summary>
public interface NativePlugin
{
    /// <summary>Calls a host method; the result is a text, a boolean or null for methods that return nothing.</summary>
    object? Call(string method, params object?[] args);
}

/// <summary>What the host calls back: answers to request ids and events of its own; the host calls them on the game's thread.</summary>
public interface NativeDelegate
{
    void onCallback(int id, string content);
    void onEvent(string evt, string content);
}
