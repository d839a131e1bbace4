using Crusher.Engine.Storage;
using Crusher.Framework.Prefs;
using Crusher.Game.Simulation.Data;

namespace Crusher.Game.Services;

/// <summary>
/// What of a save travels through the account's slot: the game's progress. The settings of a machine (language,
/// sound, screen shake, device id, account name, the game center's state, the cloud switch) stay where they are.
/// </summary>
public sealed class CloudSaveRules
{
    // The game's own entries that belong to the machine rather than to the player's progress.
    private static readonly string[] MachineEncrypted =
        [ClientStart.LangKey, Defines.SettingUDID, NuvoPassLogin.NUVOPASS_USERNAME, Simulation.Scene.ScreenShake.SettingKey];

    private readonly SaveImportCheck _check;
    private readonly HashSet<string> _progress = new(StringComparer.Ordinal);

    public CloudSaveRules(BalanceTables tables)
    {
        var rules = SavedValueRules.For(tables);
        _check = new SaveImportCheck(rules, []);
        foreach (var rule in rules.Values)
        {
            if (!rule.Encrypted || Array.IndexOf(MachineEncrypted, rule.Key) >= 0) continue;
            _progress.Add(PrefsAES.StoreKey(rule.Key));
        }
    }

    /// <summary>The rules of the tables the game plays with (a patch may have raised a level cap).</summary>
    public static CloudSaveRules ForGame() => new(ConfigController.Ins.Tables);

    /// <summary>A stored entry that stays with this machine when a save from the slot replaces the one in play.</summary>
    public bool IsLocal(string storedKey) => !_progress.Contains(storedKey);

    /// <summary>Null when the entries may be a save in the slot (checked value by value as an import is); otherwise why not.</summary>
    public string? Problem(List<KeyValuePair<string, string>> entries) => _check.Check(entries, out _);

    /// <summary>
    /// Replaces the save in play with the slot's save in <paramref name="file"/>, checked as an import is; the
    /// settings of this machine stay as they are.
    /// </summary>
    public string? Replace(SqlitePreferences store, string file, out string? backup) =>
        PreferencesRecovery.ReplaceInPlay(store, file, _check.Check, IsLocal, out backup);
}
