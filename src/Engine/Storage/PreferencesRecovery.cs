using System.Globalization;
using Crusher.Engine.Core;
using Microsoft.Data.Sqlite;

namespace Crusher.Engine.Storage;

/// <summary>Checks an import's entries: null when they may replace the save, otherwise why not. It may remove entries that are not to be kept, and say so in the note.</summary>
public delegate string? ImportCheck(List<KeyValuePair<string, string>> entries, out string? note);

/// <summary>
/// Start-up check of the store: a file that SQLite proves damaged is renamed aside (never deleted) and the newest
/// good backup takes its place. A file that merely cannot be read is never set aside or replaced.
/// </summary>
public static class PreferencesRecovery
{
    /// <summary>Import limits: a real save is a few hundred entries and well under a megabyte.</summary>
    public const long MaxImportBytes = 16L * 1024 * 1024;
    public const int MaxImportEntries = 10_000;
    public const int MaxImportKeyLength = 256;
    public const int MaxImportValueLength = 1024 * 1024;

    /// <summary>Throws <see cref="SaveUnavailableException"/> when the store cannot be read or set aside.</summary>
    public static void EnsureHealthy(string storePath)
    {
        string restoring = storePath + ".restoring";
        if (File.Exists(restoring))
        {
            // Killed between setting a damaged save aside and moving the restored copy in: the copy is complete.
            if (!File.Exists(storePath)) File.Move(restoring, storePath);
            else SqlitePreferences.DeleteQuietly(restoring);
        }
        if (!File.Exists(storePath)) return;
        var state = PreferencesBackups.Check(storePath, out string problem);
        SqliteConnection.ClearAllPools();
        if (state == SaveFileState.Good) return;
        if (state == SaveFileState.Unreadable)
            throw new SaveUnavailableException($"the save \"{storePath}\" cannot be read: {problem}{FolderAccess.ReadOnlyNote(Path.GetDirectoryName(storePath)!)}; nothing was changed");
        if (state == SaveFileState.Blank && !PreferencesBackups.List(storePath).Exists(b => PreferencesBackups.IsGood(b, out _)))
        {
            // Nothing was ever saved in it and nothing older exists: the store is simply created anew.
            Log.Info($"preferences: \"{storePath}\" is an empty database left by an interrupted first start; the game starts fresh");
            return;
        }

        // The good backup is copied beside the store first, so a full disk fails before anything is renamed.
        string? restored = null;
        try
        {
            foreach (var backup in PreferencesBackups.List(storePath))
            {
                if (!PreferencesBackups.IsGood(backup, out _)) continue;
                File.Copy(backup, restoring, overwrite: true);
                restored = backup;
                break;
            }
            string aside = SetAside(storePath);
            if (restored is null)
            {
                Log.Error($"preferences: the save file was damaged ({problem}) and no good backup exists; it was kept as \"{aside}\" and the game starts fresh");
                return;
            }
            File.Move(restoring, storePath);
            Log.Error($"preferences: the save file was damaged ({problem}); it was kept as \"{aside}\" and the backup \"{restored}\" was restored");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SqlitePreferences.DeleteQuietly(restoring);
            throw new SaveUnavailableException($"the save \"{storePath}\" is damaged ({problem}) and cannot be replaced by a backup ({e.Message})", e);
        }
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
    /// Replaces the store in the directory with an exported file, after checking the file completely: a sound
    /// SQLite store within the size and count limits whose entries <paramref name="accept"/> takes for the game's
    /// own (it returns null, or why not). The store being replaced is backed up first, and the replacement is one
    /// transaction. Returns an error text, or null on success; the current save is untouched on any error.
    /// Throws <see cref="SaveUnavailableException"/> when the current save cannot be written, and
    /// <see cref="DataFolderInUseException"/> while a game plays on the folder.
    /// </summary>
    public static string? Import(string directory, string file, Func<IReadOnlyList<KeyValuePair<string, string>>, string?> accept) =>
        Import(directory, file, (List<KeyValuePair<string, string>> entries, out string? note) =>
        {
            note = null;
            return accept(entries);
        }, out _);

    /// <summary>
    /// As <see cref="Import(string, string, Func{IReadOnlyList{KeyValuePair{string, string}}, string?})"/>, with a check
    /// that may also drop entries from the list (those are not imported) and says so in <paramref name="note"/>.
    /// </summary>
    public static string? Import(string directory, string file, ImportCheck check, out string? note)
    {
        note = null;
        string full = Path.GetFullPath(file);
        // The folder first: while a game plays on it, the import is not even read. The check leaves the save
        // itself unopened, so a refused import changes no byte of it.
        var folderLock = SqlitePreferences.LockFolder(directory);
        string? problem;
        List<KeyValuePair<string, string>> entries;
        try
        {
            problem = ReadImport(full, out entries);
            if (problem is null) problem = check(entries, out note);
            if (problem is null && entries.Count == 0) problem = "none of its entries is the game's";
        }
        catch
        {
            folderLock.Dispose();
            throw;
        }
        if (problem is not null)
        {
            folderLock.Dispose();
            return $"\"{full}\" is not a usable save file: {problem}";
        }
        using var store = SqlitePreferences.Open(directory, backupOnOpen: false, null, folderLock);
        try
        {
            store.Backup();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            return $"the current save could not be backed up first ({e.Message})";
        }
        try
        {
            store.ReplaceAll(entries);
        }
        catch (SqliteException e)
        {
            return $"the save could not be replaced: {SaveFailures.Describe(e, directory)}";
        }
        return null;
    }

    /// <summary>
    /// Replaces the entries of a store in play with those of a save file, checked as an import is (the check may
    /// leave entries out); the store's own entries that <paramref name="keepLocal"/> names stay (settings of this
    /// machine) and the file's are not taken. The store is backed up first (the copy's path in
    /// <paramref name="backup"/>) and the replacement is one transaction. Returns an error text, or null on success;
    /// the store is untouched on any error.
    /// </summary>
    public static string? ReplaceInPlay(SqlitePreferences store, string file, ImportCheck check, Func<string, bool> keepLocal, out string? backup)
    {
        backup = null;
        string? problem = ReadImport(Path.GetFullPath(file), out var entries) ?? check(entries, out _);
        if (problem is null && entries.Count == 0) problem = "none of its entries is the game's";
        if (problem is not null) return problem;
        var merged = new List<KeyValuePair<string, string>>(entries.Count);
        var taken = new HashSet<string>(StringComparer.Ordinal);
        foreach (string key in store.Keys)
            if (keepLocal(key) && store.GetString(key) is { } value && taken.Add(key)) merged.Add(new(key, value));
        foreach (var entry in entries)
            if (!keepLocal(entry.Key) && taken.Add(entry.Key)) merged.Add(entry);
        if (!store.Flush()) return "the save in play could not be written first: " + store.SaveProblem;
        try
        {
            backup = store.Backup();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            return $"the current save could not be backed up first ({e.Message})";
        }
        try
        {
            store.ReplaceAll(merged);
        }
        catch (SqliteException e)
        {
            return $"the save could not be replaced: {SaveFailures.Describe(e, Path.GetDirectoryName(store.FilePath))}";
        }
        return null;
    }

    /// <summary>
    /// Reads a save file as an import is read (a sound store within the size and count limits), without replacing
    /// anything; null when it reads, otherwise why not. The entries are then the caller's to check.
    /// </summary>
    public static string? ReadSaveFile(string file, out List<KeyValuePair<string, string>> entries) => ReadImport(Path.GetFullPath(file), out entries);

    private static string? ReadImport(string full, out List<KeyValuePair<string, string>> entries)
    {
        entries = [];
        var kind = FileKind.Of(full);
        if (kind == FileKindOf.Folder) return "it is a folder";
        if (kind != FileKindOf.Regular) return FileKind.Describe(kind);
        long length = new FileInfo(full).Length;
        if (length > MaxImportBytes) return $"it is {length / (1024 * 1024)} MB; a save is at most {MaxImportBytes / (1024 * 1024)} MB";
        var state = PreferencesBackups.Check(full, out string problem);
        try
        {
            if (state != SaveFileState.Good) return problem;
            using var connection = SqlitePreferences.OpenConnection(full, create: false);
            using var count = connection.CreateCommand();
            count.CommandText = "SELECT COUNT(*) FROM prefs";
            long rows = Convert.ToInt64(count.ExecuteScalar(), CultureInfo.InvariantCulture);
            if (rows == 0) return "it holds no entries";
            if (rows > MaxImportEntries) return $"it holds {rows} entries; a save has at most {MaxImportEntries}";
            using var read = connection.CreateCommand();
            read.CommandText = "SELECT key, value FROM prefs WHERE typeof(key) = 'text' AND typeof(value) = 'text'";
            using var reader = read.ExecuteReader();
            while (reader.Read())
            {
                string key = reader.GetString(0);
                string value = reader.GetString(1);
                if (key.Length == 0 || key.Length > MaxImportKeyLength) return $"it holds a key of {key.Length} characters";
                if (value.Length > MaxImportValueLength) return $"the entry \"{key}\" is {value.Length} characters long";
                entries.Add(new(key, value));
            }
            return null;
        }
        catch (SqliteException e)
        {
            return e.Message;
        }
        finally
        {
            SqliteConnection.ClearAllPools();
        }
    }
}
