using System.Globalization;

namespace Crusher.Game.Simulation;

public partial class GameController
{
    /// <summary>Unit suffixes: suffix i stands for 1000^i.</summary>
    public static readonly IReadOnlyList<string> units = BuildUnits();

    /// <summary>Compact amount with one decimal and a unit suffix: 1450 gives "1.5K".</summary>
    public static string NumFormat(double value) => Compact(value, 1);

    /// <summary>Compact amount with no decimal and a unit suffix: 1234567 gives "1M".</summary>
    public static string NumFormat2(double value) => Compact(value, 0);

    /// <summary>Hours, minutes and seconds, zero-padded: "01:02:05".</summary>
    public static string TimeFormat(float time)
    {
        int t = (int)time;
        int h = t / 3600;
        int m = t / 60 - h * 60;
        int s = t % 60;
        return string.Format(CultureInfo.CurrentCulture, "{0:D2}:{1:D2}:{2:D2}", h, m, s);
    }

    /// <summary>Seconds within the minute, zero-padded: "05".</summary>
    public static string TimeFormat3(float time)
    {
        int s = (int)time % 60;
        return string.Format(CultureInfo.CurrentCulture, "{0:D2}", s);
    }

    private static string Compact(double value, int decimals)
    {
        double v = value;
        for (int i = 0; i < units.Count; i++)
        {
            double r = v % 1000;
            v /= 1000;
            if (v < 1) return Round(r, decimals) + units[i];
        }
        return Round(v * 1000, decimals) + units[^1];
    }

    /// <summary>
    /// Reduces the double to 15 significant digits, then rounds half away from zero, so 1.45 shows as 1.5
    /// although the stored value is 1.4499….
    /// </summary>
    private static string Round(double x, int decimals)
    {
        var culture = CultureInfo.CurrentCulture;
        string format = decimals == 0 ? "F0" : "F1";
        if (double.IsFinite(x) && Math.Abs(x) < 1e15)
        {
            decimal reduced = decimal.Parse(x.ToString("G15", CultureInfo.InvariantCulture), NumberStyles.Float, CultureInfo.InvariantCulture);
            return Math.Round(reduced, decimals, MidpointRounding.AwayFromZero).ToString(format, culture);
        }
        // Beyond 10^15 a double has no fractional digits left to round.
        return x.ToString(format, culture);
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
