using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Crusher.Engine.Storage;

/// <summary>What a look at a store file found.</summary>
public enum SaveFileState
{
    Good,

    /// <summary>SQLite's integrity check or the table check proves the file damaged, or it is no database at all.</summary>
    Damaged,

    /// <summary>The file could not be read (lock, permissions, disk error): nothing is known about its health.</summary>
    Unreadable,

    /// <summary>A sound database with nothing in it at all: what a first start killed while creating the file leaves.</summary>
    Blank,
}

/// <summary>Timestamped copies of the store in a "backups" folder beside it; the newest few are kept.</summary>
public static class PreferencesBackups
{
    public const int Keep = 5;
    public const string FolderName = "backups";
    private const string Prefix = "prefs-";
    private const string Extension = ".db";
    private const int TickDigits = 19;

    // A name carrying a time this far past the clock is not one the game wrote.
    private static readonly long FutureSlackTicks = TimeSpan.FromDays(2).Ticks;

    public static string FolderOf(string storePath) => Path.Combine(Path.GetDirectoryName(storePath)!, FolderName);

    /// <summary>
    /// Backups of the store, newest first: only files named as the game names them ("prefs-" and the UTC time in
    /// ticks), dated no later than the clock allows, and starting with SQLite's header. Anything else in the
    /// folder is neither listed nor pruned.
    /// </summary>
    public static List<string> List(string storePath)
    {
        string folder = FolderOf(storePath);
        var files = new List<string>();
        string[] candidates;
        try
        {
            candidates = Directory.Exists(folder) ? Directory.GetFiles(folder, Prefix + "*" + Extension) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return files;
        }
        long latest = DateTime.UtcNow.Ticks + FutureSlackTicks;
        foreach (string file in candidates)
            if (TicksOf(file) is long ticks && ticks <= latest && HasSqliteHeader(file)) files.Add(file);
        // Names are fixed-width tick counts, so ordinal order is age order.
        files.Sort(static (a, b) => string.CompareOrdinal(Path.GetFileName(b), Path.GetFileName(a)));
        return files;
    }

    internal static string Create(SqlitePreferences store) => Create(store.FilePath, store.BackupInto);

    /// <summary>A backup of the store at <paramref name="storePath"/>, copied by <paramref name="copyInto"/> into the new file.</summary>
    internal static string Create(string storePath, Action<SqliteConnection> copyInto)
    {
        string folder = FolderOf(storePath);
        Directory.CreateDirectory(folder);
        // Names are the UTC time in ticks, always after the newest existing one, so name order is age order.
        long ticks = DateTime.UtcNow.Ticks;
        var existing = List(storePath);
        if (existing.Count > 0 && TicksOf(existing[0]) is long newest && newest >= ticks) ticks = newest + 1;
        string path = Path.Combine(folder, $"{Prefix}{ticks:D19}{Extension}");

        string temp = path + ".partial";
        try
        {
            using (var target = SqlitePreferences.OpenConnection(temp, create: true)) copyInto(target);
            File.Move(temp, path);
        }
        catch
        {
            foreach (string suffix in new[] { "", "-wal", "-shm", "-journal" }) SqlitePreferences.DeleteQuietly(temp + suffix);
            throw;
        }
        Prune(storePath);
        return path;
    }

