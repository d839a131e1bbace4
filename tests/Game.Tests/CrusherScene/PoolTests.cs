using System.Numerics;
using Crusher.Game.Simulation.Data;
using Crusher.Game.Tests.Framework;
using Crusher.Game.Simulation.Blocks;
using Crusher.Game.Simulation.Factories;
using Crusher.Game.Simulation.FullAreas;
using Crusher.Game.Simulation.Payout;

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
        long paid = Collector.Ins.PaidCount;
        f.Seconds(120);
        Assert.True(Collector.Ins.PaidCount - paid > 100, $"the stream did not flow: {Collector.Ins.PaidCount - paid} paid, {f.Data.DestroyCount.Value} destroyed");
        Assert.Equal(created, ObjectPool.Instance.CreatedCount);
    }

    [Fact]
    public void An_owned_kind_gets_its_vehicles_built_ahead_a_few_a_frame_then_handed_out_without_building_or_allocating()
    {
        using var f = new CrusherFixture();
        var pool = ObjectPool.Instance;
        var factory = Factorys.Ins.GetFactory(2);
        var template = factory.ProPre;
        Assert.Equal(0, pool.CountOf(template));
        f.Data.Car2Level.Value = 1;
        f.Frames(1);
        Assert.InRange(pool.CountOf(template), 1, PoolGrowth.BuildsPerFrame);

        // What the factory makes at the ceiling speed while a full area takes to stop it, for the bursts a pile
        // holds, with a third spare.
        float burst = ConfigController.Ins.MaxSpeedLimitMap[ComponentType.MadeSpeed] * FullAreaController.FullTime;
        int stock = (int)MathF.Ceiling(burst * PoolGrowth.BurstsInAPile * ObjectPool.Headroom);
        f.Frames(200);
        Assert.Equal(stock, pool.CountOf(template));
        // Its parts got stocks of their own once a vehicle showed them.
        var car = pool.PeekFree(template)!.GetComponent<Block>()!;
        Assert.All(car.parts, part => Assert.True(pool.CountOf(part) > 0, part.Name));

        long onDemand = pool.BuiltOnDemandCount;
        var handed = new List<Crusher.Engine.Core.SceneObject>();
        for (int i = 0; i < stock / 2; i++) handed.Add(pool.Alloc(template, new Vector2(-50f - 3f * i, 40f), factory.Object));
        foreach (var o in handed) pool.Free(o);
        Assert.Equal(onDemand, pool.BuiltOnDemandCount);

        long allocated = Allocations.OnThisThread(() =>
        {
            for (int round = 0; round < 20; round++)
            {
                for (int i = 0; i < handed.Count; i++) handed[i] = pool.Alloc(template, new Vector2(-50f - 3f * i, 40f), factory.Object);
                for (int i = 0; i < handed.Count; i++) pool.Free(handed[i]);
            }
        });
        Assert.Equal(0, allocated);
        Assert.Equal(onDemand, pool.BuiltOnDemandCount);
    }

    [Fact]
    public void A_stock_that_runs_low_grows_ahead_at_the_end_of_frames_instead_of_in_the_frame_that_asks()
    {
        using var f = new CrusherFixture();
        var pool = ObjectPool.Instance;
        var factory = Factorys.Ins.GetFactory(1);
        f.Data.Car1Level.Value = 1;
        f.Frames(200);
        int stock = pool.CountOf(factory.ProPre);
        long onDemand = pool.BuiltOnDemandCount;

        // Most of the stock out at once: fewer than a third left free.
        var handed = new List<Crusher.Engine.Core.SceneObject>();
        int most = stock * 3 / 4;
        for (int i = 0; i < most; i++) handed.Add(pool.Alloc(factory.ProPre, new Vector2(-50f - 3f * i, 40f), factory.Object));
        Assert.Equal(stock, pool.CountOf(factory.ProPre));
        f.Frames(100);
        // Grown until a third is free again, although this test holds most of it still.
        int grown = pool.CountOf(factory.ProPre);
        Assert.True(grown > stock && (grown - most) * 3 >= grown, $"{grown} after {stock}, {most} held");
        Assert.Equal(onDemand, pool.BuiltOnDemandCount);
        foreach (var o in handed) pool.Free(o);
    }

    [Fact]
    public void An_instance_built_ahead_allocates_nothing_when_first_handed_out_and_then_falls_like_any()
    {
        using var f = new CrusherFixture();
        var pool = ObjectPool.Instance;
        var factory = Factorys.Ins.GetFactory(2);
        f.Data.Car2Level.Value = 1;
        f.Frames(200);
        var vehicle = factory.ProPre;
        var part = pool.PeekFree(vehicle)!.GetComponent<Block>()!.parts[0];
        long firsts = pool.FirstHandOutCount;
        long created = pool.CreatedCount;
        var handed = new List<Crusher.Engine.Core.SceneObject>(16);
        foreach (var template in new[] { vehicle, part })
        {
            var at = new Vector2(-50f - 6f * handed.Count, 40f);
            // The first hand-out of the kind warms the code; each later one is another instance's first.
            handed.Add(pool.Alloc(template, at, factory.Object));
            long allocated = Allocations.OnThisThread(() => handed.Add(pool.Alloc(template, at + new Vector2(0f, 4f * handed.Count), factory.Object)));
            Assert.True(allocated == 0, $"{template.Name}: {allocated} bytes for a first hand-out");
        }
        Assert.Equal(handed.Count, pool.FirstHandOutCount - firsts);
        Assert.Equal(created, pool.CreatedCount);

        // In the physics: each falls under gravity.
        var from = handed.Select(o => o.Position.Y).ToList();
        f.Frames(20);
        for (int i = 0; i < handed.Count; i++) Assert.True(handed[i].Position.Y < from[i] - 0.1f, $"{handed[i].Name} did not fall: {from[i]} to {handed[i].Position.Y}");
        foreach (var o in handed) pool.Free(o);
    }
}
