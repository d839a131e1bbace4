using Crusher.Game.Simulation.Economy;

namespace Crusher.Game.Simulation.Data.Balance;

/// <summary>The simulated player's save: levels, wallet, gems and the counters the achievements read.</summary>
public sealed class PlayerState : ICarLevels
{
    public const int CarKinds = 15;
    public const double StartMoney = 200;

    /// <summary>Indexed by <see cref="ComponentType"/>; every component starts at level 1.</summary>
    public readonly int[] ComponentLevels = [0, 1, 1, 1, 1, 1, 1, 1];

    /// <summary>Indexed by kind − 1; 0 = not owned.</summary>
    public readonly int[] CarLevels = new int[CarKinds];

    public double Money = StartMoney;
    public double MoneyPool;
    public double ExpendMoney;
    public int Gem;
    public int MultipleCash;

    public double ClickDestroyCount;
    public double DestroyCount;
    public int CollectCount;
    public double OnlineTime;
    public double AddSpeedTime;

    public int OwnedKinds
    {
        get
        {
            int n = 0;
            foreach (int level in CarLevels) if (level > 0) n++;
            return n;
        }
    }

    public int Level(ComponentType type) => ComponentLevels[(int)type];

    public int CarLevel(int kind) => CarLevels[kind - 1];
}
