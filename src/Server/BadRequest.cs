namespace Crusher.Server;

/// <summary>
/// A request the server refuses; its message goes back to the client as the error answer. A malformed body
/// (text that is not the JSON it must be) is answered with HTTP 400, other refusals keep the service's own envelope.
/// </summary>
public sealed class BadRequest(string message, bool malformed = false) : Exception(message)
{
    public bool Malformed { get; } = malformed;

    public int Status => Malformed ? StatusCodes.Status400BadRequest : StatusCodes.Status200OK;
}
