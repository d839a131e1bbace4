using Crusher.Game.Simulation.Data;

namespace Crusher.Game.Simulation.Economy;

/// <summary>What the game pays for an absence: the factor of the bracket the absence falls in, times the seconds away and the base rate.</summary>
public static class OfflineReward
{
    /// <summary>An absence of this many seconds or fewer pays nothing (a clock set back pays nothing either).</summary>
    public const long MinimumSeconds = 120;

    /// <summary>
    /// At most a year away counts: a clock set far ahead pays what the last factor gives for a year, not an
    /// amount that grows without end.
    /// </summary>
    public const long MaximumSeconds = 365L * 24 * 3600;

    /// <summary>Whether an absence of <paramref name="elapsed"/> seconds earns anything at all.</summary>
    public static bool Pays(long elapsed) => elapsed > MinimumSeconds;

    /// <summary>The factor of the first bound above the absence; beyond the largest bound, the factor of the largest.</summary>
    public static float Factor(SortedDictionary<int, float> map, long elapsed)
    {
        int prev = 0;
        foreach (var (key, value) in map)
        {
            if (prev <= elapsed && elapsed < key) return value;
            prev = key;
        }
        return map[prev];
    }

    /// <summary>The base rate times factor × seconds away, that product formed in float precision as the tables' factors are floats.</summary>
    public static double Reward(SortedDictionary<int, float> map, long elapsed, double baseRate)
    {
        if (!Pays(elapsed)) return 0;
        long counted = Math.Min(elapsed, MaximumSeconds);
        return baseRate * (Factor(map, counted) * (float)counted);
    }

    /// <summary>The reward for an absence under the tables' "OffLine" steps.</summary>
    public static double Reward(BalanceTables tables, long elapsed, double baseRate) =>
        Reward(tables.HourRewardTimeMap, elapsed, baseRate);
}
