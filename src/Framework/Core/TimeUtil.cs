namespace Crusher.Framework.Core;

public static class TimeUtil
{
    /// <summary>Current Unix time in whole seconds (UTC).</summary>
    public static long Timestamp => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
}
