using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Crusher.Engine.Storage;

/// <summary>Timestamped copies of the store in a "backups" folder beside it; the newest few are kept.</summary>
public static class PreferencesBackups
{
    public const int Keep = 5;
    public const string FolderName = "backups";
    private const string Prefix = "prefs-";

    public static string FolderOf(string storePath) => Path.Combine(Path.GetDirectoryName(storePath)!, FolderName);

    /// <summary>Backups of the store, newest first.</summary>
    public static List<string> List(string storePath)
    {
        string folder = FolderOf(storePath);
        var files = Directory.Exists(folder)
            ? Directory.GetFiles(folder, Prefix + "*.db").ToList()
            : [];
        // Names are fixed-width tick counts, so ordinal order is age order.
        files.Sort(static (a, b) => string.CompareOrdinal(Path.GetFileName(b), Path.GetFileName(a)));
        return files;
    }

    internal static string Create(SqlitePreferences store)
    {
        string folder = FolderOf(store.FilePath);
        Directory.CreateDirectory(folder);
        // Names are the UTC time in ticks, always after the newest existing one, so name order is age order.
        long ticks = DateTime.UtcNow.Ticks;
        var existing = List(store.FilePath);
        if (existing.Count > 0 && TicksOf(existing[0]) is long newest && newest >= ticks) ticks = newest + 1;
        string path = Path.Combine(folder, $"{Prefix}{ticks:D19}.db");

        string temp = path + ".partial";
        using (var target = SqlitePreferences.OpenConnection(temp, create: true)) store.BackupInto(target);
        File.Move(temp, path);
        Prune(store.FilePath);
        return path;
    }

    private static long? TicksOf(string path) =>
        long.TryParse(Path.GetFileNameWithoutExtension(path).AsSpan(Prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out long t) ? t : null;

    private static void Prune(string storePath)
    {
        var all = List(storePath);
        for (int i = Keep; i < all.Count; i++) File.Delete(all[i]);
    }

    /// <summary>True when the file opens as a SQLite database that passes its integrity check and holds the prefs table.</summary>
    public static bool IsGood(string path, out string problem)
    {
        problem = "";
        if (!File.Exists(path))
        {
            problem = "missing";
            return false;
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
                return false;
            }
            using var table = connection.CreateCommand();
            table.CommandText = "SELECT COUNT(*) FROM pragma_table_info('prefs') WHERE name IN ('key', 'value')";
            if (Convert.ToInt64(table.ExecuteScalar(), CultureInfo.InvariantCulture) != 2)
            {
                problem = "it holds no preferences table";
                return false;
            }
            using var rows = connection.CreateCommand();
            rows.CommandText = "SELECT COUNT(*) FROM prefs WHERE typeof(key) <> 'text' OR typeof(value) <> 'text'";
            if (Convert.ToInt64(rows.ExecuteScalar(), CultureInfo.InvariantCulture) != 0)
            {
                problem = "some entries are not text";
                return false;
            }
            return true;
        }
        catch (SqliteException e)
        {
            problem = e.Message;
            return false;
        }
    }
}
