using System.Globalization;
using System.Text.RegularExpressions;

namespace Crusher.Desktop.Tests;

/// <summary>The game's exit lines: what it says it saved, or what it says the save keeps when not all could be saved.</summary>
internal static partial class ExitLines
{
    public readonly record struct Values(double Money, double Pool, float PlayTime);

    /// <summary>The values of "progress saved at exit"; fails the test when there is no such line.</summary>
    public static Values Saved(string output) => Read(SavedLine().Match(output), output);

    /// <summary>The values the save keeps by "progress NOT saved at exit"; fails the test when there is no such line.</summary>
    public static Values Kept(string output) => Read(KeptLine().Match(output), output);

    private static Values Read(Match m, string output)
    {
        Assert.True(m.Success, "no exit line in: " + output);
        var c = CultureInfo.InvariantCulture;
        return new Values(double.Parse(m.Groups[1].Value, c), double.Parse(m.Groups[2].Value, c), float.Parse(m.Groups[3].Value, c));
    }

    [GeneratedRegex(@"progress saved at exit: money (\S+), pool (\S+), play time (\S+) s")]
    private static partial Regex SavedLine();

    [GeneratedRegex(@"progress NOT saved at exit: .*the save keeps money (\S+), pool (\S+), play time (\S+) s")]
    private static partial Regex KeptLine();
}
