using System.Globalization;

namespace Crusher.Game.Simulation;

public partial class GameController
{
    /// <summary>Unit suffixes: suffix i stands for 1000^i.</summary>
    public static readonly IReadOnlyList<string> units = BuildUnits();

    /// <summary>Longest compact amount: every digit of the largest double, a sign, a decimal and a suffix.</summary>
    public const int MaxCompactLength = 340;

    /// <summary>Compact amount with one decimal and a unit suffix: 1450 gives "1.5K".</summary>
    public static string NumFormat(double value)
    {
        Span<char> text = stackalloc char[MaxCompactLength];
        return new string(text[..NumFormat(value, text)]);
    }

    /// <summary>Writes <see cref="NumFormat(double)"/> into the span without allocating; returns its length.</summary>
    public static int NumFormat(double value, Span<char> destination) => Compact(value, 1, destination);

    /// <summary>Compact amount with no decimal and a unit suffix: 1234567 gives "1M".</summary>
    public static string NumFormat2(double value)
    {
        Span<char> text = stackalloc char[MaxCompactLength];
        return new string(text[..NumFormat2(value, text)]);
    }

    /// <summary>Writes <see cref="NumFormat2(double)"/> into the span without allocating; returns its length.</summary>
    public static int NumFormat2(double value, Span<char> destination) => Compact(value, 0, destination);

    /// <summary>Longest time text: three whole numbers of any size with their separators.</summary>
    public const int MaxTimeLength = 3 * 11 + 2;

    /// <summary>Hours, minutes and seconds, zero-padded: "01:02:05".</summary>
    public static string TimeFormat(float time)
    {
        Span<char> text = stackalloc char[MaxTimeLength];
        return new string(text[..TimeFormat(time, text)]);
    }

    /// <summary>Writes <see cref="TimeFormat(float)"/> into the span without allocating; returns its length.</summary>
    public static int TimeFormat(float time, Span<char> destination)
    {
        int t = (int)time;
        int h = t / 3600;
        int m = t / 60 - h * 60;
        int s = t % 60;
        int length = TwoDigits(h, destination);
        destination[length++] = ':';
        length += TwoDigits(m, destination[length..]);
        destination[length++] = ':';
        return length + TwoDigits(s, destination[length..]);
    }

    /// <summary>Seconds within the minute, zero-padded: "05".</summary>
    public static string TimeFormat3(float time)
    {
        Span<char> text = stackalloc char[MaxTimeLength];
        return new string(text[..TimeFormat3(time, text)]);
    }

    /// <summary>Writes <see cref="TimeFormat3(float)"/> into the span without allocating; returns its length.</summary>
    public static int TimeFormat3(float time, Span<char> destination) => TwoDigits((int)time % 60, destination);

    private static int TwoDigits(int value, Span<char> destination)
    {
        value.TryFormat(destination, out int written, "D2", CultureInfo.CurrentCulture);
        return written;
    }

    private static int Compact(double value, int decimals, Span<char> destination)
    {
        double v = value;
        for (int i = 0; i < units.Count; i++)
        {
            double r = v % 1000;
            v /= 1000;
            if (v < 1) return WithUnit(Round(r, decimals, destination), units[i], destination);
        }
        return WithUnit(Round(v * 1000, decimals, destination), units[^1], destination);
    }

    private static int WithUnit(int written, string unit, Span<char> destination)
    {
        unit.CopyTo(destination[written..]);
        return written + unit.Length;
    }

    /// <summary>
    /// Reduces the double to 15 significant digits, then rounds half away from zero, so 1.45 shows as 1.5
    /// although the stored value is 1.4499….
    /// </summary>
    private static int Round(double x, int decimals, Span<char> destination)
    {
        var culture = CultureInfo.CurrentCulture;
        string format = decimals == 0 ? "F0" : "F1";
        int written;
        if (double.IsFinite(x) && Math.Abs(x) < 1e15)
        {
            Span<char> digits = stackalloc char[32];
            x.TryFormat(digits, out int length, "G15", CultureInfo.InvariantCulture);
            decimal reduced = decimal.Parse(digits[..length], NumberStyles.Float, CultureInfo.InvariantCulture);
            Math.Round(reduced, decimals, MidpointRounding.AwayFromZero).TryFormat(destination, out written, format, culture);
            return written;
        }
        // Beyond 10^15 a double has no fractional digits left to round.
        x.TryFormat(destination, out written, format, culture);
        return written;
    }

    private static string[] BuildUnits()
    {
        var list = new string[31];
        list[0] = "";
        list[1] = "K";
        list[2] = "M";
        list[3] = "B";
        list[4] = "T";
        for (int i = 0; i < 26; i++) list[5 + i] = ((char)('a' + i)).ToString();
        return list;
    }
}
