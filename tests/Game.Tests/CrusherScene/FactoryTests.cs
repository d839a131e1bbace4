/*
 * Checks when a factory releases vehicles, how its shell moves and whether a warm run allocates.
 * Most tests build a OneFactory, a bare stage with one factory, and call Run, which steps the
 * stage and records the frames on which MadeCount rose and the farthest the shell strayed. The
 * last test uses the real scene through CrusherFixture, where the factory's level follows the save
 * data.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Game.Tests.Framework;
using Crusher.Game.Simulation.Blocks;
using Crusher.Game.Simulation.Factories;

namespace Crusher.Game.Tests.CrusherScene;

public class FactoryTests
{
    /// <summary>One factory alone on a stage with a shell off its origin, run at frames of 0.125 s unless told otherwise.</summary>
    private sealed class OneFactory
    {
        public static readonly Vector2 Rest = new(1.25f, -0.5f);

        public readonly Stage Stage = new() { RethrowCallbackErrors = true };
        public readonly Factory Factory;
        public readonly SceneObject Shell;
        public readonly List<long> Frames = [];
        private readonly float _step;

        /// <summary>Returns every vehicle to the pool after each frame, so the pool stays warm.</summary>
        public bool Recycle;

        /// <summary>The farthest the shell has been from its rest.</summary>
        public float MaxShake;

        /// <summary>
        /// The object starts inactive so that the shell, template, level and speed are in place
        /// before SetActive(true) brings the factory to life.
        /// </summary>
        public OneFactory(int level, float speed, float step = 0.125f)
        {
            _step = step;
            var obj = new SceneObject(Stage, "Factory", active: false);
            Shell = new SceneObject("Shell", obj) { LocalPosition = Rest };
            Factory = obj.AddComponent<Factory>();
            Factory.shell = Shell;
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
                Stage.Frame(_step);
                if (Factory.MadeCount > before) Frames.Add(Stage.Clock.FrameCount);
                MaxShake = MathF.Max(MaxShake, Vector2.Distance(Shell.LocalPosition, Rest));
                if (Recycle) FreeVehicles();
            }
        }

        private void FreeVehicles()
        {
            var obj = Factory.Object;
            for (int i = 0; i < obj.ChildCount; i++)
            {
                var child = obj.GetChild(i);
                // The shell is a child of the same object but did not come from the pool; the
                // check passes over it and over vehicles already returned.
                if (ObjectPool.Instance.IsHandedOut(child)) ObjectPool.Instance.Free(child);
            }
        }
    }

    [Fact]
    public void At_half_a_vehicle_a_second_one_leaves_every_16th_frame()
    {
        var f = new OneFactory(1, 0.5f);
        f.Run(48);
        // At 0.5 a second the interval is 2 s, or 16 frames of 0.125 s. That step is exact in
        // binary, so rounding cannot shift a release by a frame.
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
        f.Run(80);
        Assert.Empty(f.Frames);
        f.Factory.Speed = 1f;
        f.Run(9);
        // The timer ran on at speed 0, so frame 81 finds far more than the 1 s interval. The next
        // release comes a full 8 frames later: the surplus is dropped, not paid out as a burst.
        Assert.Equal([81L, 89L], f.Frames);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    [InlineData(3f)]
    [InlineData(5f)]
    [InlineData(20f)]
    public void The_shell_shakes_and_comes_back_exactly_to_rest_however_fast_vehicles_leave(float speed)
    {
        var f = new OneFactory(1, speed, step: 1f / 60f);
        f.Run(60 * 120);
        Assert.True(f.Frames.Count >= 100, $"{f.Frames.Count} vehicles");
        Assert.True(f.MaxShake > 0.05f, $"the shell moved at most {f.MaxShake}");
        // Level 0 ends production, and one more second lets the last punch finish. The comparison
        // is exact, so drift left by overlapping punches would fail it.
        f.Factory.Level = 0;
        f.Run(60);
        Assert.Equal(OneFactory.Rest, f.Shell.LocalPosition);
    }

    [Fact]
    public void A_warm_factory_makes_vehicles_without_allocating()
    {
        // Punches overlap at this speed, so each vehicle meets a punch still playing.
        var f = new OneFactory(1, 2.5f, step: 1f / 60f) { Recycle = true };
        f.Run(600);
        int made = f.Factory.MadeCount;
        // About 175 entries are expected over both runs (70 s at 2.5 a second). Growing the list
        // inside the measured run would count as an allocation.
        f.Frames.Capacity = 1000;

        long allocated = Allocations.OnThisThread(() => f.Run(60 * 60));

        Assert.True(f.Factory.MadeCount - made >= 100);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Buying_a_kind_makes_its_factory_produce_on_the_next_frame()
    {
        using var c = new CrusherFixture();
        var factory = Factorys.Ins.GetFactory(5);
        // Longer than one interval at the first made speed (5 s): the timer has run on while the kind was not owned.
        c.Seconds(6);
        Assert.Equal(0, factory.MadeCount);
        c.Data.Car5Level.Value = 1;
        // The level reaches the factory as soon as the save value is set, with no frame in
        // between.
        Assert.Equal(1, factory.Level);
        c.Frames(1);
        Assert.Equal(1, factory.MadeCount);
    }
}
