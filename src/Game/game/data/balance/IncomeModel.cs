using Crusher.Game.Simulation.Economy;

namespace Crusher.Game.Simulation.Data.Balance;

/// <summary>Income of a player state, from the tables alone: the game's rate estimate and what the collector really receives.</summary>
public sealed class IncomeModel(BalanceTables config)
{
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
    /// estimate leaves out) at nine blocks per vehicle, times the gem-shop multiplier, as if the crusher kept up.
    /// </summary>
    public double NominalIncome(PlayerState s)
    {
        double pay = 0;
        float made = MadeSpeed(s);
        for (int k = 1; k <= PlayerState.CarKinds; k++) pay += Earnings.KindRate(config, k, s.CarLevel(k), made);
        return Earnings.CashFactor(s.MultipleCash) * pay;
    }

    /// <summary>Money per second into the pool: the nominal income, scaled down when the crusher cannot keep up.</summary>
    public double Income(PlayerState s)
    {
        double production = Production(s);
        return production <= 0 ? 0 : NominalIncome(s) * Math.Min(1, Capacity(s) / production);
    }
}
