/*
 * Pins down the exact text the JSON writer produces for numbers, strings, nesting and indentation.
 * Several tests also parse that text again, to show that classes and values survive the trip.
 * Expected texts are mostly compared through a container, because ToString on a single value gives
 * its plain text and not its JSON.
 */
using System.Globalization;
using Crusher.Framework.Json;

namespace Crusher.Game.Tests.Json;

public class WriteTests
{
    /// <summary>
    /// Floats are written with up to 7 significant digits and doubles with up to 15: 12345678f
    /// becomes 1.234568E+07 and 1.0 / 3 stops after fifteen threes. Text that would look like an
    /// integer gets ".0", as in "2.0", so that it does not read back as an integer. Text with an
    /// exponent needs no such ending.
    /// </summary>
    public static TheoryData<JToken, string> Numbers => new()
    {
        { new JInt(2), "2" },
        { new JInt(-2147483648), "-2147483648" },
        { new JLong(-9223372036854775808), "-9223372036854775808" },
        { new JFloat(2f), "2.0" },
        { new JFloat(0.1f), "0.1" },
        { new JFloat(-0f), "-0.0" },
        { new JFloat(1234567f), "1234567.0" },
        { new JFloat(12345678f), "1.234568E+07" },
        { new JFloat(1e20f), "1E+20" },
        { new JFloat(1e-5f), "1E-05" },
        { new JDouble(2.0), "2.0" },
        { new JDouble(1e20), "1E+20" },
        { new JDouble(0.1), "0.1" },
        { new JDouble(123456789012345.0), "123456789012345.0" },
        { new JDouble(1234567890123456.0), "1.23456789012346E+15" },
        { new JDouble(1.0 / 3), "0.333333333333333" },
        // JSON has no form for these; null keeps the text valid.
        { new JFloat(float.NaN), "null" },
        { new JFloat(float.PositiveInfinity), "null" },
        { new JDouble(double.NegativeInfinity), "null" },
        { new JDouble(double.NaN), "null" },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void Numbers_are_written_in_their_class_format(JToken number, string expected)
    {
        // The array forces the JSON form; the number's own ToString would give "2" for 2f.
        Assert.Equal("[" + expected + "]", new JArray { number }.ToString());
    }

    [Fact]
    public void Written_numbers_read_back_as_the_same_class()
    {
        // A double inside single-precision range would read back as a float, by the reading rule.
        var array = new JArray { 2, 3000000000L, 2f, 1e300 };

        // 3000000000 is above int.MaxValue and 1e300 is beyond the range of float, so each needs
        // its wider class when read back.
        var back = JArray.Parse(array.ToString())!;

        Assert.Equal([typeof(JInt), typeof(JLong), typeof(JFloat), typeof(JDouble)], back.Select(t => t.GetType()));
        Assert.Equal(array, back);
    }

    [Theory]
    [InlineData("é", "\"\\u00E9\"")]
    [InlineData("金币", "\"\\u91D1\\u5E01\"")]
    [InlineData("a\"b\\c", "\"a\\\"b\\\\c\"")]
    [InlineData("\b\t\n\f\r", "\"\\b\\t\\n\\f\\r\"")]
    [InlineData("\u0001\u001F\u007F", "\"\\u0001\\u001F\\u007F\"")]
    [InlineData(" ~/'", "\" ~/'\"")]
    [InlineData("😀", "\"\\uD83D\\uDE00\"")]
    public void Strings_escape_everything_outside_printable_ascii_in_uppercase(string text, string expected)
    {
        Assert.Equal("[" + expected + "]", new JArray { text }.ToString());
        // Member names go through the same escaping as string values.
        Assert.Equal("{" + expected + ":0}", new JObject { { text, 0 } }.ToString());
        Assert.Equal(text, JArray.Parse("[" + expected + "]")![0].AsString());
    }

    [Fact]
    public void Text_forms_of_values_differ_from_their_json()
    {
        var obj = new JObject { { "flag", true }, { "n", 2f }, { "s", "x\"y" }, { "none", new JNone("q") }, { "nul", null } };

        Assert.Equal("True", obj["flag"].ToString());
        Assert.Equal("2", obj["n"].ToString());
        Assert.Equal("x\"y", obj["s"].ToString());
        Assert.Equal("null", obj["none"].ToString());
        Assert.Equal("null", obj["nul"].ToString());
        // A JNone stored in an object is written as null, not left out.
        Assert.Equal("""{"flag":true,"n":2.0,"s":"x\"y","none":null,"nul":null}""", obj.ToString());
    }

    [Fact]
    public void Format_string_indents_four_spaces_per_level_one_entry_per_line()
    {
        var obj = JObject.Parse("""{"a":1,"b":[true,{}],"c":{"d":[]},"e":{"f":null}}""")!;

        // Empty containers stay on one line, no space follows the colon, and lines end in "\n"
        // whatever the platform.
        Assert.Equal(
            "{\n" +
            "    \"a\":1,\n" +
            "    \"b\":[\n" +
            "        true,\n" +
            "        {}\n" +
            "    ],\n" +
            "    \"c\":{\n" +
            "        \"d\":[]\n" +
            "    },\n" +
            "    \"e\":{\n" +
            "        \"f\":null\n" +
            "    }\n" +
            "}",
            obj.ToFormatString());
        // Unlike ToString, this form quotes a single string as JSON.
        Assert.Equal("\"x\"", new JString("x").ToFormatString());
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("fa-IR")]
    [InlineData("ar-SA")]
    public void Number_texts_ignore_the_current_culture(string culture)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German writes 1.5 with a comma, and the other two cultures can bring their own
            // number signs; any of these in the output would break the JSON.
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            var array = JArray.Parse("[1.5,-3,2.5e20,-4000000000]")!;

            Assert.Equal("[1.5,-3,2.5E+20,-4000000000]", array.ToString());
            Assert.Equal("-3", array[1].OptString());
            Assert.Equal("1.5", array[0].ToString());
            Assert.Equal(-1.5f, new JString("-1.5").OptFloat(0));
            Assert.Equal(-7, new JString("-7").OptInt(0));
        }
        finally
        {
            // Restored even when an assertion fails, so that later tests do not run under this
            // culture.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Member_is_written_under_the_key_of_the_object_that_holds_it()
    {
        var shared = new JArray { 1 };
        var first = new JObject { { "list", shared } };
        var second = new JObject { { "copy", shared } };

        // Storing in the second object renamed the token; the first keeps its own key.
        Assert.Equal("copy", shared.Name);
        // A token has a single Name, so a writer that used it would give {"copy":[1]} here; the
        // key has to come from the object being written.
        Assert.Equal("""{"list":[1]}""", first.ToString());
        Assert.Equal("""{"copy":[1]}""", second.ToString());
    }

    [Fact]
    public void Deeply_nested_document_writes_back_and_a_cyclic_one_fails()
    {
        // At this depth, one recursive call per level would risk a stack overflow, which ends the
        // process and cannot be caught, so parsing and writing must both manage without it.
        const int depth = 100_000;
        var text = new string('[', depth) + "{\"a\":[1]}" + new string(']', depth);
        Assert.Equal(text, JToken.Parse(text)!.ToString());

        var outer = new JArray { 1 };
        var inner = new JObject { { "back", outer } };
        // This closes the loop: outer holds inner, which holds outer. Writing it must end in an
        // exception instead of running on.
        outer.Add(inner);
        Assert.Throws<JsonException>(() => outer.ToString());
    }

    [Fact]
    public void Writer_appends_token_after_token()
    {
        var writer = new JsonWriter();
        writer.WriteArrayStart();
        // No call here writes a comma: the writer separates the elements itself.
        new JInt(1).Write(writer);
        new JNone().Write(writer);
        writer.Write((string?)null);
        writer.WriteArrayEnd();

        Assert.Equal("[1,null,null]", writer.ToString());
    }
}
