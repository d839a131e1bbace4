using Crusher.Game.Simulation.Economy;

namespace Crusher.Game.Simulation.Data.Balance;

/// <summary>The six achievement tracks of the simulated player, claimed plainly as soon as a target is met.</summary>
public sealed class AchievementTracker(BalanceTables config)
{
    public const int Tracks = 6;

    public readonly int[] Levels = new int[Tracks];

    public int GemsEarned { get; private set; }

    /// <summary>Claims every reached level; returns the gems won.</summary>
    public int Claim(PlayerState s)
    {
        int won = 0;
        for (int t = 0; t < Tracks; t++)
        {
            while (Levels[t] < config.MaxAchievementLevel)
            {
                var data = config.LevelAchievementMap[Levels[t] + 1];
                var type = (AchievementType)t;
                if (!Achievements.Reached(Progress(s, t), Achievements.Target(data, type))) break;
                won += Achievements.Reward(data, type);
                Levels[t]++;
            }
        }
        s.Gem += won;
        GemsEarned += won;
        return won;
    }

    private static double Progress(PlayerState s, int track) => track switch
    {
        0 => Math.Floor(s.ClickDestroyCount),
        1 => Math.Floor(s.DestroyCount),
        2 => s.CollectCount,
        3 => s.ExpendMoney,
        4 => s.OnlineTime,
        _ => s.AddSpeedTime,
    };
}
