/*
 * Compares PlainJsonParser.TryParse, which refuses a text by returning null, with JsonParser.Parse
 * run with plainFirst off, whose result serves as the reference. Inputs are generated texts, the
 * JSON tables in the assets folder and chosen edge cases. Accepted texts are compared token by
 * token through TokenTrees, and refused ones go to AssertSameOutcome, which checks the public
 * parse. A change to the plain parser must therefore keep two things: the tokens it builds and the
 * choice of texts it refuses.
 */
using Crusher.Framework.Json;

namespace Crusher.Game.Tests.Json;

/// <summary>
/// Plain standard texts are read by a faster parser than the library path; it must build exactly the
/// tokens the library path builds, and leave every other text to it.
/// </summary>
public class PlainParserTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Generated_plain_texts_build_the_same_tokens_as_the_library_path(int seed)
    {
        var generator = new JsonTextGenerator(seed);
        for (var i = 0; i < 250; i++)
        {
            var text = generator.Next();
            var plain = PlainJsonParser.TryParse(text);

            // The text goes into the failure message, so that a failing case can be copied into a
            // test of its own.
            Assert.True(plain is not null, "refused " + text);
            TokenTrees.AssertSame(JsonParser.Parse(text, plainFirst: false), plain, text);
        }
    }

    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    public void Texts_beyond_the_standard_are_refused_and_read_as_the_library_reads_them(int seed)
    {
        var generator = new JsonTextGenerator(seed, spoil: true);
        var spoiled = 0;
        for (var i = 0; i < 250; i++)
        {
            var text = generator.Next();

            // Refusal has to match spoiling in both directions: accepting a spoiled text fails,
            // and so does refusing a plain one. Spoiled speaks for the text just returned, so it
            // is read before the next call.
            Assert.True((PlainJsonParser.TryParse(text) is null) == generator.Spoiled, "wrong choice of path for " + text);
            AssertSameOutcome(text);
            if (generator.Spoiled) spoiled++;
        }
        // Guards against a run that tests nothing: at least 50 of the 250 texts must really have
        // been spoiled.
        Assert.InRange(spoiled, 50, 250);
    }

    /// <summary>
    /// Names two fixed tables and then the ScriptText.json of each direct subfolder that has one,
    /// so a new folder is covered without a change here. The paths are relative to assets, which
    /// must exist beside the test binaries, since listing a missing directory throws.
    /// </summary>
    public static TheoryData<string> ShippedTables()
    {
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var tables = new TheoryData<string> { Path.Combine("Data", "Balance.json"), "ScriptText.json" };
        foreach (var folder in Directory.GetDirectories(assets))
        {
            if (File.Exists(Path.Combine(folder, "ScriptText.json"))) tables.Add(Path.Combine(Path.GetFileName(folder), "ScriptText.json"));
        }
        return tables;
    }

    [Theory]
    [MemberData(nameof(ShippedTables))]
    public void Shipped_tables_are_read_plainly_into_the_same_tokens(string table)
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", table));
        var plain = PlainJsonParser.TryParse(text);

        // A refused table would still load through the library path, only without the faster one,
        // so nothing but this check would reveal it.
        Assert.NotNull(plain);
        Assert.True(plain.Count > 0);
        TokenTrees.AssertSame(JsonParser.Parse(text, plainFirst: false), plain, table);
    }

    /// <summary>
    /// The first literal lies just past the midpoint between 1 and the next float, so it must round
    /// up, while an exact tie goes to the even neighbour. Trailing text after the first value is
    /// accepted here too, because the library path ignores it as well.
    /// </summary>
    [Theory]
    // Rounded once from the decimal text, including ties and points just past a tie.
    [InlineData("[1.00000005960464477539062500000001]")]
    [InlineData("[1.000000059604644775390625, 1.0000001788139343261718750]")]
    [InlineData("[16777217.000000001, 16777217, 16777217.0]")]
    // Range edges of the float and double choice.
    [InlineData("[3.4028235e38, 3.40282356779733661637539395458142568448e38, 1e-45, 7.006e-46, 1e-46, 0.0, -0.0, -0e-7]")]
    [InlineData("[4.9e-324, 1e-400, 1.7976931348623157e308, 1e22, 1e23, 9007199254740993.0, 0.1000000000000000055511151231257827]")]
    // Integer class edges, up to the 18 digits read plainly.
    [InlineData("[0, -0, 2147483647, -2147483648, 2147483648, -2147483649, 999999999999999999, -999999999999999999]")]
    [InlineData("""{"a":1,"b":{"c":[]},"a":{"d":2},"":[{}, [], [[]]]}""")]
    [InlineData("""{"s":"\"\\\/\b\f\n\r\t\u00e9\u00E9\uD83D\uDE00\udc00\u0000", "raw":"é金😀\u007f"}""")]
    [InlineData(" \r\n\t[ 1 , 2.5e+3 ,true,false , null ] \t")]
    [InlineData("[1,2] garbage")]
    [InlineData("{\"a\":[1]}}}")]
    public void Standard_edge_cases_are_read_plainly_into_the_same_tokens(string text)
    {
        var plain = PlainJsonParser.TryParse(text);

        Assert.NotNull(plain);
        TokenTrees.AssertSame(JsonParser.Parse(text, plainFirst: false), plain, text);
    }

    /// <summary>
    /// Refused doesn't mean invalid. Comments, single quotes and the 19-digit 1000000000000000000
    /// are read by the library path, while texts such as [1,] fail there with its message. That
    /// integer would fit in 64 bits, but the plain parser stops at 18 digits.
    /// </summary>
    [Theory]
    [InlineData("// c\n[1]")]
    [InlineData("[1 /* c */]")]
    [InlineData("['a']")]
    [InlineData("[\"it\\'s\"]")]
    [InlineData("[\"a\tb\"]")]
    [InlineData("[\"\\x41\"]")]
    [InlineData("[\"\\u00g0\"]")]
    [InlineData("\v[1]")]
    [InlineData("\f[1]")]
    [InlineData("\uFEFF[1]")]
    [InlineData("[1000000000000000000]")]
    [InlineData("[-9223372036854775808]")]
    [InlineData("[18446744073709551615]")]
    [InlineData("[123456789012345678901234567890]")]
    [InlineData("[1e400]")]
    [InlineData("[-1e400]")]
    [InlineData("[1E+]")]
    [InlineData("[2.5e-, 1]")]
    [InlineData("[1.]")]
    [InlineData("[.5]")]
    [InlineData("[+1]")]
    [InlineData("[01]")]
    [InlineData("[-]")]
    [InlineData("[NaN]")]
    [InlineData("[1,]")]
    [InlineData("{\"a\":1,}")]
    [InlineData("{a:1}")]
    [InlineData("{\"a\" 1}")]
    [InlineData("[1 2]")]
    [InlineData("[1:2]")]
    [InlineData("[truex]")]
    [InlineData("[nul]")]
    [InlineData("[1,2")]
    [InlineData("[\"open")]
    [InlineData("[\"\\u00e")]
    [InlineData("]")]
    [InlineData("1")]
    [InlineData("  12  ")]
    [InlineData("\"x\"")]
    [InlineData("true")]
    [InlineData("null")]
    public void Texts_beyond_the_standard_are_left_to_the_library_path(string text)
    {
        Assert.Null(PlainJsonParser.TryParse(text));
        AssertSameOutcome(text);
    }

    [Fact]
    public void Nesting_beyond_the_plain_depth_is_left_to_the_library_path()
    {
        var deep = new string('[', 300) + new string(']', 300);
        // This nests 201 levels, the object included, and is accepted while 300 are refused, so
        // the plain depth limit lies between the two.
        var shallow = new string('[', 200) + "{\"a\":1}" + new string(']', 200);

        Assert.Null(PlainJsonParser.TryParse(deep));
        AssertSameOutcome(deep);
        Assert.NotNull(PlainJsonParser.TryParse(shallow));
        AssertSameOutcome(shallow);
    }

    // The public parse, whichever path it takes, gives the library path's tokens or its message.
    private static void AssertSameOutcome(string text)
    {
        // Null is a possible result of a parse, so a failure is recognised by the error message
        // and not by a missing token.
        JToken? expected = null;
        string? expectedError = null;
        try
        {
            expected = JsonParser.Parse(text, plainFirst: false);
        }
        catch (JsonException e)
        {
            // Only JsonException counts as a regular refusal; any other exception from the library
            // path fails the test.
            expectedError = e.Message;
        }

        if (expectedError is not null)
        {
            // Both paths must fail with the same words, since callers can't tell which of them
            // read the text.
            Assert.Equal(expectedError, Assert.Throws<JsonException>(() => JToken.Parse(text)).Message);
            return;
        }
        TokenTrees.AssertSame(expected, JToken.Parse(text), text);
    }
}
