namespace Crusher.Game.Simulation.Data.Balance;

/// <summary>What the game pays for an absence: the factor of the bracket the absence falls in, times the seconds away and the base rate.</summary>
public static class OfflineReward
{
    public const long MinimumSeconds = 120;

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

    public static double Reward(SortedDictionary<int, float> map, long elapsed, double baseRate) =>
        elapsed <= MinimumSeconds ? 0 : baseRate * (Factor(map, elapsed) * (float)elapsed);
}
