namespace Crusher.Game.Simulation.Economy;

/// <summary>
/// When money buys a level. The lists enable a level's button only while the money exceeds its price; a
/// purchase itself goes through when the money covers the price exactly.
/// </summary>
public static class Affordable
{
    /// <summary>Whether an upgrade list offers the level: its button can be pressed.</summary>
    public static bool Offered(double price, double money) => price < money;

    /// <summary>Whether a purchase of that price goes through.</summary>
    public static bool Payable(double price, double money) => price <= money;
}
