using Crusher.Game.Simulation.Economy;

namespace Crusher.Game.Simulation.Data.Balance;

/// <summary>Income of a player state, from the tables alone: the game's rate estimate and what the collector really receives.</summary>
public sealed class IncomeModel(BalanceTables config, double boostLift = 1)
{
    /// <summary>
    /// The share of a kind's nominal rate that the real scene pays into the pool, kind 1 first: measured with
    /// that kind alone at level 1 on a level-1 machine, through the real collector, and never above one (a
    /// vehicle pays at most its nine blocks). The bicycle pays all of it left to the machine and 0.92 when the
    /// player taps each one as it comes; the first two kinds take the tapped figure, since a new player taps
    /// them. The scene test re-measures a few of them.
    /// </summary>
    public static readonly double[] ScenePayShare = [0.92, 0.9, 0.99, 1, 1, 1, 1, 0.98, 0.98, 1, 0.98, 1, 1, 0.99, 0.98];


    public float MadeSpeed(PlayerState s) => Earnings.MadeSpeed(config, s.Level(ComponentType.MadeSpeed));

    /// <summary>The controller's estimate: kinds 1 … 14 only, no capacity limit, no cash multiplier.</summary>
    public double MadeRate(PlayerState s) => Earnings.MadeRate(config, s, s.Level(ComponentType.MadeSpeed));

    /// <summary>Vehicles per second all owned factories make.</summary>
    public double Production(PlayerState s) => (double)MadeSpeed(s) * s.OwnedKinds;

    public double Capacity(PlayerState s) => CrushingModel.Capacity(
        config.LevelGearCountDataMap[s.Level(ComponentType.GearCount)].Value,
        config.LevelGearSpeedDataMap[s.Level(ComponentType.GearSpeed)].Value,
        config.LevelGearRadiusDataMap[s.Level(ComponentType.GearRadius)].Value,
        config.LevelHammerHeightDataMap[s.Level(ComponentType.HammerHeight)].Value,
        config.LevelHammerSpeedDataMap[s.Level(ComponentType.HammerSpeed)].Value,
        config.LevelDropSpeedDataMap[s.Level(ComponentType.DropSpeed)].Value);

    /// <summary>Vehicles per second actually crushed.</summary>
    public double Throughput(PlayerState s) => Math.Min(Production(s), Capacity(s));

    /// <summary>
    /// Money per second the owned factories make worth: every owned kind (the space shuttle too, which the
    /// estimate leaves out) at nine blocks per vehicle and its scene share, times the gem-shop multiplier and
    /// the boosts' average lift, as if the crusher kept up.
    /// </summary>
    public double NominalIncome(PlayerState s)
    {
        double pay = 0;
        float made = MadeSpeed(s);
        for (int k = 1; k <= PlayerState.CarKinds; k++) pay += ScenePayShare[k - 1] * Earnings.KindRate(config, k, s.CarLevel(k), made);
        return Earnings.CashFactor(s.MultipleCash) * boostLift * pay;
    }

    /// <summary>Money per second into the pool: the nominal income, scaled down when the crusher cannot keep up.</summary>
    public double Income(PlayerState s)
    {
        double production = Production(s);
        return production <= 0 ? 0 : NominalIncome(s) * Math.Min(1, Capacity(s) / production);
    }
}
