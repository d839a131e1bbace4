namespace Crusher.Engine.Storage;

/// <summary>
/// The save exists or may exist but cannot be used for writing: locked by another program, read-only, on a full
/// disk, or not a file. Nothing was renamed, restored or replaced; the message says what is wrong and what to do.
/// </summary>
public sealed class SaveUnavailableException(string message, Exception? inner = null) : Exception(message, inner);
