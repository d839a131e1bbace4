using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Physics;

namespace Crusher.Engine.Tests.Physics;

/// <summary>Pooled bodies go idle and come back many times a second; that must cost nothing and keep working.</summary>
public class ReuseTests
{
    private sealed class BeginCounter : SceneComponent, IContactHandler
    {
        public int Begins;
        public void OnContactBegin(in ContactEvent contact) => Begins++;
    }

    [Fact]
    public void A_body_put_away_and_brought_back_touches_again_and_allocates_nothing_once_warm()
    {
        var scene = new PhysicsScene();
        scene.Floor();
        var box = scene.Box("box", new Vector2(0f, 2f), new Vector2(0.5f, 0.5f));
        var child = new SceneObject("wing", box) { LocalPosition = new Vector2(0.4f, 0f) };
        child.Add(new CircleCollider { Radius = 0.1f });
        var counter = box.AddComponent<BeginCounter>();

        void Cycle()
        {
            scene.Steps(60);
            box.SetActive(false);
            scene.Steps(2);
            box.Position = new Vector2(0f, 2f);
            box.SetActive(true);
        }

        for (int i = 0; i < 5; i++) Cycle();
        int cycles = 5;
        long allocated = long.MaxValue;
        // A path that allocates does so on every run; the runtime's own noise on a loaded machine does not repeat.
        for (int attempt = 0; attempt < 3 && allocated != 0; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 20; i++) Cycle();
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
            cycles += 20;
        }

        Assert.True(allocated == 0, $"{allocated} bytes over 20 put-away cycles");
        Assert.Equal(cycles, counter.Begins);
        scene.Steps(60);
        Assert.True(box.Position.Y < 1f, "the box came back solid and fell onto the floor");
    }

    [Fact]
    public void A_collider_destroyed_while_put_away_leaves_its_body_for_good()
    {
        var scene = new PhysicsScene();
        scene.Floor();
        var box = scene.Box("box", new Vector2(0f, 2f), new Vector2(0.5f, 0.5f));
        var extra = box.AddComponent<CircleCollider>();
        extra.Radius = 2f;
        scene.Steps(5);
        box.SetActive(false);
        extra.Destroy();
        scene.Steps(1);
        box.SetActive(true);
        scene.Steps(90);
        // Without the big circle the box settles on its own half-unit size.
        Assert.InRange(box.Position.Y, 0.2f, 0.3f);
    }
}

/// <summary>A world sized at load lets a pile grow to the sizes it was sized for without allocating.</summary>
public class ReserveTests
{
    [Fact]
    public void A_pile_growing_in_a_reserved_world_allocates_nothing_and_one_in_a_plain_world_does()
    {
        long Fewest(bool reserve)
        {
            long fewest = long.MaxValue;
            // A path that allocates does so on every run; the runtime's own noise on a loaded machine does not repeat.
            for (int run = 0; run < 3; run++) fewest = Math.Min(fewest, PileGrowth(reserve));
            return fewest;
        }

        Assert.Equal(0, Fewest(reserve: true));
        Assert.True(Fewest(reserve: false) > 0, "without the reserve the same pile allocates as it grows");
    }

    [Fact]
    public void A_world_that_already_holds_bodies_is_not_stepped_by_the_reserve()
    {
        var scene = new PhysicsScene();
        var box = scene.Box("box", new Vector2(0f, 2f), new Vector2(0.5f, 0.5f));
        Assert.False(scene.World.Reserve(bodies: 100, contacts: 400));
        Assert.Equal(new Vector2(0f, 2f), box.Position);
        Assert.Equal(0, scene.World.StepCount);
        Assert.Equal(1, scene.World.BodyCount);
    }

    private static long PileGrowth(bool reserve)
    {
        var scene = new PhysicsScene();
        if (reserve) Assert.True(scene.World.Reserve(bodies: 400, contacts: 2000));
        Assert.Equal(0, scene.World.StepCount);
        scene.Box("floor", new Vector2(0f, -0.5f), new Vector2(8f, 1f), BodyKind.Static);
        scene.Box("left", new Vector2(-4f, 5f), new Vector2(1f, 10f), BodyKind.Static);
        scene.Box("right", new Vector2(4f, 5f), new Vector2(1f, 10f), BodyKind.Static);
        for (int i = 0; i < 300; i++)
            scene.Box("debris" + i, new Vector2(-3f + 0.3f * (i % 20), 4f + 0.3f * (i / 20)), new Vector2(0.2f, 0.2f));
        scene.Steps(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Steps(150);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(scene.World.TouchingPairCount > 300, $"the pile formed: {scene.World.TouchingPairCount} touching pairs");
        return allocated;
    }
}
