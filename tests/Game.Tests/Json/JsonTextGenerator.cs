/*
 * Builds JSON texts for testing parsers, reproducibly from a seed. Next clears the shared buffer,
 * then recursive writers append one object or array to it, drawing their choices from the same
 * random source. Spoil is the one gate to forms beyond the standard and raises Spoiled as it
 * opens, so a caller must read Spoiled before asking for the next text. The order of draws decides
 * the output: adding or removing one changes what follows for a given seed.
 */
using System.Globalization;
using System.Text;

namespace Crusher.Game.Tests.Json;

/// <summary>
/// Seeded random JSON texts in the standard form, with every kind of number literal, escape and
/// spacing the standard allows. When spoiling is on, a few places take a form beyond the standard
/// that the library still reads (comments, single quotes, \' escapes, vertical tabs, raw control
/// characters, integers of 19 digits or more, reals beyond double range).
/// </summary>
internal sealed class JsonTextGenerator
{
    /// <summary>
    /// Entries are pasted between quotes as they stand, so they must already be escaped JSON. With
    /// nine names and up to six members, one object can repeat a name.
    /// </summary>
    private static readonly string[] Keys = ["a", "b", "Values", "", "level", "a\\\"b", "\\u00e9t\\u00E9", "金币", "x y"];
    private static readonly string[] Spaces = ["", "", "", " ", "\n", "\r\n", "\t", "  \n    "];

    private readonly Random _random;
    private readonly bool _spoil;
    private readonly StringBuilder _text = new();

    public JsonTextGenerator(int seed, bool spoil = false)
    {
        _random = new Random(seed);
        _spoil = spoil;
    }

    /// <summary>Whether the last text holds a form beyond the standard.</summary>
    public bool Spoiled { get; private set; }

    public string Next()
    {
        _text.Clear();
        Spoiled = false;
        Space();
        if (_random.Next(2) == 0) Object(0);
        else Array(0);
        // What follows the first value is never read.
        _text.Append(_random.Next(4) switch { 0 => "", 1 => " ", 2 => "] garbage {", _ => "[1,2]" });
        // The tail is added without Space, so a spoiled form can only stand before the end of the
        // first value, in the part that is read.
        return _text.ToString();
    }

    /// <summary>
    /// With spoiling off, the first test ends the expression and no random number is drawn.
    /// Otherwise about one call in 60 succeeds, and the assignment at the end both records it and
    /// supplies the true result.
    /// </summary>
    private bool Spoil() => _spoil && _random.Next(60) == 0 && (Spoiled = true);

    private void Space()
    {
        if (Spoil())
        {
            // The line comment carries its own newline; without it, the text up to the next line
            // break would be swallowed.
            _text.Append(_random.Next(3) switch { 0 => "/* c */", 1 => "// c\n", _ => "\v" });
            return;
        }
        _text.Append(Spaces[_random.Next(Spaces.Length)]);
    }

    private void Object(int depth)
    {
        _text.Append('{');
        // Up to 6 members near the root and up to 2 from depth 3 on, which keeps the text from
        // growing too large.
        var count = _random.Next(depth < 3 ? 7 : 3);
        for (var i = 0; i < count; i++)
        {
            if (i > 0) _text.Append(',');
            Space();
            _text.Append('"').Append(Keys[_random.Next(Keys.Length)]).Append('"');
            Space();
            _text.Append(':');
            Space();
            Value(depth + 1);
            Space();
        }
        if (count == 0) Space();
        _text.Append('}');
    }

    private void Array(int depth)
    {
        _text.Append('[');
        var count = _random.Next(depth < 3 ? 9 : 4);
        for (var i = 0; i < count; i++)
        {
            if (i > 0) _text.Append(',');
            Space();
            Value(depth + 1);
            Space();
        }
        if (count == 0) Space();
        _text.Append(']');
    }

    private void Value(int depth)
    {
        // From depth 5 the draw stops at 9, so the two container cases cannot be chosen. The root
        // has depth 0, so at most five containers nest, and the recursion ends.
        switch (_random.Next(depth < 5 ? 12 : 10))
        {
            case 0: _text.Append("true"); break;
            case 1: _text.Append("false"); break;
            case 2: _text.Append("null"); break;
            case 3 or 4: String(); break;
            case 5 or 6: Integer(); break;
            case 7 or 8 or 9: Real(); break;
            case 10: Object(depth); break;
            default: Array(depth); break;
        }
    }

    private void String()
    {
        if (Spoil())
        {
            _text.Append(_random.Next(3) switch { 0 => "'single'", 1 => "\"it\\'s\"", _ => "\"tab\there\"" });
            return;
        }
        _text.Append('"');
        // From 0 to 11 pieces, so the empty string occurs too. The piece made of brackets, commas
        // and an apostrophe checks that structure is not looked for inside strings.
        for (var i = _random.Next(12); i > 0; i--)
        {
            _text.Append(_random.Next(20) switch
            {
                0 => "\\\"",
                1 => "\\\\",
                2 => "\\/",
                3 => "\\b\\f\\n\\r\\t",
                4 => "\\u00e9",
                5 => "\\u91D1",
                6 => "\\uD83D\\uDE00",
                7 => "\\u0000\\u001f",
                8 => "\\udc00", // a lone low surrogate
                9 => "é金😀",
                10 => "]}[{,:'/ *",
                _ => (char)_random.Next('a', 'z' + 1),
            });
        }
        _text.Append('"');
    }

