/*
 * Covers the ways from text to tokens: Parse, OptParse and the explicit casts from string. Parse
 * throws JsonException on malformed text, and returns null for blank text or, in its typed forms,
 * for a document of the other kind. OptParse turns malformed text or a null reference into the
 * caller's default. The tests also fix which class each number literal gets, which extensions of
 * standard JSON are read, and the exact wording of the errors.
 */
using Crusher.Framework.Json;

namespace Crusher.Game.Tests.Json;

public class ParseTests
{
    /// <summary>
    /// Compared by reference, so the tests prove that the caller's own default came back and not an
    /// equal token.
    /// </summary>
    private static readonly JToken def = new JString("default");

    [Fact]
    public void Object_text_reads_into_number_and_string_classes_and_writes_back_identically()
    {
        const string text = """{"a":1,"b":1.5,"c":"x"}""";
        var obj = JObject.Parse(text)!;

        Assert.IsType<JInt>(obj["a"]);
        Assert.IsType<JFloat>(obj["b"]);
        Assert.IsType<JString>(obj["c"]);
        Assert.Equal(["a", "b", "c"], obj.Keys);
        Assert.Equal("b", obj["b"].Name);
        Assert.Equal(text, obj.ToString());
    }

    /// <summary>
    /// The form of the literal picks the family and its size picks the class. Without a point or
    /// exponent it is a JInt if 32 bits hold it, a JLong if 64 bits do, otherwise a JDouble. With
    /// one it is a JFloat unless a float can't hold the magnitude: 3.5e38 is too large and 1e-50
    /// would become 0, so both are JDouble. The text isn't always kept: 1e3 is written as 1000.
    /// </summary>
    [Theory]
    [InlineData("2", typeof(JInt), "2")]
    [InlineData("-0", typeof(JInt), "0")]
    [InlineData("-2147483648", typeof(JInt), "-2147483648")]
    [InlineData("2147483648", typeof(JLong), "2147483648")]
    [InlineData("3000000000", typeof(JLong), "3000000000")]
    [InlineData("-9223372036854775808", typeof(JLong), "-9223372036854775808")]
    [InlineData("2.5", typeof(JFloat), "2.5")]
    [InlineData("1e3", typeof(JFloat), "1000")]
    [InlineData("2E-2", typeof(JFloat), "0.02")]
    [InlineData("3.4e38", typeof(JFloat), "3.4E+38")]
    [InlineData("0.0", typeof(JFloat), "0")]
    [InlineData("3.5e38", typeof(JDouble), "3.5E+38")]
    [InlineData("1e-50", typeof(JDouble), "1E-50")]
    // Beyond 64 bits the reader would report 0; the value survives as a double.
    [InlineData("9223372036854775808", typeof(JDouble), "9.22337203685478E+18")]
    [InlineData("-9223372036854775809", typeof(JDouble), "-9.22337203685478E+18")]
    [InlineData("123456789012345678901234567890", typeof(JDouble), "1.23456789012346E+29")]
    public void Number_literals_take_the_class_their_range_allows(string literal, Type expected, string text)
    {
        // A bare number is refused as a document, so the literal is wrapped in an array.
        var token = JArray.Parse("[" + literal + "]")![0];

        Assert.IsType(expected, token);
        Assert.Equal(text, token.ToString());
    }

    [Fact]
    public void Every_number_keeps_its_own_literal_in_a_mixed_row()
    {
        // Neighbours of different classes, and a string that looks like a number, show that no
        // literal's text is credited to another element. If "9" were counted as a number, the 7
        // and 1E+40 after it would be read wrongly.
        var row = JArray.Parse("[1,3000000000,18446744073709551615,0.1,99999999999999999999,-2.5e-3,-0,\"9\",7,1E+40]")!;

        Assert.Equal(
            "[1,3000000000,1.84467440737096E+19,0.1,1E+20,-0.0025,0,\"9\",7,1E+40]",
            row.ToString());
        Assert.Equal(
            [typeof(JInt), typeof(JLong), typeof(JDouble), typeof(JFloat), typeof(JDouble), typeof(JFloat), typeof(JInt), typeof(JString), typeof(JInt), typeof(JDouble)],
            row.Select(t => t.GetType()));
    }

