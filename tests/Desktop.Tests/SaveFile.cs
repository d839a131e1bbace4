using System.Globalization;
using Crusher.Framework.Prefs;
using Microsoft.Data.Sqlite;

namespace Crusher.Desktop.Tests;

/// <summary>Reads a save file from outside the game, read-only: its health and its decrypted values.</summary>
internal static class SaveFile
{
    /// <summary>Whether the file holds the save's table (a first start killed while creating the file leaves none).</summary>
    public static bool HasTable(string path)
    {
        using var c = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var read = c.CreateCommand();
        read.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'prefs'";
        return (long)read.ExecuteScalar()! > 0;
    }

    public static Dictionary<string, string> Entries(string path)
    {
        using var c = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var read = c.CreateCommand();
        read.CommandText = "SELECT key, value FROM prefs";
        using var r = read.ExecuteReader();
        var all = new Dictionary<string, string>(StringComparer.Ordinal);
        while (r.Read()) all[r.GetString(0)] = r.GetString(1);
        return all;
    }

    /// <summary>The saved number under the game's key name, or null when there is none.</summary>
    public static double? Number(Dictionary<string, string> entries, string name) =>
        entries.TryGetValue(PrefsAES.StoreKey(name), out string? cipher) && cipher.Length > 0
            ? double.Parse(AESUtil.DefaultDecrypt(cipher), NumberStyles.Float, CultureInfo.InvariantCulture)
            : null;

    public static string IntegrityCheck(string path)
    {
        using var c = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var check = c.CreateCommand();
        check.CommandText = "PRAGMA integrity_check";
        return check.ExecuteScalar() as string ?? "";
    }

    /// <summary>Writes a store file from outside the game: the save's table with these rows, in one transaction.</summary>
    public static string Create(string path, IEnumerable<(string Key, string Value)> rows, int pageSize = 4096)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = $"PRAGMA page_size = {pageSize}; CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL);";
        cmd.ExecuteNonQuery();
        using var tx = c.BeginTransaction();
        using var insert = c.CreateCommand();
        insert.CommandText = "INSERT INTO prefs VALUES ($k, $v)";
        var k = insert.Parameters.Add("$k", SqliteType.Text);
        var v = insert.Parameters.Add("$v", SqliteType.Text);
        foreach (var (key, value) in rows)
        {
            k.Value = key;
            v.Value = value;
            insert.ExecuteNonQuery();
        }
        tx.Commit();
        return path;
    }
}