    private void Integer()
    {
        if (Spoil())
        {
            // A non-zero first digit plus 18 to 24 more gives 19 to 25 digits, with no leading
            // zero to make the literal malformed.
            _text.Append(_random.Next(2) == 0 ? "-" : "").Append(_random.Next(1, 10)).Append(Digits(_random.Next(18, 25)));
            return;
        }
        // These stay within 18 digits, so they do not count as spoiled: long.MaxValue / 10 is
        // 922337203685477580, which has exactly 18.
        var literal = _random.Next(6) switch
        {
            0 => Pick("0", "-0", "2147483647", "-2147483648", "2147483648", "-2147483649", "999999999999999999", "-999999999999999999"),
            1 => _random.NextInt64(long.MinValue / 10, long.MaxValue / 10).ToString(CultureInfo.InvariantCulture),
            _ => _random.Next(-100000, 100000).ToString(CultureInfo.InvariantCulture),
        };
        _text.Append(literal);
    }

    private void Real()
    {
        if (Spoil())
        {
            _text.Append(_random.Next(2) == 0 ? "1e400" : "-2.5E+999");
            return;
        }
        // Five of the eight draws go to Composed. The rounded case can print a whole number
        // without a point, such as 5, which is then an integer literal but still standard.
        _text.Append(_random.Next(8) switch
        {
            0 => Halfway(),
            1 => Pick("0.0", "-0.0", "0e0", "-0E-0", "1e-45", "1.4e-45", "7e-46", "1e-46", "3.4028235e38", "3.4028236e38",
                "3.40282356779733661637539395458142568448e38", "1e39", "4.9e-324", "1e-400", "1.7976931348623157e308",
                "0.1000000000000000055511151231257827", "9007199254740993.0", "1e22", "1e23", "123456789012345.6e-7"),
            2 => Math.Round(_random.NextDouble() * 1e7, 2).ToString(CultureInfo.InvariantCulture),
            _ => Composed(),
        });
    }

    // Any standard real: sign, whole part, fraction, exponent with or without sign and leading zeros.
    private string Composed()
    {
        var literal = new StringBuilder();
        if (_random.Next(3) == 0) literal.Append('-');
        // A whole part of several digits starts with 1 to 9, since a leading zero as in 012 is not
        // standard JSON.
        literal.Append(_random.Next(3) == 0 ? "0" : _random.Next(1, 10) + Digits(_random.Next(0, 12)));
        var fraction = _random.Next(3) != 0;
        if (fraction) literal.Append('.').Append(Digits(_random.Next(1, _random.Next(2) == 0 ? 6 : 25)));
        // Without a fraction the exponent is required, otherwise the literal would be an integer.
        // At most 12 whole digits and an exponent of at most 59 keep the value below 1e71, which
        // can pass float range but not double range.
        if (!fraction || _random.Next(2) == 0)
        {
            literal.Append(_random.Next(2) == 0 ? 'e' : 'E').Append(Pick("", "+", "-"));
            literal.Append(_random.Next(4) == 0 ? "0" : "").Append(_random.Next(0, _random.Next(2) == 0 ? 25 : 60));
        }
        return literal.ToString();
    }

    // The exact decimal of a point halfway between two floats, or near it: where rounding twice goes wrong.
    private string Halfway()
    {
        var low = BitConverter.Int32BitsToSingle(_random.Next(0x30000000, 0x50000000));
        // A float has 24 significant bits and the midpoint needs 25, so the double holds it
        // exactly. Between 16777216 and 16777218 it is 16777217.
        var middle = ((double)low + MathF.BitIncrement(low)) / 2;
        var exact = middle.ToString("E60", CultureInfo.InvariantCulture);
        var mark = exact.IndexOf('E');
        var mantissa = exact[..mark].TrimEnd('0');
        // Appending 0001 to the mantissa moves the value just above the tie: 1.6777217E+007
        // becomes 1.67772170001E+007, whose nearest float is the upper one.
        return _random.Next(3) switch
        {
            0 => mantissa + exact[mark..],
            1 => mantissa + "0001" + exact[mark..],
            _ => middle.ToString("R", CultureInfo.InvariantCulture),
        };
    }

    /// <summary>
    /// May return an empty string or one with leading zeros, so the callers put a non-zero digit or
    /// a point first.
    /// </summary>
    private string Digits(int count)
    {
        var digits = new char[count];
        for (var i = 0; i < count; i++) digits[i] = (char)('0' + _random.Next(10));
        return new string(digits);
    }

    private string Pick(params string[] choices) => choices[_random.Next(choices.Length)];
}
