using Crusher.Engine.Hosting;

namespace Crusher.Engine.Tests.Hosting;

public class DisplayCheckTests
{
    [SkippableFact]
    public void A_successful_check_keeps_one_connection_until_released()
    {
        // Without a display there is nothing to hold.
        Needs.Display();
        Assert.True(DisplayCheck.HoldsDisplay);
        Assert.True(DisplayCheck.CanOpenWindow(out _)); // a second check reuses the first connection
        DisplayCheck.ReleaseHeldDisplay();
        Assert.False(DisplayCheck.HoldsDisplay);
        DisplayCheck.ReleaseHeldDisplay();
    }
}
