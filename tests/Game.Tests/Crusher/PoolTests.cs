using Crusher.Game.Simulation;

namespace Crusher.Game.Tests.CrusherScene;

public class PoolTests
{
    [Fact]
    public void Once_warm_the_pool_hands_out_no_new_instances()
    {
        using var f = new CrusherFixture();
        // One kind at the first made speed: a vehicle every 5 s, each through the machine before the next.
        f.Data.Car1Level.Value = 1;
        f.Seconds(300);
        long created = ObjectPool.Instance.CreatedCount;
        long paid = Collector.Ins!.PaidCount;
        f.Seconds(120);
        Assert.True(Collector.Ins.PaidCount - paid > 100, $"the stream did not flow: {Collector.Ins.PaidCount - paid} paid, {f.Data.DestroyCount.Value} destroyed");
        Assert.Equal(created, ObjectPool.Instance.CreatedCount);
    }
}
