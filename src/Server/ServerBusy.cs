namespace Crusher.Server;

/// <summary>The database stayed busy for longer than a write may wait; the client should try again.</summary>
public sealed class ServerBusy(string message, Exception? inner = null) : Exception(message, inner);
