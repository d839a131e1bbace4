namespace Crusher.Framework.Json;

public abstract partial class JToken
{
    /// <summary>
    /// The object or array the text holds; no token for an empty or all-blank text. Comments and
    /// single-quoted strings are accepted; text after the first complete value is not looked at.
    /// </summary>
    /// <exception cref="JsonException">The text is malformed or its top level is not an object or array.</exception>
    public static JToken? Parse(string json) => JsonParser.Parse(json);

    /// <summary>As <see cref="Parse"/>, but any failure (an absent text included) yields <paramref name="def"/>.</summary>
    public static JToken? OptParse(string? json, JToken? def)
    {
        if (json is null) return def;
        try
        {
            return JsonParser.Parse(json);
        }
        catch (JsonException)
        {
            return def;
        }
    }
}
