using Crusher.Engine.Storage;
using Crusher.Game.Framework.Prefs;

namespace Crusher.Game.Services;

/// <summary>What of a save travels through the account's slot, and how a save from the slot replaces the one in play.</summary>
public static class CloudSaveRules
{
    /// <summary>
    /// Replaces the save in play with the slot's save in <paramref name="file"/>, checked as an import is. The
    /// settings of this machine stay as they are; everything of the game's comes from the slot's save.
    /// </summary>
    public static string? Replace(SqlitePreferences store, string file, out string? backup) =>
        PreferencesRecovery.ReplaceInPlay(store, file, SaveFileCheck.Problem, IsLocal, out backup);

    private static readonly HashSet<string> LocalEncrypted = new(StringComparer.Ordinal)
    {
        PrefsAES.StoreKey("lang"), PrefsAES.StoreKey("NuvoPass_Username"), PrefsAES.StoreKey(CloudSave.SwitchKey),
    };

    /// <summary>A setting of this machine (plain entries: the device id, the sound, the cloud switch; the language and account name).</summary>
    public static bool IsLocal(string storedKey) => !IsDigest(storedKey) || LocalEncrypted.Contains(storedKey);

    private static bool IsDigest(string key)
    {
        if (key.Length != 32) return false;
        foreach (char c in key)
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c)) return false;
        return true;
    }
}
