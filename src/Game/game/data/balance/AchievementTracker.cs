/*
 * Compares a player's running counters with the next level's target on each track and pays the
 * gems of those reached. Progress, Target and Reward switch on the same track index, so their arms
 * must stay in the same order. The claimed levels live here and not in PlayerState, so a tracker
 * must stay with one player's run.
 */
namespace Crusher.Game.Simulation.Data.Balance;

/// <summary>The six achievement tracks of the simulated player, claimed plainly as soon as a target is met.</summary>
public sealed class AchievementTracker(BalanceTables config)
{
    public const int Tracks = 6;

    /// <summary>
    /// Last level claimed per track, 0 for none; the next one to claim is looked up at this value
    /// plus 1.
    /// </summary>
    public readonly int[] Levels = new int[Tracks];

    public int GemsEarned { get; private set; }

    /// <summary>Claims every reached level; returns the gems won.</summary>
    public int Claim(PlayerState s)
    {
        int won = 0;
        for (int t = 0; t < Tracks; t++)
        {
            // Loops because one call may pass several targets; the first unmet one ends the track,
            // so levels are claimed in order.
            while (Levels[t] < config.MaxAchievementLevel)
            {
                var data = config.LevelAchievementMap[Levels[t] + 1];
                if (Progress(s, t) < Target(data, t)) break;
                won += Reward(data, t);
                Levels[t]++;
            }
        }
        s.Gem += won;
        // Running total that spending doesn't lower, unlike the player's Gem.
        GemsEarned += won;
        return won;
    }

    /// <summary>
    /// Both destroy counts drop their fraction: 9.7 counts as 9.
    /// </summary>
    private static double Progress(PlayerState s, int track) => track switch
    {
        0 => Math.Floor(s.ClickDestroyCount),
        1 => Math.Floor(s.DestroyCount),
        2 => s.CollectCount,
        3 => s.ExpendMoney,
        4 => s.OnlineTime,
        _ => s.AddSpeedTime,
    };

    private static double Target(in AchievementData d, int track) => track switch
    {
        0 => d.ClickDestroy,
        1 => d.Destroy,
        2 => d.CollectMoney,
        3 => d.TotalMoney,
        4 => d.OnlineTime,
        _ => d.AddSpeed,
    };

    private static int Reward(in AchievementData d, int track) => track switch
    {
        0 => d.ClickDestroyReward,
        1 => d.DestroyReward,
        2 => d.CollectMoneyReward,
        3 => d.TotalMoneyReward,
        4 => d.OnlineTimeReward,
        _ => d.AddSpeedReward,
    };
}