    [Fact]
    public void Literals_in_doubt_are_found_past_digits_in_strings_and_comments()
    {
        // The digits in comments and strings must not count as number literals, and the escaped
        // quotes must not end their strings early. Otherwise "big" and the members after it would
        // be matched with the wrong text.
        const string text = """
            // 1 2 3
            { "s": "4 -5 \" 6", 'q': '7\'8', /* 9 ] */ "big": 99999999999999999999,
              "n": [10, 11.5], "tie": 16777217.000000001, "u": 18446744073709551615, "zero": -0 }
            """;
        var obj = JObject.Parse(text)!;

        Assert.Equal(1e20, Assert.IsType<JDouble>(obj["big"]).value);
        // At this size floats lie 2 apart, so 16777217 is halfway between two of them. The small
        // excess must push the value up to 16777218; going through a double would lose it, and the
        // tie would then fall to 16777216.
        Assert.Equal(16777218f, Assert.IsType<JFloat>(obj["tie"]).value);
        Assert.Equal(18446744073709551615.0, Assert.IsType<JDouble>(obj["u"]).value);
        Assert.Equal(0, Assert.IsType<JInt>(obj["zero"]).value);
        Assert.Equal("4 -5 \" 6", obj["s"].AsString());
    }

    [Fact]
    public void Real_literal_rounds_once_from_its_decimal_text_to_single_precision()
    {
        Assert.Equal(0.1f, JArray.Parse("[0.1]")![0].AsFloat());
        // Decimal -> double -> float would round twice and land one step lower.
        Assert.Equal(1.0000001f, JArray.Parse("[1.00000005960464477539062500000001]")![0].AsFloat());
    }

    [Fact]
    public void Literals_and_nesting_build_the_matching_tokens()
    {
        var obj = JObject.Parse("""{"t":true,"f":false,"n":null,"o":{"x":[[],{}]},"s":"","u":"\u00e9\n"}""")!;

        Assert.True(obj["t"].AsBool());
        Assert.False(obj["f"].AsBool());
        Assert.IsType<JNull>(obj["n"]);
        Assert.Equal("o", obj["o"].Name);
        Assert.Equal("x", obj["o"]["x"].Name);
        Assert.Equal(0, obj["o"]["x"][0].Count);
        Assert.IsType<JObject>(obj["o"]["x"][1]);
        // Array elements have an empty name; only object members take one from their key.
        Assert.Equal("", obj["o"]["x"][0].Name);
        Assert.Equal("", obj["s"].AsString());
        Assert.Equal("é\n", obj["u"].AsString());
    }

    [Fact]
    public void Repeated_name_replaces_the_value_and_keeps_the_first_position()
    {
        var obj = JObject.Parse("""{"a":1,"b":2,"a":3}""")!;

        // The last value wins, but the name keeps the place of its first appearance.
        Assert.Equal(["a", "b"], obj.Keys);
        Assert.Equal(3, obj["a"].AsInt());
    }

    [Fact]
    public void Comments_and_single_quoted_strings_are_accepted()
    {
        const string text = """
            // balance tables
            {
                'name': 'it\'s', // trailing comment
                /* block
                   comment */ "v": [1, /* inner */ 2]
            }
            """;
        var obj = JObject.Parse(text)!;

        Assert.Equal("it's", obj["name"].AsString());
        Assert.Equal(2, obj["v"][1].AsInt());
    }

    /// <summary>
    /// Reading stops at the bracket that closes the first value, so whatever follows may be
    /// malformed. Brackets inside strings and comments don't count, or the text ["]"] would end too
    /// early.
    /// </summary>
    [Theory]
    [InlineData("[1,2] garbage", "[1,2]")]
    [InlineData("[1,2]]", "[1,2]")]
    [InlineData("{\"a\":1}}", "{\"a\":1}")]
    [InlineData("[1] [2]", "[1]")]
    [InlineData("[1] /", "[1]")]
    [InlineData("[\"]\"] x", "[\"]\"]")]
    [InlineData("['}'] x", "[\"}\"]")]
    [InlineData("[/* ] */ 1] x", "[1]")]
    [InlineData("[1 // ]\n] x", "[1]")]
    public void Text_after_the_first_complete_value_is_not_examined(string text, string parsed)
    {
        Assert.Equal(parsed, JToken.Parse(text)!.ToString());
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(" \t\r\n")]
    public void Blank_text_gives_no_token_and_is_not_a_failure(string text)
    {
        Assert.Null(JToken.Parse(text));
        // Blank text isn't a failure, so the given default is not used and the result is null. The
        // typed JObject form below gives an empty object instead.
        Assert.Null(JToken.OptParse(text, new JArray()));
        Assert.Equal(0, JObject.OptParse(text).Count);
    }

