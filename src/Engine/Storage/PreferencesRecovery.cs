using System.Globalization;
using Crusher.Engine.Core;
using Microsoft.Data.Sqlite;

namespace Crusher.Engine.Storage;

/// <summary>
/// Start-up check of the store: a file that cannot be opened or fails SQLite's integrity check is renamed
/// aside (never deleted) and the newest good backup takes its place.
/// </summary>
public static class PreferencesRecovery
{
    public static void EnsureHealthy(string storePath)
    {
        if (!File.Exists(storePath)) return;
        if (PreferencesBackups.IsGood(storePath, out string problem))
        {
            SqliteConnection.ClearAllPools();
            return;
        }
        SqliteConnection.ClearAllPools();

        string aside = SetAside(storePath);
        foreach (var backup in PreferencesBackups.List(storePath))
        {
            if (!PreferencesBackups.IsGood(backup, out _)) continue;
            File.Copy(backup, storePath);
            Log.Error($"preferences: the save file was damaged ({problem}); it was kept as \"{aside}\" and the backup \"{backup}\" was restored");
            return;
        }
        Log.Error($"preferences: the save file was damaged ({problem}) and no good backup exists; it was kept as \"{aside}\" and the game starts fresh");
    }

    /// <summary>Renames the store and its journal files with a "damaged" suffix; returns the new store name.</summary>
    internal static string SetAside(string storePath)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = $"{storePath}.damaged-{stamp}";
        for (int n = 1; File.Exists(aside); n++) aside = $"{storePath}.damaged-{stamp}-{n}";
        File.Move(storePath, aside);
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(storePath + suffix)) File.Move(storePath + suffix, aside + suffix);
        return aside;
    }

    /// <summary>
    /// Replaces the store in the directory with an exported file, after checking the file completely.
    /// The store being replaced is backed up first. Returns an error text, or null on success.
    /// </summary>
    public static string? Import(string directory, string file)
    {
        string full = Path.GetFullPath(file);
        if (!PreferencesBackups.IsGood(full, out string problem))
        {
            SqliteConnection.ClearAllPools();
            return $"\"{full}\" is not a usable save file: {problem}";
        }
        // Opening takes a backup of the store being replaced.
        using var store = SqlitePreferences.Open(directory);
        using var source = SqlitePreferences.OpenConnection(full, create: false);
        store.ReplaceFrom(source);
        return null;
    }
}
