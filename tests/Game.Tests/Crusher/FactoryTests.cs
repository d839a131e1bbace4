/*
 * Checks when a Factory releases vehicles, given its level and speed. Most tests use OneFactory,
 * which steps a bare stage by 0.125 s a frame and records the frame numbers at which MadeCount
 * grew. The last test uses the full CrusherFixture to follow a purchase from the saved level to
 * the factory.
 */
using Crusher.Engine.Core;
using Crusher.Game.Simulation;
using Crusher.Game.Tests.Framework;

namespace Crusher.Game.Tests.CrusherScene;

[Collection(SingletonCollection.Name)]
public class FactoryTests
{
    /// <summary>One factory alone on a stage, run at frames of 0.125 s.</summary>
    private sealed class OneFactory
    {
        public readonly Stage Stage = new() { RethrowCallbackErrors = true };
        public readonly Factory Factory;
        public readonly List<long> Frames = [];

        public OneFactory(int level, float speed)
        {
            // Created inactive so that the template, level and speed are in place before the
            // factory first becomes active.
            var obj = new SceneObject(Stage, "Factory", active: false);
            Factory = obj.AddComponent<Factory>();
            Factory.ProPre = new Template("Vehicle", o => o.AddComponent<Block>().type = BlockType.Car);
            Factory.Level = level;
            Factory.Speed = speed;
            obj.SetActive(true);
        }

        public void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                int before = Factory.MadeCount;
                Stage.Frame(0.125f);
                // A frame is listed once however many vehicles it made.
                if (Factory.MadeCount > before) Frames.Add(Stage.Clock.FrameCount);
            }
        }
    }

    [Fact]
    public void At_half_a_vehicle_a_second_one_leaves_every_16th_frame()
    {
        // Half a vehicle a second is one per 2 s, and 2 / 0.125 = 16 frames.
        var f = new OneFactory(1, 0.5f);
        f.Run(48);
        Assert.Equal([16L, 32L, 48L], f.Frames);
    }

    [Fact]
    public void An_unowned_kind_makes_nothing_at_any_speed()
    {
        var f = new OneFactory(0, 1000f);
        f.Run(100);
        Assert.Empty(f.Frames);
    }

    [Fact]
    public void After_ten_seconds_at_speed_0_the_first_vehicle_leaves_on_the_first_frame_at_speed_1()
    {
        var f = new OneFactory(1, 0f);
        // 80 frames × 0.125 s = 10 s. The timer runs on at speed 0, so frame 81 releases at once;
        // the next follows 1 / 0.125 = 8 frames later, at 89.
        f.Run(80);
        Assert.Empty(f.Frames);
        f.Factory.Speed = 1f;
        f.Run(9);
        Assert.Equal([81L, 89L], f.Frames);
    }

    [Fact]
    public void Buying_a_kind_makes_its_factory_produce_on_the_next_frame()
    {
        using var c = new CrusherFixture();
        var factory = Factorys.Ins!.GetFactory(5);
        // Longer than one interval at the first made speed (5 s): the timer has run on while the kind was not owned.
        c.Seconds(6);
        Assert.Equal(0, factory.MadeCount);
        c.Data.Car5Level.Value = 1;
        // The level reaches the factory as soon as it is set, before a frame has run.
        Assert.Equal(1, factory.Level);
        c.Frames(1);
        Assert.Equal(1, factory.MadeCount);
    }
}