    /// <summary>
    /// The document must be an object or an array, so a bare scalar fails even when it is well
    /// formed. Punctuation appears in the messages by character code: 93 is the closing bracket and
    /// 34 the double quote.
    /// </summary>
    [Theory]
    [InlineData("1", "Input doesn't evaluate to proper JSON text")]
    [InlineData("  12  ", "Invalid token 'Number' in input string")]
    [InlineData("1.5", "Input doesn't evaluate to proper JSON text")]
    [InlineData("\"x\"", "Invalid token '34' in input string")]
    [InlineData("true", "Invalid token 'True' in input string")]
    [InlineData("null", "Invalid token 'Null' in input string")]
    [InlineData("// only a comment", "Input doesn't evaluate to proper JSON text")]
    [InlineData("[1,2", "Input doesn't evaluate to proper JSON text")]
    [InlineData("{\"a\":1", "Input doesn't evaluate to proper JSON text")]
    [InlineData("[\"open", "Input doesn't evaluate to proper JSON text")]
    [InlineData("[1,]", "Invalid token '93' in input string")]
    [InlineData("[1 2]", "Invalid token 'Number' in input string")]
    [InlineData("{a:1}", "Invalid character 'a' in input string")]
    [InlineData("[01]", "Invalid character '1' in input string")]
    [InlineData("[NaN]", "Invalid character 'N' in input string")]
    [InlineData("]", "Invalid token '93' in input string")]
    // The reader itself would take these for 0.
    [InlineData("[1E+]", "Invalid character ']' in input string")]
    [InlineData("[2.5e-, 1]", "Invalid character ',' in input string")]
    [InlineData("{\"a\":-0e+}", "Invalid character '}' in input string")]
    public void Malformed_text_and_bare_scalars_fail_with_the_reader_messages(string text, string message)
    {
        var error = Assert.Throws<JsonException>(() => JToken.Parse(text));

        Assert.Equal(message, error.Message);
        Assert.Same(def, JToken.OptParse(text, def));
    }

    [Fact]
    public void Typed_parses_give_no_token_or_their_default_for_the_other_kind()
    {
        var fallbackObject = new JObject();
        var fallbackArray = new JArray();

        // Valid text of the other kind gives null and no exception; only malformed text throws, as
        // the last line of this test shows.
        Assert.Null(JObject.Parse("[1]"));
        Assert.Null(JArray.Parse("{}"));
        // Without a default, the typed OptParse supplies an empty collection of its own class, so
        // callers get no null.
        Assert.Equal(0, JObject.OptParse("[1]").Count);
        Assert.IsType<JObject>(JObject.OptParse("[1]"));
        Assert.Equal(0, JArray.OptParse("{\"a\":1}").Count);
        Assert.Same(fallbackObject, JObject.OptParse("[1]", fallbackObject));
        Assert.Same(fallbackArray, JArray.OptParse("{", fallbackArray));
        Assert.Same(fallbackArray, JArray.OptParse(null, fallbackArray));
        Assert.Same(def, JToken.OptParse(null, def));
        // The default plays no part once the text parses to the wanted kind.
        Assert.Equal(1, JArray.OptParse("[1]", fallbackArray).Count);
        Assert.Throws<JsonException>(() => JObject.Parse("{"));
    }

    [Fact]
    public void Explicit_conversion_of_text_parses()
    {
        Assert.Equal(1, ((JObject?)"""{"a":1}""")!["a"].AsInt());
        Assert.Equal(2, ((JArray?)"[1,2]")!.Count);
        // The cast follows Parse, so text of the other kind gives null, and callers have to check
        // before they index.
        Assert.Null((JObject?)"[1]");
    }
}
