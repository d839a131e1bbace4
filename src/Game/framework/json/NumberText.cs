using System.Globalization;

namespace Crusher.Game.Framework.Json;

/// <summary>The text forms of numbers, always in the invariant notation whatever the player's language.</summary>
internal static class NumberText
{
    public const string FloatFormat = "G7";
    public const string DoubleFormat = "G15";

    public static string General(float value) => value.ToString(FloatFormat, CultureInfo.InvariantCulture);

    public static string General(double value) => value.ToString(DoubleFormat, CultureInfo.InvariantCulture);
}
