using System.Buffers;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Crusher.Framework.Json;

/// <summary>
/// Reads plain standard JSON (an object or array; double-quoted strings with the standard escapes;
/// numbers in the standard form; true, false, null; space, tab and line breaks) into the tokens the
/// library path builds from the same text. It gives up on anything else, so that every other text,
/// malformed ones included, goes through the library path and keeps its readings and messages.
/// </summary>
internal sealed class PlainJsonParser
{
    // Far deeper than any real table; deeper texts are left to the library path.
    private const int MaxDepth = 256;

    // The most significant digits a double holds exactly, and the powers of ten a double holds exactly:
    // within both, one multiplication or division rounds the decimal correctly.
    private const int ExactDigits = 15;
    private static readonly double[] ExactPowersOfTen =
        [1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11, 1e12, 1e13, 1e14, 1e15, 1e16, 1e17, 1e18, 1e19, 1e20, 1e21, 1e22];

    // Ends of a run of plain string characters: the quote, an escape, or a control character.
    private static readonly SearchValues<char> StringStops = SearchValues.Create(StringStopChars());

    private readonly string _text;
    private readonly List<JToken> _elements = []; // elements of the open arrays, innermost last
    private readonly List<(JCollection Collection, int Start)> _open = [];
    private StringBuilder? _unescaped;
    private int _pos;

    private PlainJsonParser(string text)
    {
        _text = text;
    }

    /// <summary>The top-level collection, or no token when the text is not plain standard JSON.</summary>
    public static JCollection? TryParse(string text) => new PlainJsonParser(text).Parse();

    private JCollection? Parse()
    {
        var text = _text;
        if (!SkipSpace()) return null;
        JCollection? current = text[_pos] switch
        {
            '{' => new JObject(),
            '[' => new JArray(),
            _ => null, // bare scalars are refused with the library's messages
        };
        if (current is null) return null;
        _pos++;

        var root = current;
        var start = 0; // where the current array's elements begin in _elements
        var first = true;
        while (true)
        {
            if (!SkipSpace()) return null;
            if (!first || text[_pos] != Closer(current))
            {
                if (!ReadEntry(current, out var child)) return null;
                if (child is not null)
                {
                    if (_open.Count == MaxDepth) return null;
                    _open.Add((current, start));
                    current = child;
                    start = _elements.Count;
                    first = true;
                    continue;
                }
                if (!SkipSpace()) return null;
            }

            // A comma, or the closers of this and perhaps the enclosing collections.
            while (true)
            {
                var c = text[_pos];
                if (c == ',')
                {
                    _pos++;
                    first = false;
                    break;
                }
                if (c != Closer(current)) return null;
                _pos++;
                if (current is JArray array)
                {
                    array.AddParsed(CollectionsMarshal.AsSpan(_elements)[start..]);
                    CollectionsMarshal.SetCount(_elements, start);
                }
                // Text after the first value is not looked at.
                if (_open.Count == 0) return root;
                (current, start) = _open[^1];
                _open.RemoveAt(_open.Count - 1);
                if (!SkipSpace()) return null;
            }
        }
    }

    private static char Closer(JCollection collection) => collection is JObject ? '}' : ']';

    // A member or an element; a collection value is stored empty and returned to be filled.
    private bool ReadEntry(JCollection current, out JCollection? child)
    {
        child = null;
        var obj = current as JObject;
        var name = "";
        if (obj is not null)
        {
            if (_text[_pos] != '"' || ReadString() is not { } key) return false;
            name = key;
            if (!SkipSpace() || _text[_pos] != ':') return false;
            _pos++;
            if (!SkipSpace()) return false;
        }

        var value = ReadValue();
        if (value is null) return false;
        if (obj is not null) obj[name] = value; // a repeated name replaces in place
        else _elements.Add(value);
        child = value as JCollection;
        return true;
    }

    private JToken? ReadValue()
    {
        switch (_text[_pos])
        {
            case '"':
                return ReadString() is { } s ? new JString(s) : null;
            case '{':
                _pos++;
                return new JObject();
            case '[':
                _pos++;
                return new JArray();
            case 't':
                return ReadWord("true") ? new JBool(true) : null;
            case 'f':
                return ReadWord("false") ? new JBool(false) : null;
            case 'n':
                return ReadWord("null") ? new JNull() : null;
            default:
                return ReadNumber();
        }
    }

    private bool ReadWord(string word)
    {
        if (!_text.AsSpan(_pos).StartsWith(word, StringComparison.Ordinal)) return false;
        _pos += word.Length;
        return true;
    }

    /// <summary>From the opening quote, the string's value; none for anything beyond the standard form.</summary>
    private string? ReadString()
    {
        var start = _pos + 1;
        var stop = _text.AsSpan(start).IndexOfAny(StringStops);
        if (stop < 0) return null;
        if (_text[start + stop] == '"')
        {
            _pos = start + stop + 1;
            return _text.Substring(start, stop);
        }
        return ReadEscapedString(start);
    }

