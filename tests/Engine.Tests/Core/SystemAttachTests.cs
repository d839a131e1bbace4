/*
 * Checks that a stage creates a system once and attaches it after registering it. Probe records
 * what it sees inside OnAttached, and the test compares that with what GetSystem returns.
 */
using Crusher.Engine.Core;

namespace Crusher.Engine.Tests.Core;

public class SystemAttachTests
{
    private sealed class Probe : StageSystem
    {
        public static int Attached;
        public bool SawStage;
        protected internal override void OnAttached()
        {
            Attached++;
            // Looking itself up finds this instance just when registration came before the attach
            // call.
            SawStage = Stage is not null && Stage.FindSystem<Probe>() == this;
        }
    }

    [Fact]
    public void A_system_is_attached_once_after_it_is_registered()
    {
        var stage = TestStage.Create();
        // The counter is static and outlives a single stage, so the test measures the increase and
        // not the total.
        int before = Probe.Attached;
        var probe = stage.GetSystem<Probe>();
        Assert.Same(probe, stage.GetSystem<Probe>());
        Assert.Equal(before + 1, Probe.Attached);
        Assert.True(probe.SawStage);
    }
}
