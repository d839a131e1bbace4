/*
 * Runs vehicles until paid debris sends a coin into the pool counter, then lets everything settle
 * and compares the counter with the pool. The punch and the flight last a few frames, so they are
 * sampled after every frame and remembered in flags.
 */
using Crusher.Game.Simulation;
using Crusher.Game.Simulation.Payout;

namespace Crusher.Game.Tests.Screens;

public class PoolCoinsTests
{
    [Fact]
    public void Paid_debris_sends_coins_into_the_pool_counter_which_punches_and_counts_up_to_the_pool()
    {
        using var f = new ScreensFixture();
        var coins = f.Main.poolCoins!;
        var counter = coins.counter.Object;
        f.Data.Car1Level.Value = 1;
        bool punched = false, flew = false;
        // Stops at the first landing, or after 3600 frames, a minute of play.
        for (int i = 0; i < 60 * 60 && coins.Landed == 0; i++)
        {
            f.Frame();
            flew |= coins.Flying > 0;
            punched |= coins.Punching && counter.LocalScale.X > 1.01f;
        }
        Assert.True(Collector.Ins.PaidCount > 0, "nothing was paid in a minute");
        Assert.True(flew && coins.Landed > 0, "no coin flew into the counter");
        punched |= coins.Punching && counter.LocalScale.X > 1.01f;
        Assert.True(punched, "the counter did not punch");

        // Coins land and the punch ends with the counter at rest and showing the pool itself.
        f.Data.Car1Level.Value = 0;
        f.Seconds(15);
        Assert.Equal(0, coins.Flying);
        // Compared exactly, so the punch has to end by restoring the scale to 1, not just near it.
        Assert.Equal(1f, counter.LocalScale.X);
        Assert.Equal(GameController.NumFormat(f.Data.MoneyPool.Value), f.Main.moneyPoolText.Text);
    }
}
