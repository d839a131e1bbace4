using Crusher.Game.Simulation.Data;

namespace Crusher.Game.Simulation.Economy;

/// <summary>Money per block and per second, from the tables and the levels alone.</summary>
public static class Earnings
{
    /// <summary>The estimate counts the first fourteen kinds; the space shuttle (kind 15) is left out of it.</summary>
    public const int RatedKinds = 14;

    /// <summary>A vehicle is reckoned at this many debris blocks.</summary>
    public const int BlocksPerVehicle = 9;

    /// <summary>The factories' making speed at a made-speed level.</summary>
    public static float MadeSpeed(BalanceTables tables, int madeSpeedLevel) => tables.LevelMadeSpeedDataMap[madeSpeedLevel].Value;

    /// <summary>Money per second one kind's factory makes worth at the made speed; 0 for a kind not owned.</summary>
    public static double KindRate(BalanceTables tables, int kind, int level, float madeSpeed) =>
        level == 0 ? 0 : tables.GetDebrisValueByLevelAndCarIndex(level, kind) * BlocksPerVehicle * (double)madeSpeed;

    /// <summary>
    /// The game's estimate of income per second (the controller's MadeRate and BaseRate): kinds 1 … 14 at the
    /// made speed of the level, without boosts, cash multiplier or crushing limit.
    /// </summary>
    public static double MadeRate<TLevels>(BalanceTables tables, TLevels levels, int madeSpeedLevel) where TLevels : ICarLevels
    {
        float made = MadeSpeed(tables, madeSpeedLevel);
        double sum = 0;
        for (int k = 1; k <= RatedKinds; k++) sum += KindRate(tables, k, levels.CarLevel(k), made);
        return sum;
    }

    /// <summary>The gem shop's permanent multiplier; 0 (none bought) counts as 1.</summary>
    public static int CashFactor(int multipleCash) => multipleCash != 0 ? multipleCash : 1;

    /// <summary>What one block pays into the pool: luck × (cash × (value × super)), in this grouping.</summary>
    public static double BlockPay(double value, int luck, int cash, int super) => luck * (cash * (value * super));
}
