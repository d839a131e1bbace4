using Crusher.Game.Simulation.Data;

namespace Crusher.Game.Simulation.Economy;

/// <summary>The six achievement tracks' targets and gem rewards in one level record, and when a level can be claimed.</summary>
public static class Achievements
{
    public const int Tracks = 6;

    public static double Target(in AchievementData d, AchievementType type) => type switch
    {
        AchievementType.ClickDestroy => d.ClickDestroy,
        AchievementType.Destroy => d.Destroy,
        AchievementType.CollectMoney => d.CollectMoney,
        AchievementType.TotalMoney => d.TotalMoney,
        AchievementType.OnlineTime => d.OnlineTime,
        AchievementType.AddSpeedTime => d.AddSpeed,
        _ => throw new ArgumentException("不存在的类型"),
    };

    public static int Reward(in AchievementData d, AchievementType type) => type switch
    {
        AchievementType.ClickDestroy => d.ClickDestroyReward,
        AchievementType.Destroy => d.DestroyReward,
        AchievementType.CollectMoney => d.CollectMoneyReward,
        AchievementType.TotalMoney => d.TotalMoneyReward,
        AchievementType.OnlineTime => d.OnlineTimeReward,
        AchievementType.AddSpeedTime => d.AddSpeedReward,
        _ => throw new ArgumentException("不存在的类型"),
    };

    /// <summary>
    /// The record of the next level of a track at <paramref name="level"/>; false at the last level.
    /// </summary>
    public static bool TryNext(BalanceTables tables, int level, out AchievementData next)
    {
        next = default;
        return level < tables.MaxAchievementLevel && tables.LevelAchievementMap.TryGetValue(level + 1, out next);
    }

    /// <summary>A level is claimable once the progress reaches its target (equal is enough).</summary>
    public static bool Reached(double progress, double target) => target <= progress;
}
