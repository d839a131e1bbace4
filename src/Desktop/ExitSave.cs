using System.Globalization;
using Crusher.Engine.Core;
using Crusher.Engine.Hosting;
using Crusher.Engine.Storage;
using Crusher.Framework.Prefs;
using Crusher.Game.Simulation.Data;

namespace Crusher.Desktop;

/// <summary>
/// At the end of the run, writes the values the game otherwise saves only every 3 s, then everything still unsaved,
/// and only then says what the save kept: the exit line is the truth about the file, and the exit code is not 0
/// when something could not be saved.
/// </summary>
internal sealed class ExitSave
{
    private readonly record struct Progress(double Money, double Pool, float PlayTime);

    private Progress? _atExit;

    public void Attach(AppLifetime lifetime) => lifetime.Exiting += Gather;

    private void Gather()
    {
        if (DataController.InsOrNull is not { } data) return; // the demo, or an exit before the scene was built
        data.SaveFrequentValues();
        _atExit = new Progress(data.Money.Value, data.MoneyPool.Value, data.OnlineTime.Value);
    }

    /// <summary>Writes what is unsaved, says what the save holds, and returns the run's exit code or <see cref="SaveCommands.NotSavedAtExit"/>.</summary>
    public int Finish(SqlitePreferences store, int exitCode)
    {
        if (_atExit is not { } game) return exitCode;
        var c = CultureInfo.InvariantCulture;
        if (store.FlushForExit(TimeSpan.FromSeconds(SqlitePreferences.ExitLockWaitSeconds)))
        {
            // Printed with the digits the store keeps, so the line can be checked against the save.
            Log.Info($"progress saved at exit: money {game.Money.ToString("G15", c)}, pool {game.Pool.ToString("G15", c)}, play time {game.PlayTime.ToString("G7", c)} s");
            return exitCode;
        }
        var lost = new List<string>();
        if (store.IsUnsaved(PrefsAES.StoreKey("money"))) lost.Add($"money {game.Money.ToString("G15", c)}");
        if (store.IsUnsaved(PrefsAES.StoreKey("moneyPool"))) lost.Add($"pool {game.Pool.ToString("G15", c)}");
        if (store.IsUnsaved(PrefsAES.StoreKey("online_time"))) lost.Add($"play time {game.PlayTime.ToString("G7", c)} s");
        string among = lost.Count > 0 ? $"; not saved: {string.Join(", ", lost)}" : "";
        Log.Error($"progress NOT saved at exit: {store.UnsavedCount} changed entries could not be saved ({store.SaveProblem}){among}; the save keeps money {Saved(store, "money", "0")}, pool {Saved(store, "moneyPool", "0")}, play time {Saved(store, "online_time", "0")} s from its last write");
        return exitCode == 0 ? SaveCommands.NotSavedAtExit : exitCode;
    }

    private static string Saved(SqlitePreferences store, string key, string none) =>
        store.ReadSaved(PrefsAES.StoreKey(key)) is { Length: > 0 } cipher && SaveFileCheck.TryDecrypt(cipher, out string text) ? text : none;
}
