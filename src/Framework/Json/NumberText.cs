using System.Globalization;

namespace Crusher.Framework.Json;

/// <summary>The text forms of numbers, always in the invariant notation whatever the player's language.</summary>
internal static class NumberText
{
    public const string FloatFormat = "G7";
    public const string DoubleFormat = "G15";

    private const int FloatDigits = 7;
    private const double LowestSevenDigits = 1e6;
    private const double BeyondSevenDigits = 1e7;

    // Exact in a double, so that scaling by one of them rounds once.
    private static readonly double[] PowersOfTen =
        [1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11, 1e12, 1e13, 1e14, 1e15, 1e16, 1e17, 1e18, 1e19, 1e20, 1e21, 1e22];

    public static string General(float value) => value.ToString(FloatFormat, CultureInfo.InvariantCulture);

    public static string General(double value) => value.ToString(DoubleFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// Writes the <see cref="FloatFormat"/> form of a finite float, character for character, into a
    /// destination of at least 16 characters; returns the length.
    /// </summary>
    public static int FormatFloat(float value, Span<char> destination)
    {
        if (!TryFormatFloatDirectly(value, destination, out var length))
            value.TryFormat(destination, out length, FloatFormat, CultureInfo.InvariantCulture);
        return length;
    }

    // The general formatter is slow for the many floats of a table. The float is scaled to seven whole
    // digits in one rounded step, whose error is far below 1e-6; only a fraction near one half, where
    // that error or the tie rule could decide the last digit, is left to the general formatter, as are
    // zero and the far magnitudes.
    private static bool TryFormatFloatDirectly(float value, Span<char> destination, out int length)
    {
        length = 0;
        var magnitude = Math.Abs((double)value);
        if (!(magnitude >= 1e-15 && magnitude < 1e15)) return false;

        // The decimal exponent from the binary one (times log10 2 as 78913 / 2^18): right or one too low.
        var binaryExponent = (int)(BitConverter.DoubleToInt64Bits(magnitude) >> 52) - 1023;
        var exponent = (binaryExponent * 78913) >> 18;
        var scaled = Scale(magnitude, FloatDigits - 1 - exponent);
        if (scaled >= BeyondSevenDigits) scaled = Scale(magnitude, FloatDigits - 1 - ++exponent);
        if (scaled < LowestSevenDigits || scaled >= BeyondSevenDigits) return false;

        var whole = (int)scaled;
        var fraction = scaled - whole;
        if (Math.Abs(fraction - 0.5) < 1e-6) return false;
        var digits = whole + (fraction > 0.5 ? 1 : 0);
        if (digits == (int)BeyondSevenDigits)
        {
            digits = (int)LowestSevenDigits;
            exponent++;
        }

        Span<char> figures = stackalloc char[FloatDigits];
        for (var i = FloatDigits - 1; i >= 0; i--)
        {
            figures[i] = (char)('0' + digits % 10);
            digits /= 10;
        }
        var significant = FloatDigits;
        while (figures[significant - 1] == '0') significant--;

        if (value < 0) destination[length++] = '-';
        if (exponent >= FloatDigits || exponent < -4) WriteScientific(figures[..significant], exponent, destination, ref length);
        else WriteFixed(figures, significant, exponent, destination, ref length);
        return true;
    }

    private static double Scale(double magnitude, int power) =>
        power >= 0 ? magnitude * PowersOfTen[power] : magnitude / PowersOfTen[-power];

    // 1234.5, 1200, 0.0012
    private static void WriteFixed(ReadOnlySpan<char> figures, int significant, int exponent, Span<char> destination, ref int length)
    {
        if (exponent >= 0)
        {
            figures[..(exponent + 1)].CopyTo(destination[length..]);
            length += exponent + 1;
            if (significant <= exponent + 1) return;
            destination[length++] = '.';
            figures[(exponent + 1)..significant].CopyTo(destination[length..]);
            length += significant - exponent - 1;
            return;
        }
        destination[length++] = '0';
        destination[length++] = '.';
        for (var i = exponent + 1; i < 0; i++) destination[length++] = '0';
        figures[..significant].CopyTo(destination[length..]);
        length += significant;
    }

    // 1.234568E+07, 1E-05
    private static void WriteScientific(ReadOnlySpan<char> figures, int exponent, Span<char> destination, ref int length)
    {
        destination[length++] = figures[0];
        if (figures.Length > 1)
        {
            destination[length++] = '.';
            figures[1..].CopyTo(destination[length..]);
            length += figures.Length - 1;
        }
        destination[length++] = 'E';
        destination[length++] = exponent < 0 ? '-' : '+';
        var power = Math.Abs(exponent);
        destination[length++] = (char)('0' + power / 10);
        destination[length++] = (char)('0' + power % 10);
    }
}
