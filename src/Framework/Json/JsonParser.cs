using System.Globalization;
using LitJsonReader = LitJson.JsonReader;
using LitJsonToken = LitJson.JsonToken;

namespace Crusher.Framework.Json;

/// <summary>
/// Builds tokens from JSON text, using the library reader for the grammar and its error messages.
/// Plain standard text, the common case, is read by a faster parser that builds the same tokens.
/// </summary>
internal sealed class JsonParser
{
    private const string NotJsonText = "Input doesn't evaluate to proper JSON text";

    private readonly string _text;
    private readonly JsonTextScanner _scanner;
    private readonly LitJsonReader _reader;
    private int _numbers; // numbers read so far; the literal of one is looked up only when its value is in doubt

    private JsonParser(string text)
    {
        _text = text;
        _scanner = new JsonTextScanner(text);
        // The reader looks one token ahead and would fail on trailing text, so it is given the first value only.
        var source = new BoundedStringReader(text, _scanner.FindEndOfFirstValue());
        _reader = new LitJsonReader(source) { AllowComments = true, AllowSingleQuotedStrings = true };
    }

    /// <summary>The top-level object or array, or no token for a blank text.</summary>
    public static JCollection? Parse(string json) => Parse(json, plainFirst: true);

    /// <param name="plainFirst">
    /// Whether plain standard text may be read by <see cref="PlainJsonParser"/>, which builds the same
    /// tokens faster; false sends every text through the library reader, to compare the two.
    /// </param>
    internal static JCollection? Parse(string json, bool plainFirst)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (IsBlank(json)) return null;
        if (plainFirst && PlainJsonParser.TryParse(json) is { } plain) return plain;

        var parser = new JsonParser(json);
        try
        {
            return parser.Build();
        }
        catch (LitJson.JsonException e)
        {
            throw new JsonException(e.Message, e);
        }
    }

    private JCollection Build()
    {
        // The reader silently skips a bare number at the top level; every bare scalar is refused here.
        if (!_reader.Read()) throw new JsonException(NotJsonText);
        JCollection root = _reader.Token switch
        {
            LitJsonToken.ObjectStart => new JObject(),
            LitJsonToken.ArrayStart => new JArray(),
            _ => throw new JsonException(NotJsonText),
        };

        var open = new Stack<JCollection>();
        var current = root;
        // Elements of the open arrays gather in reused buffers, so that each array is filled once at its end.
        var elements = new List<List<JToken>>();
        var arrays = 0;
        if (root is JArray) OpenArray(elements, ref arrays);
        var name = "";
        while (_reader.Read())
        {
            JToken token;
            switch (_reader.Token)
            {
                case LitJsonToken.PropertyName:
                    name = (string)_reader.Value;
                    continue;
                case LitJsonToken.ObjectEnd:
                case LitJsonToken.ArrayEnd:
                    if (current is JArray array)
                    {
                        var buffer = elements[--arrays];
                        array.AddParsed(buffer);
                        buffer.Clear();
                    }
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
                    token = ReadInt((int)_reader.Value);
                    break;
                case LitJsonToken.Long:
                    token = ReadLong(_reader.Value);
                    break;
                case LitJsonToken.Double:
                    token = ReadReal((double)_reader.Value);
                    break;
                case LitJsonToken.String:
                    token = new JString((string)_reader.Value);
                    break;
                case LitJsonToken.Boolean:
                    token = new JBool((bool)_reader.Value);
                    break;
                case LitJsonToken.Null:
                    token = new JNull();
                    break;
                default:
                    throw new JsonException(NotJsonText);
            }

            if (current is JObject obj) obj[name] = token; // a repeated name replaces in place
            else elements[arrays - 1].Add(token);

            if (token is JCollection child)
            {
                open.Push(current);
                current = child;
                if (child is JArray) OpenArray(elements, ref arrays);
            }
        }
        throw new JsonException(NotJsonText);
    }

    private static void OpenArray(List<List<JToken>> elements, ref int arrays)
    {
        if (arrays == elements.Count) elements.Add([]);
        arrays++;
    }

    // The reader reports 0 both for integer literals beyond 64 bits, which keep their value as a double,
    // and for an exponent without digits ("1e+"), which is malformed.
    private JToken ReadInt(int value)
    {
        var ordinal = _numbers++;
        if (value != 0) return new JInt(value);
        var literal = _scanner.NumberLiteral(ordinal);
        if (literal.IndexOfAny('.', 'e', 'E') >= 0) throw new JsonException(InvalidCharacterAt(_scanner.NumberEnd(ordinal)));
        return literal.IndexOfAnyInRange('1', '9') >= 0 ? new JDouble(ParseDouble(literal)) : new JInt(0);
    }

    // Literals between the signed and the unsigned 64-bit limits come as unsigned; they keep their value as a double.
    private JToken ReadLong(object value)
    {
        var ordinal = _numbers++;
        return value is long l ? new JLong(l) : new JDouble(ParseDouble(_scanner.NumberLiteral(ordinal)));
    }

    private JToken ReadReal(double value)
    {
        var ordinal = _numbers++;
        var single = (float)value;
        if (RealNumber.NeedsLiteral(value, single)) single = RealNumber.ParseSingle(_scanner.NumberLiteral(ordinal));
        return RealNumber.Token(value, single);
    }

    private static double ParseDouble(ReadOnlySpan<char> literal) =>
        double.Parse(literal, NumberStyles.Float, CultureInfo.InvariantCulture);

    private string InvalidCharacterAt(int index) =>
        index < _text.Length ? $"Invalid character '{_text[index]}' in input string" : NotJsonText;

    private static bool IsBlank(string text)
    {
        foreach (var c in text)
        {
            if (c != ' ' && (c < '\t' || c > '\r')) return false;
        }
        return true;
    }
}
