using Crusher.Engine.Core;
using Microsoft.Data.Sqlite;

namespace Crusher.Engine.Storage;

/// <summary>
/// The key-value preferences store: one SQLite file, text keys and text values. Every set is committed
/// before it returns (WAL journal), so it survives the process being killed at any later moment.
/// Reads come from a copy in memory; this class is the only writer of its file. Values set as UTF-8 bytes
/// are written and kept without building a string, so a saved number costs no allocation once warm.
/// </summary>
public sealed class SqlitePreferences : IPreferences, IBatchedStore, IDisposable
{
    public const string FileName = "prefs.db";

    private readonly SqliteConnection _connection;
    private readonly Dictionary<string, StoredEntry> _entries = new(StringComparer.Ordinal);
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertValue;
    private readonly NativeStatement _utf8Upsert;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _deleteKey;
    private readonly NativeStatement _begin;
    private readonly NativeStatement _commit;
    private readonly NativeStatement _rollback;
    private readonly List<long> _openBatches = [];
    private long _batchSerial;

    private SqlitePreferences(string path, SqliteConnection connection)
    {
        FilePath = path;
        _connection = connection;
        _upsert = connection.CreateCommand();
        _upsert.CommandText = "INSERT INTO prefs(key, value) VALUES($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertValue = _upsert.Parameters.Add("$value", SqliteType.Text);
        _upsert.Prepare();
        _utf8Upsert = new NativeStatement(connection, "INSERT INTO prefs(key, value) VALUES(?1, ?2) ON CONFLICT(key) DO UPDATE SET value = excluded.value");
        _begin = new NativeStatement(connection, "BEGIN");
        _commit = new NativeStatement(connection, "COMMIT");
        _rollback = new NativeStatement(connection, "ROLLBACK");
        _delete = connection.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $key";
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);
        _delete.Prepare();
        LoadEntries();
    }

    private void LoadEntries()
    {
        using var read = _connection.CreateCommand();
        read.CommandText = "SELECT key, value FROM prefs";
        using var reader = read.ExecuteReader();
        while (reader.Read())
        {
            string key = reader.GetString(0);
            _entries[key] = new StoredEntry(key, reader.GetString(1));
        }
    }

    public string FilePath { get; }
    public int Count => _entries.Count;
    public IEnumerable<string> Keys => _entries.Keys;

    /// <summary>
    /// Opens the store in the directory. A damaged store is set aside and the newest good backup restored
    /// (see <see cref="PreferencesRecovery"/>); a backup of the opened store is taken at once.
    /// </summary>
    public static SqlitePreferences Open(string directory, bool backupOnOpen = true)
    {
        Directory.CreateDirectory(directory);
        string path = Path.Combine(directory, FileName);
        PreferencesRecovery.EnsureHealthy(path);
        var store = new SqlitePreferences(path, OpenConnection(path, create: true));
        if (backupOnOpen) store.Backup();
        return store;
    }

    public bool HasKey(string key) => _entries.ContainsKey(key);

    /// <summary>The stored text, or null when there is no entry.</summary>
    public string? GetString(string key) => _entries.TryGetValue(key, out var entry) ? entry.Text : null;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        _upsertKey.Value = key;
        _upsertValue.Value = value;
        _upsert.ExecuteNonQuery();
        if (_entries.TryGetValue(key, out var entry)) entry.SetText(value);
        else _entries[key] = new StoredEntry(key, value);
    }

    /// <summary>Sets the entry to the text whose UTF-8 bytes are given; allocates nothing once the key exists.</summary>
    public void SetUtf8(string key, ReadOnlySpan<byte> value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (value.IsEmpty)
        {
            SetString(key, "");
            return;
        }
        // A new entry joins the copy in memory only once its write succeeded.
        bool known = _entries.TryGetValue(key, out var entry);
        entry ??= new StoredEntry(key, null);
        _utf8Upsert.Run(entry.KeyUtf8, value);
        entry.SetUtf8(value);
        if (!known) _entries[key] = entry;
    }

    public void DeleteKey(string key)
    {
        if (!_entries.Remove(key)) return;
        _deleteKey.Value = key;
        _delete.ExecuteNonQuery();
    }

    /// <summary>
    /// Groups the sets until the returned scope is disposed into one transaction. Scopes nest; ending an outer
    /// scope ends the inner ones still open.
    /// </summary>
    public PreferencesBatch Batch()
    {
        if (_openBatches.Count == 0) _begin.Run();
        long serial = ++_batchSerial;
        _openBatches.Add(serial);
        return new PreferencesBatch(this, serial);
    }

    /// <summary>Copies the live store into the backup folder (SQLite's online backup) and keeps the newest few.</summary>
    public string Backup() => PreferencesBackups.Create(this);

    /// <summary>Writes the whole store to one SQLite file.</summary>
    public void ExportTo(string file)
    {
        string full = Path.GetFullPath(file);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string temp = full + ".partial";
        File.Delete(temp);
        using (var target = OpenConnection(temp, create: true)) _connection.BackupDatabase(target);
        SqliteConnection.ClearAllPools();
        File.Move(temp, full, overwrite: true);
    }

    internal void BackupInto(SqliteConnection target) => _connection.BackupDatabase(target);

    /// <summary>Replaces every entry with those of another store file, in one step.</summary>
    internal void ReplaceFrom(SqliteConnection source)
    {
        source.BackupDatabase(_connection);
        _entries.Clear();
        LoadEntries();
    }

    public void Dispose()
    {
        if (_openBatches.Count > 0) EndBatch(_openBatches[0]);
        _upsert.Dispose();
        _utf8Upsert.Dispose();
        _begin.Dispose();
        _commit.Dispose();
        _rollback.Dispose();
        _delete.Dispose();
        _connection.Dispose();
    }

    internal static SqliteConnection OpenConnection(string path, bool create)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = create ? SqliteOpenMode.ReadWriteCreate : SqliteOpenMode.ReadOnly,
            // No pool: the files must be closed when we rename, restore or import them.
            Pooling = false,
        };
        var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        if (create)
        {
            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = NORMAL");
            Execute(connection, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL)");
        }
        return connection;
    }

    internal static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    void IBatchedStore.EndBatch(long serial) => EndBatch(serial);

    private void EndBatch(long serial)
    {
        int at = _openBatches.IndexOf(serial);
        if (at < 0) return;
        _openBatches.RemoveRange(at, _openBatches.Count - at);
        if (_openBatches.Count > 0) return;
        try
        {
            _commit.Run();
        }
        catch (SqliteException e)
        {
            Log.Error($"preferences: a batch of saves could not be committed: {e.Message}");
            // A failed commit may leave the transaction open; some failures have already rolled it back.
            if (SQLitePCL.raw.sqlite3_get_autocommit(_connection.Handle) == 0) _rollback.Run();
            throw;
        }
    }
}
