/*
 * Pins two price comparisons that differ at equality: with a price of 100 and 100 in hand, Payable
 * is true while Offered is false, and a cent more makes both true.
 */
using Crusher.Game.Simulation.Economy;

namespace Crusher.Game.Tests.Economy;

public class AffordableTests
{
    [Theory]
    [InlineData(100, 99.99, false, false)]
    [InlineData(100, 100, false, true)]   // exactly enough: the button stays off, a purchase would go through
    [InlineData(100, 100.01, true, true)]
    [InlineData(0, 0, false, true)]
    [InlineData(0, 0.01, true, true)]
    public void A_list_offers_a_level_only_above_its_price_while_a_purchase_needs_just_the_price(double price, double money, bool offered, bool payable)
    {
        Assert.Equal(offered, Affordable.Offered(price, money));
        Assert.Equal(payable, Affordable.Payable(price, money));
    }
}
