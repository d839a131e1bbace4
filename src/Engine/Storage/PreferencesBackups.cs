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

/// <summary>
/// Numbered, timestamped copies of the store in a "backups" folder beside it; the newest few are kept. The number
/// orders them, so a clock set back or run ahead never makes a new copy look old or an old one look new.
/// </summary>
public static class PreferencesBackups
{
    public const int Keep = 5;
    public const string FolderName = "backups";
    private const string Prefix = "prefs-";
    private const string Extension = ".db";
    private const int SequenceDigits = 10;
    private const int TickDigits = 19;

    public static string FolderOf(string storePath) => Path.Combine(Path.GetDirectoryName(storePath)!, FolderName);

    /// <summary>
    /// Backups of the store, newest first: only regular files named as the game names them ("prefs-", a sequence
    /// number and the UTC time in ticks; earlier versions wrote the time alone, and those count as older than any
    /// numbered one) and starting with SQLite's header. Anything else in the folder is neither listed nor pruned.
    /// </summary>
    public static List<string> List(string storePath)
    {
        string folder = FolderOf(storePath);
        var files = new List<(string Path, long Sequence, long Ticks)>();
        string[] candidates;
        try
        {
            candidates = Directory.Exists(folder) ? Directory.GetFiles(folder, Prefix + "*" + Extension) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
        foreach (string file in candidates)
            if (NameOf(Path.GetFileName(file)) is { } name && FileKind.IsRegular(file) && HasSqliteHeader(file))
                files.Add((file, name.Sequence, name.Ticks));
        files.Sort(static (a, b) => a.Sequence != b.Sequence ? b.Sequence.CompareTo(a.Sequence) : b.Ticks.CompareTo(a.Ticks));
        return files.ConvertAll(static f => f.Path);
    }

    internal static string Create(SqlitePreferences store) => Create(store.FilePath, store.BackupInto);

    /// <summary>A backup of the store at <paramref name="storePath"/>, copied by <paramref name="copyInto"/> into the new file.</summary>
    internal static string Create(string storePath, Action<SqliteConnection> copyInto)
    {
        string folder = FolderOf(storePath);
        Directory.CreateDirectory(folder);
        var existing = List(storePath);
        long sequence = existing.Count > 0 && NameOf(Path.GetFileName(existing[0])) is { } newest ? newest.Sequence + 1 : 1;
        string path = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"{Prefix}{sequence:D10}-{DateTime.UtcNow.Ticks:D19}{Extension}"));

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
            if (end < 0 || NameOf(name[..(end + Extension.Length)]) is null) continue;
            string rest = name[(end + Extension.Length)..];
            if (rest is ".partial" or ".partial-wal" or ".partial-shm" or ".partial-journal" or "-wal" or "-shm" or "-journal")
                SqlitePreferences.DeleteQuietly(file);
        }
    }

    /// <summary>The sequence number and ticks of a backup's name (sequence 0 for the older unnumbered names); null for other names.</summary>
    private static (long Sequence, long Ticks)? NameOf(string name)
    {
        if (!name.StartsWith(Prefix, StringComparison.Ordinal) || !name.EndsWith(Extension, StringComparison.Ordinal)) return null;
        var middle = name.AsSpan(Prefix.Length, name.Length - Prefix.Length - Extension.Length);
        if (middle.Length == TickDigits) return Ticks(middle) is long old ? (0, old) : null;
        if (middle.Length != SequenceDigits + 1 + TickDigits || middle[SequenceDigits] != '-') return null;
        return Digits(middle[..SequenceDigits]) is long sequence && Ticks(middle[(SequenceDigits + 1)..]) is long ticks ? (sequence, ticks) : null;
    }

    private static long? Digits(ReadOnlySpan<char> text) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long value) ? value : null;

    // A time no clock can show is not one the game wrote.
    private static long? Ticks(ReadOnlySpan<char> text) => Digits(text) is long ticks && ticks <= DateTime.MaxValue.Ticks ? ticks : null;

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
    /// is no database make it <see cref="SaveFileState.Damaged"/>; a file that cannot be read, or is no regular file
    /// (a named pipe would hold the reader forever), is <see cref="SaveFileState.Unreadable"/>, never damaged.
    /// </summary>
    public static SaveFileState Check(string path, out string problem)
    {
        problem = "";
        var kind = FileKind.Of(path);
        if (kind != FileKindOf.Regular)
        {
            problem = kind == FileKindOf.Missing ? "missing" : FileKind.Describe(kind);
            return SaveFileState.Unreadable;
        }
        try
        {
            using var connection = SqlitePreferences.OpenConnection(path, create: false);
            return Check(connection, out problem);
        }
        catch (SqliteException e)
        {
            return Judge(e, path, out problem);
        }
    }

    /// <summary>As <see cref="Check(string, out string)"/>, on a connection already open on the file.</summary>
    internal static SaveFileState Check(SqliteConnection connection, out string problem)
    {
        problem = "";
        try
        {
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
            // Rows that are not text (written by another program) are no damage: the store leaves them be.
            return SaveFileState.Good;
        }
        catch (SqliteException e)
        {
            return Judge(e, connection.DataSource, out problem);
        }
    }

    private static SaveFileState Judge(SqliteException e, string path, out string problem)
    {
        // SQLITE_CORRUPT and SQLITE_NOTADB: SQLite itself proved the file is not a sound database.
        bool damaged = (e.SqliteErrorCode & 0xFF) is 11 or 26;
        problem = damaged ? e.Message : SaveFailures.Describe(e, string.IsNullOrEmpty(path) ? null : Path.GetDirectoryName(Path.GetFullPath(path)));
        return damaged ? SaveFileState.Damaged : SaveFileState.Unreadable;
    }
}
