namespace Crusher.Game.Simulation.Data.Balance;

/// <summary>The gem shop's permanent cash multipliers, which the simulated player saves for and buys in order.</summary>
public sealed class CashMultiplierShop
{
    public static readonly int[] Prices = [450, 825, 1450, 2750];
    public static readonly int[] Multiples = [4, 8, 16, 32];

    public int Bought { get; private set; }

    /// <summary>Buys the next multiplier when the gems suffice; returns whether it did.</summary>
    public bool TryBuy(PlayerState s)
    {
        if (Bought >= Prices.Length || s.Gem < Prices[Bought]) return false;
        s.Gem -= Prices[Bought];
        s.MultipleCash += Multiples[Bought];
        Bought++;
        return true;
    }
}
