using System.Globalization;

namespace Crusher.Framework.Json;

/// <summary>
/// The token of a real literal, the same whichever parser read it: a float when single precision
/// holds it, rounded once from the decimal text; a double otherwise.
/// </summary>
internal static class RealNumber
{
    /// <summary>
    /// Rounding the decimal to double and then to float can only differ from rounding it to float
    /// directly when the double lies exactly halfway between two floats; only then must the literal be read again.
    /// </summary>
    public static bool NeedsLiteral(double value, float single)
    {
        if (!float.IsFinite(single) || value == single) return false;
        var other = value > single ? MathF.BitIncrement(single) : MathF.BitDecrement(single);
        return value == ((double)single + other) / 2;
    }

    public static float ParseSingle(ReadOnlySpan<char> literal) =>
        float.Parse(literal, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <param name="value">The literal rounded to double.</param>
    /// <param name="single">The literal rounded to float.</param>
    public static JToken Token(double value, float single)
    {
        var fits = float.IsFinite(single) && (single != 0 || value == 0);
        return fits ? new JFloat(single) : new JDouble(value);
    }
}
