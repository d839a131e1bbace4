namespace Crusher.Game.Services;

/// <summary>A time of day (unset parts −1) or, when AddSecond is not 0, an offset from now.</summary>
public sealed class NotificationTime
{
    public int Hour = -1;
    public int Minute = -1;
    public int Second = -1;
    public int AddSecond;

    /// <summary>Today at the set time, also when it has passed; unset parts are fixed at the first call and kept.</summary>
    public DateTime ToDateTime(DateTime now)
    {
        if (AddSecond != 0) return now.AddSeconds(AddSecond);
        if (Hour == -1) Hour = now.Hour;
        if (Minute == -1) Minute = 0;
        if (Second == -1) Second = 0;
        return new DateTime(now.Year, now.Month, now.Day, Hour, Minute, Second, DateTimeKind.Local);
    }

    public DateTime ToDateTime() => ToDateTime(DateTime.Now);

    /// <summary>Unix time in milliseconds of <see cref="ToDateTime(DateTime)"/> taken as local time.</summary>
    public long ToTimeMillis(DateTime now) => new DateTimeOffset(ToDateTime(now)).ToUnixTimeMilliseconds();

    public long ToTimeMillis() => ToTimeMillis(DateTime.Now);
}

/// <summary>One reminder: title, message and when.</summary>
public sealed class NotificationInfo
{
    public string Title = "";
    public string Message = "";
    public NotificationTime Time = new();
}
