namespace Crusher.Game.Simulation.Data.Balance;

/// <summary>The gem shop as the simulated player uses it: the permanent cash multipliers in order, and the instant cash.</summary>
public sealed class CashMultiplierShop
{
    public static readonly int[] Prices = [450, 825, 1450, 2750];
    public static readonly int[] Multiples = [4, 8, 16, 32];

    /// <summary>The instant-cash rows, dearest first: their gem prices and the days of the rate they pay.</summary>
    public static readonly int[] CashPrices = [200, 125, 50];
    public static readonly int[] CashDays = [7, 3, 1];

    public int Bought { get; private set; }

    /// <summary>
    /// Buys the dearest instant-cash row the gems cover, paying that many days of the game's rate; returns the
    /// money paid, 0 when the gems cover none.
    /// </summary>
    public static double TryBuyCash(PlayerState s, double madeRate)
    {
        for (int i = 0; i < CashPrices.Length; i++)
        {
            if (s.Gem < CashPrices[i]) continue;
            s.Gem -= CashPrices[i];
            double money = madeRate * CashDays[i] * 24 * 3600;
            s.Money += money;
            return money;
        }
        return 0;
    }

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