    /// <summary>
    /// Removes what killed or interrupted runs leave in the backup folder: unfinished ".partial" copies and the
    /// journal files of backups that were opened to check or restore them. Only names the game writes.
    /// </summary>
    internal static void CleanLeftovers(string storePath)
    {
        string folder = FolderOf(storePath);
        string[] files;
        try
        {
            if (!Directory.Exists(folder)) return;
            files = Directory.GetFiles(folder, Prefix + "*");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (string file in files)
        {
            string name = Path.GetFileName(file);
            int end = name.IndexOf(Extension, Prefix.Length, StringComparison.Ordinal);
            if (end != Prefix.Length + TickDigits || TicksOf(name[..(end + Extension.Length)]) is null) continue;
            string rest = name[(end + Extension.Length)..];
            if (rest is ".partial" or ".partial-wal" or ".partial-shm" or ".partial-journal" or "-wal" or "-shm" or "-journal")
                SqlitePreferences.DeleteQuietly(file);
        }
    }

    private static long? TicksOf(string path)
    {
        string name = Path.GetFileName(path);
        if (name.Length != Prefix.Length + TickDigits + Extension.Length || !name.StartsWith(Prefix, StringComparison.Ordinal)
            || !name.EndsWith(Extension, StringComparison.Ordinal)) return null;
        return long.TryParse(name.AsSpan(Prefix.Length, TickDigits), NumberStyles.None, CultureInfo.InvariantCulture, out long t) ? t : null;
    }

    private static bool HasSqliteHeader(string path)
    {
        try
        {
            Span<byte> header = stackalloc byte[16];
            using var stream = File.OpenRead(path);
            return stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) == header.Length && header.SequenceEqual("SQLite format 3\0"u8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void Prune(string storePath)
    {
        var all = List(storePath);
        for (int i = Keep; i < all.Count; i++) File.Delete(all[i]);
    }

    /// <summary>True when the file opens as a SQLite database that passes its integrity check and holds the prefs table.</summary>
    public static bool IsGood(string path, out string problem) => Check(path, out problem) == SaveFileState.Good;

    /// <summary>
    /// Looks at a store file read-only. Only SQLite's integrity check, the table check, or SQLite saying the file
    /// is no database make it <see cref="SaveFileState.Damaged"/>; a file that cannot be read is
    /// <see cref="SaveFileState.Unreadable"/>, never damaged.
    /// </summary>
    public static SaveFileState Check(string path, out string problem)
    {
        problem = "";
        if (!File.Exists(path))
        {
            problem = Directory.Exists(path) ? "it is a folder" : "missing";
            return SaveFileState.Unreadable;
        }
        try
        {
            using var connection = SqlitePreferences.OpenConnection(path, create: false);
            using var check = connection.CreateCommand();
            check.CommandText = "PRAGMA integrity_check";
            string result = check.ExecuteScalar() as string ?? "";
            if (result != "ok")
            {
                problem = $"integrity check says: {result}";
                return SaveFileState.Damaged;
            }
            using var schema = connection.CreateCommand();
            schema.CommandText = "SELECT COUNT(*) FROM sqlite_master";
            if (Convert.ToInt64(schema.ExecuteScalar(), CultureInfo.InvariantCulture) == 0)
            {
                problem = "it is an empty database";
                return SaveFileState.Blank;
            }
            using var table = connection.CreateCommand();
            table.CommandText = "SELECT COUNT(*) FROM pragma_table_info('prefs') WHERE name IN ('key', 'value')";
            if (Convert.ToInt64(table.ExecuteScalar(), CultureInfo.InvariantCulture) != 2)
            {
                problem = "it holds no preferences table";
                return SaveFileState.Damaged;
            }
            using var rows = connection.CreateCommand();
            rows.CommandText = "SELECT COUNT(*) FROM prefs WHERE typeof(key) <> 'text' OR typeof(value) <> 'text'";
            if (Convert.ToInt64(rows.ExecuteScalar(), CultureInfo.InvariantCulture) != 0)
            {
                problem = "some entries are not text";
                return SaveFileState.Damaged;
            }
            return SaveFileState.Good;
        }
        catch (SqliteException e)
        {
            // SQLITE_CORRUPT and SQLITE_NOTADB: SQLite itself proved the file is not a sound database.
            bool damaged = (e.SqliteErrorCode & 0xFF) is 11 or 26;
            problem = damaged ? e.Message : SaveFailures.Describe(e);
            return damaged ? SaveFileState.Damaged : SaveFileState.Unreadable;
        }
    }
}
