namespace Crusher.Server;

/// <summary>A request the server refuses; its message goes back to the client as the error answer.</summary>
public sealed class BadRequest(string message) : Exception(message);
