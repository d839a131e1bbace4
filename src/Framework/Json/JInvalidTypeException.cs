namespace Crusher.Framework.Json;

/// <summary>An operation the token's class does not support, or a value that cannot become a token.</summary>
public class JInvalidTypeException : JsonException
{
    public JInvalidTypeException(string message) : base(message)
    {
    }

    /// <summary>The failure of <paramref name="operation"/> (a label such as "AsInt" or "Get[string]") on a token.</summary>
    public JInvalidTypeException(JToken token, string operation)
        : base($"Try to do {operation}() on {token.Type} token! (name=\"{token.Name}\")")
    {
    }

    internal static JInvalidTypeException CannotCast(object value) =>
        new($"Can not cast from {value.GetType().Name} to {nameof(JToken)}!");
}
