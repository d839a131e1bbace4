using System.Globalization;
using LitJsonReader = LitJson.JsonReader;
using LitJsonToken = LitJson.JsonToken;

namespace Crusher.Game.Framework.Json;

/// <summary>Builds tokens from JSON text, using the library reader for the grammar and its error messages.</summary>
internal static class JsonParser
{
    private const string NotJsonText = "Input doesn't evaluate to proper JSON text";

    /// <summary>The top-level object or array, or no token for a blank text.</summary>
    public static JCollection? Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (IsBlank(json)) return null;

        var source = new FirstValueReader(json);
        var reader = new LitJsonReader(source) { AllowComments = true, AllowSingleQuotedStrings = true };
        try
        {
            return Build(reader, source);
        }
        catch (LitJson.JsonException e)
        {
            throw new JsonException(e.Message, e);
        }
    }

    private static JCollection Build(LitJsonReader reader, FirstValueReader source)
    {
        // The reader silently skips a bare number at the top level; every bare scalar is refused here.
        if (!reader.Read()) throw new JsonException(NotJsonText);
        JCollection root = reader.Token switch
        {
            LitJsonToken.ObjectStart => new JObject(),
            LitJsonToken.ArrayStart => new JArray(),
            _ => throw new JsonException(NotJsonText),
        };

        var open = new Stack<JCollection>();
        var current = root;
        var name = "";
        while (reader.Read())
        {
            JToken token;
            switch (reader.Token)
            {
                case LitJsonToken.PropertyName:
                    name = (string)reader.Value;
                    continue;
                case LitJsonToken.ObjectEnd:
                case LitJsonToken.ArrayEnd:
                    if (open.Count == 0) return root;
                    current = open.Pop();
                    continue;
                case LitJsonToken.ObjectStart:
                    token = new JObject();
                    break;
                case LitJsonToken.ArrayStart:
                    token = new JArray();
                    break;
                case LitJsonToken.Int:
                    token = ReadInt((int)reader.Value, source.TakeNumber());
                    break;
                case LitJsonToken.Long:
                    token = ReadLong(reader.Value, source.TakeNumber());
                    break;
                case LitJsonToken.Double:
                    token = ReadReal((double)reader.Value, source.TakeNumber());
                    break;
                case LitJsonToken.String:
                    token = new JString((string)reader.Value);
                    break;
                case LitJsonToken.Boolean:
                    token = new JBool((bool)reader.Value);
                    break;
                case LitJsonToken.Null:
                    token = new JNull();
                    break;
                default:
                    throw new JsonException(NotJsonText);
            }

            if (current is JObject obj) obj[name] = token; // a repeated name replaces in place
            else ((JArray)current).AddParsed(token);

            if (token is JCollection child)
            {
                open.Push(current);
                current = child;
            }
        }
        throw new JsonException(NotJsonText);
    }

    // The reader reports 0 for integer literals beyond 64 bits; those keep their value as a double.
    private static JToken ReadInt(int value, ReadOnlySpan<char> literal) =>
        value == 0 && literal.IndexOfAnyInRange('1', '9') >= 0 ? new JDouble(ParseDouble(literal)) : new JInt(value);

    // Literals between the signed and the unsigned 64-bit limits come as unsigned; they keep their value as a double.
    private static JToken ReadLong(object value, ReadOnlySpan<char> literal) =>
        value is long l ? new JLong(l) : new JDouble(ParseDouble(literal));

    // A real literal is a float when single precision holds it, rounded once from the decimal text.
    private static JToken ReadReal(double value, ReadOnlySpan<char> literal)
    {
        var single = (float)value;
        // Rounding the decimal to double and then to float can only differ from rounding it to float
        // directly when the double lies exactly halfway between two floats; only then is the text read again.
        if (float.IsFinite(single) && IsHalfway(value, single))
            single = float.Parse(literal, NumberStyles.Float, CultureInfo.InvariantCulture);
        var fits = float.IsFinite(single) && (single != 0 || value == 0);
        return fits ? new JFloat(single) : new JDouble(value);
    }

    private static bool IsHalfway(double value, float rounded)
    {
        if (value == rounded) return false;
        var other = value > rounded ? MathF.BitIncrement(rounded) : MathF.BitDecrement(rounded);
        return value == ((double)rounded + other) / 2;
    }

    private static double ParseDouble(ReadOnlySpan<char> literal) =>
        double.Parse(literal, NumberStyles.Float, CultureInfo.InvariantCulture);

    private static bool IsBlank(string text)
    {
        foreach (var c in text)
        {
            if (c != ' ' && (c < '\t' || c > '\r')) return false;
        }
        return true;
    }
}
