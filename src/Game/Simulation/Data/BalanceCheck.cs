namespace Crusher.Game.Simulation.Data;

/// <summary>
/// Whether a balance text, read as the game reads it, is one the game can play on: every component and vehicle
/// level from 1 up without gaps, a price and a debris value for each of the fifteen kinds, positive ceilings.
/// A replacement may add levels but not take away those of the packaged tables, which a save may already hold.
/// </summary>
public static class BalanceCheck
{
    public const int Kinds = 15;

    private static readonly ComponentType[] Components =
    [
        ComponentType.MadeSpeed, ComponentType.GearCount, ComponentType.GearSpeed, ComponentType.GearRadius,
        ComponentType.HammerHeight, ComponentType.HammerSpeed, ComponentType.DropSpeed,
    ];

    /// <summary>Null when the text loads and holds what the game needs; otherwise why not, in a few words.</summary>
    public static string? Refusal(string text, BalanceTables? packaged)
    {
        BalanceTables tables;
        try
        {
            tables = BalanceTables.Parse(text);
        }
        catch (Exception e)
        {
            // Whatever the reader throws on a text, the game could not have started with it.
            return $"it does not read as balance tables ({e.GetType().Name}: {e.Message})";
        }
        return Refusal(tables, packaged);
    }

    public static string? Refusal(BalanceTables tables, BalanceTables? packaged)
    {
        foreach (var type in Components)
        {
            int max = tables.GetMaxLevelByComponent(type);
            for (int level = 1; level <= max; level++)
            {
                if (!HasLevel(tables, type, level)) return $"component {type} has no level {level} below its highest, {max}";
                double cost = tables.GetCostByLevelAndComponent(type, level);
                float value = tables.GetValueByLevelAndComponent(type, level);
                if (!(cost >= 0) || double.IsInfinity(cost) || !float.IsFinite(value))
                    return $"component {type} level {level} has cost {cost} and value {value}";
            }
            if (max < 1 || Count(tables, type) != max) return $"component {type} has levels outside 1 to {max}";
            if (packaged is not null && max < packaged.GetMaxLevelByComponent(type))
                return $"component {type} goes up to level {max}, below the packaged {packaged.GetMaxLevelByComponent(type)}";
        }
        if (PriceRows(tables.CarCost, tables.MaxCarLevel, "carCost") is { } carCost) return carCost;
        if (PriceRows(tables.DebrisValue, tables.MaxCarLevel, "debris") is { } debris) return debris;
        if (packaged is not null && tables.MaxCarLevel < packaged.MaxCarLevel)
            return $"vehicles go up to level {tables.MaxCarLevel}, below the packaged {packaged.MaxCarLevel}";
        if (Levels(tables.LevelAchievementMap.Keys, tables.MaxAchievementLevel) is false)
            return $"achievement levels are not 1 to {tables.MaxAchievementLevel}";
        if (packaged is not null && tables.MaxAchievementLevel < packaged.MaxAchievementLevel)
            return $"achievements go up to level {tables.MaxAchievementLevel}, below the packaged {packaged.MaxAchievementLevel}";
        if (tables.HourRewardTimeMap.Count == 0) return "the OffLine table is empty";
        foreach (var (type, limit) in tables.MaxSpeedLimitMap)
            if (!(limit > 0) || !float.IsFinite(limit)) return $"the ceiling of {type} is {limit}";
        return null;
    }

    private static bool HasLevel(BalanceTables t, ComponentType type, int level) => type switch
    {
        ComponentType.MadeSpeed => t.LevelMadeSpeedDataMap.ContainsKey(level),
        ComponentType.GearCount => t.LevelGearCountDataMap.ContainsKey(level),
        ComponentType.GearSpeed => t.LevelGearSpeedDataMap.ContainsKey(level),
        ComponentType.GearRadius => t.LevelGearRadiusDataMap.ContainsKey(level),
        ComponentType.HammerHeight => t.LevelHammerHeightDataMap.ContainsKey(level),
        ComponentType.HammerSpeed => t.LevelHammerSpeedDataMap.ContainsKey(level),
        _ => t.LevelDropSpeedDataMap.ContainsKey(level),
    };

    private static int Count(BalanceTables t, ComponentType type) => type switch
    {
        ComponentType.MadeSpeed => t.LevelMadeSpeedDataMap.Count,
        ComponentType.GearCount => t.LevelGearCountDataMap.Count,
        ComponentType.GearSpeed => t.LevelGearSpeedDataMap.Count,
        ComponentType.GearRadius => t.LevelGearRadiusDataMap.Count,
        ComponentType.HammerHeight => t.LevelHammerHeightDataMap.Count,
        ComponentType.HammerSpeed => t.LevelHammerSpeedDataMap.Count,
        _ => t.LevelDropSpeedDataMap.Count,
    };

    private static string? PriceRows(Dictionary<int, List<double>> rows, int maxLevel, string table)
    {
        if (!Levels(rows.Keys, maxLevel)) return $"the {table} levels are not 1 to {maxLevel}";
        foreach (var (level, prices) in rows)
        {
            if (prices.Count != Kinds) return $"the {table} row of level {level} has {prices.Count} entries, not {Kinds}";
            foreach (double price in prices)
                if (!(price >= 0) || double.IsInfinity(price)) return $"the {table} row of level {level} holds {price}";
        }
        return null;
    }

    /// <summary>True when the levels are exactly 1 … max, max at least 1.</summary>
    private static bool Levels(IEnumerable<int> levels, int max)
    {
        int count = 0;
        foreach (int level in levels)
        {
            if (level < 1 || level > max) return false;
            count++;
        }
        return max >= 1 && count == max;
    }
}