    private string? ReadEscapedString(int start)
    {
        var text = _text;
        var value = _unescaped ??= new StringBuilder();
        value.Clear();
        var i = start;
        while (true)
        {
            var stop = text.AsSpan(i).IndexOfAny(StringStops);
            if (stop < 0) return null;
            value.Append(text, i, stop);
            i += stop;
            var c = text[i];
            if (c == '"')
            {
                _pos = i + 1;
                return value.ToString();
            }
            if (c != '\\' || ++i == text.Length) return null; // a raw control character is left to the library
            switch (text[i])
            {
                case '"': value.Append('"'); break;
                case '\\': value.Append('\\'); break;
                case '/': value.Append('/'); break;
                case 'b': value.Append('\b'); break;
                case 'f': value.Append('\f'); break;
                case 'n': value.Append('\n'); break;
                case 'r': value.Append('\r'); break;
                case 't': value.Append('\t'); break;
                case 'u':
                    if (i + 4 >= text.Length) return null;
                    var unit = 0;
                    for (var k = 1; k <= 4; k++)
                    {
                        var digit = HexDigit(text[i + k]);
                        if (digit < 0) return null;
                        unit = unit * 16 + digit;
                    }
                    value.Append((char)unit);
                    i += 4;
                    break;
                default:
                    return null; // \' and the like are library extensions
            }
            i++;
        }
    }

    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    /// <summary>
    /// A number in the standard form: an integer of up to 18 digits as an int or long, a real as a
    /// float or double. Longer integers (which may lie beyond 64 bits) and reals beyond double range
    /// are left to the library path.
    /// </summary>
    private JToken? ReadNumber()
    {
        var text = _text;
        var start = _pos;
        var i = start;
        var negative = text[i] == '-';
        if (negative && ++i == text.Length) return null;

        ulong digits = 0;   // the first 19 significant digits, as an integer
        var significant = 0; // digits from the first nonzero one on
        var c = text[i];
        if (c == '0') i++;
        else if (c is >= '1' and <= '9') i = ReadDigits(i, ref digits, ref significant);
        else return null;

        var integer = true;
        var fractionDigits = 0;
        if (i < text.Length && text[i] == '.')
        {
            integer = false;
            var fraction = ++i;
            i = ReadDigits(i, ref digits, ref significant);
            fractionDigits = i - fraction;
            if (fractionDigits == 0) return null;
        }

        var exponent = 0;
        if (i < text.Length && (text[i] | 0x20) == 'e')
        {
            integer = false;
            if (++i == text.Length) return null;
            var exponentNegative = text[i] == '-';
            if (text[i] is '+' or '-') i++;
            var exponentStart = i;
            for (; i < text.Length && text[i] is >= '0' and <= '9'; i++)
            {
                if (exponent < 100_000) exponent = exponent * 10 + (text[i] - '0');
            }
            if (i == exponentStart) return null;
            if (exponentNegative) exponent = -exponent;
        }

        if (integer)
        {
            if (significant > 18) return null;
            _pos = i;
            var whole = negative ? -(long)digits : (long)digits;
            return whole is >= int.MinValue and <= int.MaxValue ? new JInt((int)whole) : new JLong(whole);
        }

        var literal = text.AsSpan(start, i - start);
        var scale = exponent - fractionDigits;
        double real;
        if (significant <= ExactDigits && scale >= -22 && scale <= 22)
        {
            real = scale < 0 ? digits / ExactPowersOfTen[-scale] : digits * ExactPowersOfTen[scale];
            if (negative) real = -real;
        }
        else
        {
            real = double.Parse(literal, NumberStyles.Float, CultureInfo.InvariantCulture);
        }
        if (!double.IsFinite(real)) return null;

        _pos = i;
        var single = (float)real;
        if (RealNumber.NeedsLiteral(real, single)) single = RealNumber.ParseSingle(literal);
        return RealNumber.Token(real, single);
    }

    // Digits from i on; leading zeros are not significant and are not counted.
    private int ReadDigits(int i, ref ulong digits, ref int significant)
    {
        var text = _text;
        for (; i < text.Length; i++)
        {
            var d = text[i] - '0';
            if ((uint)d > 9) break;
            if (significant == 0 && d == 0) continue;
            if (significant < 19) digits = digits * 10 + (uint)d;
            significant++;
        }
        return i;
    }

    private bool SkipSpace()
    {
        var text = _text;
        var i = _pos;
        while (i < text.Length && text[i] is ' ' or '\n' or '\r' or '\t') i++;
        _pos = i;
        return i < text.Length;
    }

    private static string StringStopChars()
    {
        var stops = new char[0x22];
        for (var c = 0; c < 0x20; c++) stops[c] = (char)c;
        stops[0x20] = '"';
        stops[0x21] = '\\';
        return new string(stops);
    }
}
