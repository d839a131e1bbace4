/*
 * Reads single values out of posted forms and parsed JSON objects, and throws BadRequest as soon
 * as one breaks its limits. Form readers all go through Field, which settles presence and length
 * before any parsing; Text and Integer do the same work on a JsonObject. Callers such as
 * HouseAds.Answer catch the exception and send its message back to the client, so messages must
 * stay fit for a client to read.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Crusher.Server;

/// <summary>Checks on what clients send: lengths, kinds and ranges. A failed check is a <see cref="BadRequest"/>.</summary>
internal static class Input
{
    public const int MaxField = 256;
    /// <summary>
    /// Counted in characters of the decoded text, not bytes, like the other length limits here.
    /// </summary>
    public const int MaxJson = 256 * 1024;

    public static string Field(IFormCollection form, string name, bool required = true, int max = MaxField)
    {
        // A missing field reads as an empty string, and a field sent twice is joined with a comma,
        // so "1" and "2" become "1,2".
        string value = form[name].ToString();
        if (required && value.Length == 0) throw new BadRequest($"missing field \"{name}\"");
        if (value.Length > max) throw new BadRequest($"field \"{name}\" is longer than {max} characters");
        return value;
    }

    public static JsonObject JsonField(IFormCollection form, string name)
    {
        string text = Field(form, name, required: true, max: MaxJson);
        try
        {
            // Valid JSON that is an array, a bare value or the literal null ends here as well,
            // since only an object survives the cast.
            return ParseJson(text) as JsonObject ?? throw new BadRequest($"field \"{name}\" is not a JSON object", malformed: true);
        }
        catch (JsonException e)
        {
            throw new BadRequest($"field \"{name}\" is not JSON: {e.Message}", malformed: true);
        }
    }

    // A repeated member would otherwise pass the parse and fail later, where a client's fault looks like the server's.
    private static readonly JsonDocumentOptions Strict = new() { AllowDuplicateProperties = false, MaxDepth = 64 };

    /// <summary>Parses client JSON; a repeated member, bad syntax or too deep nesting is a <see cref="JsonException"/>.</summary>
    public static JsonNode? ParseJson(string text) => JsonNode.Parse(text, documentOptions: Strict);

    public static string Text(JsonObject p, string name, bool required = true, int max = MaxField)
    {
        // An absent member and an explicit JSON null both give null here, so they are treated
        // alike.
        var node = p[name];
        string value;
        if (node is null) value = "";
        else if (node is JsonValue v && v.TryGetValue(out string? s)) value = s;
        else if (node is JsonValue n && n.GetValueKind() == JsonValueKind.Number) value = n.ToJsonString();
        else throw new BadRequest($"\"{name}\" must be a string");
        if (required && value.Length == 0) throw new BadRequest($"missing \"{name}\"");
        if (value.Length > max) throw new BadRequest($"\"{name}\" is longer than {max} characters");
        return value;
    }

    public static long Integer(JsonObject p, string name, long min, long max, long? fallback = null)
    {
        var node = p[name];
        if (node is null)
        {
            // The fallback stands in only for an absent or null member and is not checked against
            // min and max; a present but bad value still throws.
            if (fallback is long f) return f;
            throw new BadRequest($"missing \"{name}\"");
        }
        // 1.5 and the string "5" both fail here, as does a number too large for a long.
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out long value) && value >= min && value <= max)
            return value;
        throw new BadRequest($"\"{name}\" must be a whole number from {min} to {max}");
    }

    public static long Integer(IFormCollection form, string name, long min, long max)
    {
        string text = Field(form, name);
        // Surrounding blanks and a leading sign are accepted, so " +5 " is 5; "1,000", "1.5" and
        // anything beyond a long are refused without an overflow exception.
        if (long.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out long value) && value >= min && value <= max)
            return value;
        throw new BadRequest($"field \"{name}\" must be a whole number from {min} to {max}");
    }
}
