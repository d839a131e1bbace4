using System.Globalization;
using Crusher.Engine.Core;
using Crusher.Engine.Hosting;
using Crusher.Game.Simulation.Data;

namespace Crusher.Desktop;

/// <summary>At the end of the run, writes the values the game otherwise saves only every 3 s, and says what was kept.</summary>
internal static class ExitSave
{
    public static void Attach(AppLifetime lifetime) => lifetime.Exiting += Save;

    private static void Save()
    {
        if (DataController.Ins is not { } data) return;
        data.SaveFrequentValues();
        var c = CultureInfo.InvariantCulture;
        // Printed with the digits the store keeps, so the line can be checked against the save.
        Log.Info($"progress saved at exit: money {data.Money.Value.ToString("G15", c)}, pool {data.MoneyPool.Value.ToString("G15", c)}, play time {data.OnlineTime.Value.ToString("G7", c)} s");
    }
}
