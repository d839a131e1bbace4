namespace Crusher.Framework.Json;

/// <summary>Base of every error of the JSON model; raised by itself for malformed JSON text.</summary>
public class JsonException : ApplicationException
{
    public JsonException(string message) : base(message)
    {
    }

    public JsonException(string message, Exception inner) : base(message, inner)
    {
    }
}
