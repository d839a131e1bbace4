/*
 * Builds random documents and checks that writing, parsing and writing again gives the same text.
 * RandomObject and RandomToken call each other to nest containers, and the compact and the
 * indented form must both lead back to the same compact text. The seed fixes the document, so a
 * failing case can be repeated.
 */
using Crusher.Framework.Json;

namespace Crusher.Game.Tests.Json;

public class RoundTripTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Written_documents_parse_back_to_the_same_text(int seed)
    {
        var random = new Random(seed);
        var document = RandomObject(random, 0);
        var compact = document.ToString();

        Assert.Equal(compact, JToken.Parse(compact)!.ToString());
        Assert.Equal(compact, JToken.Parse(document.ToFormatString())!.ToString());
    }

    private static JObject RandomObject(Random random, int depth)
    {
        var obj = new JObject();
        for (var i = random.Next(1, 8); i > 0; i--) obj[RandomText(random)] = RandomToken(random, depth + 1);
        return obj;
    }

    /// <summary>
    /// From depth 4 the draw ends at 8, below the two container cases, which is what stops the
    /// recursion.
    /// </summary>
    private static JToken RandomToken(Random random, int depth) => random.Next(depth < 4 ? 11 : 9) switch
    {
        0 => random.Next(),
        1 => random.NextInt64(long.MinValue, long.MaxValue),
        2 => (float)(random.NextDouble() * Math.Pow(10, random.Next(-30, 30))),
        // Doubles inside single-precision range read back as floats, so only larger ones are drawn.
        3 => random.NextDouble() * Math.Pow(10, random.Next(40, 300)),
        4 => random.Next(2) == 0,
        5 => new JNull(),
        6 => RandomText(random),
        7 => -random.Next(),
        8 => (float)-random.Next(1000),
        9 => RandomObject(random, depth),
        _ => new JArray(Enumerable.Range(0, random.Next(6)).Select(_ => RandomToken(random, depth + 1)).ToList()),
    };

    private static string RandomText(Random random)
    {
        // Brackets, quotes and comment marks would mislead a parser that looked for structure
        // inside strings; the length may be 0, so empty names occur too.
        const string alphabet = "ab]}[{,:\"'\\/ \n\t\u0001é金//*";
        var chars = new char[random.Next(0, 10)];
        for (var i = 0; i < chars.Length; i++) chars[i] = alphabet[random.Next(alphabet.Length)];
        return new string(chars);
    }
}
