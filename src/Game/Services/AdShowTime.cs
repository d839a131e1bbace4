using Crusher.Framework.Json;

namespace Crusher.Game.Services;

/// <summary>A weekly window in which the house ads are hidden: [[StartDay, EndDay], [StartHour, EndHour]], days 0 = Sunday … 6.</summary>
public sealed class AdShowTime
{
    private static readonly int[] allWeekDays = [1, 2, 3, 4, 5, 6, 0];

    public int StartDay, EndDay, StartHour, EndHour;
    private readonly List<int> weekDays = [];

    private AdShowTime(int startDay, int endDay, int startHour, int endHour)
    {
        StartDay = startDay;
        EndDay = endDay;
        StartHour = startHour;
        EndHour = endHour;
    }

    /// <summary>The window of a configuration value; null when it is not two pairs of integers with days 0–6 (treated as no window).</summary>
    public static AdShowTime? From(JToken? value)
    {
        if (value is not JArray { Count: 2 } pairs) return null;
        if (pairs[0] is not JArray { Count: 2 } days || pairs[1] is not JArray { Count: 2 } hours) return null;
        if (Int(days[0]) is not { } sd || Int(days[1]) is not { } ed || Int(hours[0]) is not { } sh || Int(hours[1]) is not { } eh) return null;
        if (sd is < 0 or > 6 || ed is < 0 or > 6) return null;
        return new AdShowTime(sd, ed, sh, eh);
    }

    private static int? Int(JToken token) => token is JInt or JLong ? token.GetInt() : null;

    /// <summary>False inside the window at this local time, true outside it.</summary>
    public bool IsShow(DateTime now)
    {
        weekDays.Clear();
        int s = Array.IndexOf(allWeekDays, StartDay), e = Array.IndexOf(allWeekDays, EndDay);
        if (e < s)
        {
            for (int i = 0; i <= e; i++) weekDays.Add(allWeekDays[i]);
            for (int i = s; i < allWeekDays.Length; i++) weekDays.Add(allWeekDays[i]);
        }
        else
        {
            for (int i = s; i <= e; i++) weekDays.Add(allWeekDays[i]);
        }
        if (!weekDays.Contains((int)now.DayOfWeek)) return true;
        return now.Hour < StartHour || now.Hour >= EndHour;
    }
}
