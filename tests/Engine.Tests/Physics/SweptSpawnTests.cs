/*
 * Exercises swept collision, whose switch in the physics library is one static setting for the
 * whole process. One test runs the shared thirty-part spawn with it on; the other sets eight
 * threads with opposite settings against each other through SweptSwitch, whose Enter and Leave
 * bracket a step.
 */
using System.Threading;
using Crusher.Engine.Physics;
using Library = nkast.Aether.Physics2D.Settings;

namespace Crusher.Engine.Tests.Physics;

public class SweptSpawnTests
{
    [Fact]
    public Task Thirty_parts_spawned_at_one_point_with_swept_collision_separate_and_the_step_never_hangs() =>
        LifecycleContactTests.SpawnThirtyAtOnePoint(continuous: true);

    [Fact]
    public void Steps_on_other_threads_with_the_other_setting_never_change_the_switch_under_a_step()
    {
        int wrong = 0;
        var threads = new Thread[8];
        for (int t = 0; t < threads.Length; t++)
        {
            // Four threads ask for on and four for off, so holders of both settings keep
            // contending.
            bool on = t % 2 == 0;
            threads[t] = new Thread(() =>
            {
                for (int i = 0; i < 2000; i++)
                {
                    SweptSwitch.Enter(on);
                    // Checked on entry and again after a short spin, to catch a change made while
                    // this thread is still inside.
                    if (Library.ContinuousPhysics != on) Interlocked.Increment(ref wrong);
                    Thread.SpinWait(50);
                    if (Library.ContinuousPhysics != on) Interlocked.Increment(ref wrong);
                    SweptSwitch.Leave();
                }
            });
            threads[t].Start();
        }
        // Neither setting starves the other: every thread gets its 2000 steps.
        foreach (var thread in threads) Assert.True(thread.Join(TimeSpan.FromSeconds(60)), "a step waited for ever");
        Assert.Equal(0, wrong);
    }
}
