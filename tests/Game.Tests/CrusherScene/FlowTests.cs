/*
 * Plays a new game with the tutorial unfinished: once vehicle 1 has level 1, money must reach the
 * pool within 1800 frames, with a vehicle destroyed.
 */
namespace Crusher.Game.Tests.CrusherScene;

public class FlowTests
{
    [Fact]
    public void A_new_game_with_vehicle_1_owned_has_money_in_the_pool_within_30_seconds()
    {
        using var f = new CrusherFixture(finishTutorial: false);
        Assert.Equal(0, f.Data.Car1Level.Value);
        f.Data.Car1Level.Value = 1;
        Assert.True(f.Host.RunUntil(() => f.Data.MoneyPool.Value > 0, 30 * 60), "nothing reached the collector in 30 s");
        Assert.True(f.Data.DestroyCount.Value >= 1);
    }
}
