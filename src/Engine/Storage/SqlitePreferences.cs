using Crusher.Engine.Core;
using Microsoft.Data.Sqlite;

namespace Crusher.Engine.Storage;

/// <summary>
/// The key-value preferences store: one SQLite file, text keys and text values. Every set is committed
/// before it returns (WAL journal), so it survives the process being killed at any later moment.
/// Reads come from a copy in memory; this class is the only writer of its file. Values set as UTF-8 bytes
/// are written and kept without building a string, so a saved number costs no allocation once warm.
/// A write that fails (full disk, lock, read-only file) never throws at the caller: the copy in memory holds
/// the value, the entry is remembered as unsaved, and every unsaved entry is written again in one transaction
/// at the next attempt, at most every few seconds (see <see cref="SaveFailures"/>).
/// With <see cref="GatherWrites"/> on, sets only mark their entries and <see cref="CommitGathered"/> writes them
/// all in one transaction, once a frame (<see cref="StoreFrame"/>): a kill loses at most that frame's sets.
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
    private readonly HashSet<string> _unsaved = new(StringComparer.Ordinal);
    private readonly List<string> _batchKeys = [];
    private bool _batchFailed;
    private readonly SaveFailures _failures;
    private DataFolderLock? _folderLock;

    /// <summary>Journal pages written before they are folded back into the save.</summary>
    public const int CheckpointPages = 32;

    /// <summary>The size the journal is cut back to after it was folded back.</summary>
    public const long JournalLimitBytes = 256 * 1024;

    /// <summary>How long the start waits for another program's lock before refusing the save.</summary>
    public const int LockWaitSeconds = 3;

    private SqlitePreferences(string path, SqliteConnection connection)
    {
        FilePath = path;
        _connection = connection;
        _failures = new SaveFailures { Folder = Path.GetDirectoryName(path) };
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
        // Rows of another type were not written by the game: they stay in the file, unread.
        read.CommandText = "SELECT key, value FROM prefs WHERE typeof(key) = 'text' AND typeof(value) = 'text'";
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

    /// <summary>Why saving fails at the moment, or null while every set reaches the file.</summary>
    public string? SaveProblem => _failures.Reason;

    /// <summary>Entries set or deleted in memory whose write has not reached the file yet.</summary>
    public int UnsavedCount => _unsaved.Count;

    /// <summary>
    /// Sets wait in memory for <see cref="CommitGathered"/> instead of each committing at once, so a frame that
    /// sets many entries (money paid from contact callbacks) costs one commit. Switching it off commits what waits.
    /// </summary>
    public bool GatherWrites
    {
        get => _gather;
        set
        {
            if (_gather == value) return;
            _gather = value;
            if (!value) CommitGathered();
        }
    }

    private bool _gather;

    /// <summary>Writes the gathered sets in one transaction; while saving fails, only once a retry is due.</summary>
    public void CommitGathered()
    {
        if (_unsaved.Count > 0 && (_failures.Reason is null || _failures.RetryDue)) Flush();
    }

    internal SaveFailures Failures => _failures;
    internal SqliteConnection Connection => _connection;

    /// <summary>
    /// Opens the store in the directory. A damaged store is set aside and the newest good backup restored
    /// (see <see cref="PreferencesRecovery"/>); a backup of the opened store is taken beside play, on a worker. A store that
    /// cannot be written (locked past <see cref="LockWaitSeconds"/>, read-only, full disk, not a file) throws
    /// <see cref="SaveUnavailableException"/> and is left exactly as it was.
    /// </summary>
    public static SqlitePreferences Open(string directory, bool backupOnOpen = true) => Open(directory, backupOnOpen, null);

    /// <summary>
    /// As <see cref="Open(string, bool)"/>; <paramref name="onConnection"/> sees the connection before the write check.
    /// A <paramref name="heldLock"/> from <see cref="LockFolder"/> passes to the store, which releases it when closed.
    /// </summary>
    internal static SqlitePreferences Open(string directory, bool backupOnOpen, Action<SqliteConnection>? onConnection, DataFolderLock? heldLock = null)
    {
        string path = Path.Combine(Path.GetFullPath(directory), FileName);
        // Before anything is looked at or renamed: a second copy must find the folder as the first one left it.
        var folderLock = heldLock ?? LockFolder(directory);
        SqlitePreferences? store = null;
        try
        {
            store = OpenLocked(path, onConnection);
            store._folderLock = folderLock;
            PreferencesBackups.CleanLeftovers(path);
            if (backupOnOpen) store.StartBackup();
            return store;
        }
        catch
        {
            if (store is null) folderLock.Dispose();
            else store.Dispose();
            throw;
        }
    }

    /// <summary>Creates the data folder if need be and takes its lock (see <see cref="DataFolderLock.Take"/>).</summary>
    internal static DataFolderLock LockFolder(string directory)
    {
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SaveUnavailableException($"the data folder \"{Path.GetFullPath(directory)}\" cannot be created ({e.Message}){DiskSpace.FullNote(Path.GetDirectoryName(Path.GetFullPath(directory)))}", e);
        }
        return DataFolderLock.Take(directory);
    }

    private static SqlitePreferences OpenLocked(string path, Action<SqliteConnection>? onConnection)
    {
        var kind = FileKind.Of(path);
        if (kind == FileKindOf.Folder)
            throw new SaveUnavailableException($"\"{path}\" is a folder, not a save file; move it away and start again");
        if (kind is not (FileKindOf.Missing or FileKindOf.Regular))
            throw new SaveUnavailableException($"\"{path}\" cannot be the save: {FileKind.Describe(kind)}; move it away and start again");
        PreferencesRecovery.EnsureHealthy(path);

        SqliteConnection? connection = null;
        try
        {
            connection = OpenConnection(path, create: true);
            onConnection?.Invoke(connection);
            ProbeWrite(connection);
            return new SqlitePreferences(path, connection);
        }
        catch (SqliteException e)
        {
            connection?.Dispose();
            string folder = Path.GetDirectoryName(path)!;
            throw new SaveUnavailableException($"the save \"{path}\" cannot be written: {SaveFailures.Describe(e, folder)}{FolderAccess.ReadOnlyNote(folder)}; nothing was changed", e);
        }
    }

    private Task? _startBackup;

    /// <summary>
    /// The start backup, off the main thread: a second connection pins the store as opened (a read transaction),
    /// and a worker copies that state while play goes on and saves. Later backups and closing wait for it.
    /// </summary>
    private void StartBackup()
    {
        SqliteConnection reader;
        try
        {
            reader = OpenConnection(FilePath, create: false);
            Execute(reader, "BEGIN");
            Execute(reader, "SELECT count(*) FROM prefs");
        }
        catch (SqliteException e)
        {
            TryBackup();
            Log.Debug($"preferences: the start backup ran on the main thread ({e.Message})");
            return;
        }
        _startBackup = Task.Run(() =>
        {
            try
            {
                PreferencesBackups.Create(FilePath, reader.BackupDatabase);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
            {
                WarnNoBackup(e);
            }
            finally
            {
                reader.Dispose();
            }
        });
    }

    /// <summary>Waits for the start backup, if one is still being taken.</summary>
    public void WaitForStartBackup()
    {
        var task = _startBackup;
        if (task is null) return;
        task.Wait();
        _startBackup = null;
    }

    /// <summary>One real committed write, so a lock, a read-only file or a full disk shows before play starts.</summary>
    private static void ProbeWrite(SqliteConnection connection)
    {
        using (var begin = connection.CreateCommand())
        {
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.CommandTimeout = LockWaitSeconds;
            begin.ExecuteNonQuery();
        }
        try
        {
            using var read = connection.CreateCommand();
            read.CommandText = "PRAGMA user_version";
            long version = Convert.ToInt64(read.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
            // Setting the header field to its own value writes the first page and changes nothing.
            Execute(connection, $"PRAGMA user_version = {version}");
            Execute(connection, "COMMIT");
        }
        catch (SqliteException)
        {
            if (SQLitePCL.raw.sqlite3_get_autocommit(connection.Handle) == 0) Execute(connection, "ROLLBACK");
            throw;
        }
    }

    /// <summary>Takes a backup; a failure (read-only or full backup folder) is one warning line, and play saves as usual.</summary>
    private void TryBackup()
    {
        try
        {
            Backup();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            WarnNoBackup(e);
        }
    }

    private void WarnNoBackup(Exception e)
    {
        string folder = PreferencesBackups.FolderOf(FilePath);
        Log.Warning($"preferences: no backup could be taken in \"{folder}\" ({e.Message}){FolderAccess.ReadOnlyNote(folder)}; the game saves as usual");
    }

    public bool HasKey(string key) => _entries.ContainsKey(key);

    /// <summary>The stored text, or null when there is no entry.</summary>
    public string? GetString(string key) => _entries.TryGetValue(key, out var entry) ? entry.Text : null;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (_entries.TryGetValue(key, out var entry)) entry.SetText(value);
        else _entries[key] = new StoredEntry(key, value);
        if (!ShouldWrite(key)) return;
        try
        {
            WriteText(key, value);
        }
        catch (SqliteException e)
        {
            WriteFailed(key, e);
        }
    }

    private void WriteText(string key, string value)
    {
        _upsertKey.Value = key;
        _upsertValue.Value = value;
        _upsert.ExecuteNonQuery();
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
        if (!_entries.TryGetValue(key, out var entry))
        {
            entry = new StoredEntry(key, null);
            _entries[key] = entry;
        }
        entry.SetUtf8(value);
        if (!ShouldWrite(key)) return;
        try
        {
            _utf8Upsert.Run(entry.KeyUtf8, value);
        }
        catch (SqliteException e)
        {
            WriteFailed(key, e);
        }
    }

    public void DeleteKey(string key)
    {
        if (!_entries.Remove(key)) return;
        if (!ShouldWrite(key)) return;
        try
        {
            _deleteKey.Value = key;
            _delete.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            WriteFailed(key, e);
        }
    }

    /// <summary>
    /// Deletes the entry and every copy of its value the files still hold: the freed space in the store, its
    /// journal and the backups beside it are overwritten with zeros. For a secret that must leave the save for good;
    /// a backup that cannot be opened is left as it is, with a warning.
    /// </summary>
    public void Erase(string key)
    {
        WaitForStartBackup();
        Execute(_connection, "PRAGMA secure_delete = ON");
        _entries.Remove(key);
        _unsaved.Add(key);
        Flush();
        Execute(_connection, "PRAGMA wal_checkpoint(TRUNCATE)");
        foreach (string backup in PreferencesBackups.List(FilePath))
        {
            try
            {
                var builder = new SqliteConnectionStringBuilder { DataSource = backup, Mode = SqliteOpenMode.ReadWrite, Pooling = false, DefaultTimeout = 1 };
                using var connection = new SqliteConnection(builder.ToString());
                connection.Open();
                Execute(connection, "PRAGMA secure_delete = ON");
                using (var delete = connection.CreateCommand())
                {
                    delete.CommandText = "DELETE FROM prefs WHERE key = $key";
                    delete.Parameters.AddWithValue("$key", key);
                    delete.ExecuteNonQuery();
                }
                Execute(connection, "PRAGMA wal_checkpoint(TRUNCATE)");
            }
            catch (SqliteException e)
            {
                Log.Warning($"preferences: an entry could not be erased from the backup \"{backup}\": {e.Message}");
            }
        }
    }

    /// <summary>
    /// Writes every unsaved entry in one transaction now (outside a batch). True when nothing is left unsaved.
    /// The store calls it itself at its next write once a retry is due; the game may call it before it exits.
    /// </summary>
    public bool Flush()
    {
        if (_unsaved.Count == 0) return true;
        if (_openBatches.Count > 0) return false;
        try
        {
            _begin.Run();
            foreach (string key in _unsaved)
            {
                if (!_entries.TryGetValue(key, out var entry))
                {
                    _deleteKey.Value = key;
                    _delete.ExecuteNonQuery();
                }
                else if (entry.IsUtf8) _utf8Upsert.Run(entry.KeyUtf8, entry.Utf8);
                else WriteText(key, entry.Text);
            }
            _commit.Run();
        }
        catch (SqliteException e)
        {
            RollBackOpenTransaction();
            _failures.Failed(e);
            if (_failures.LastWasDiskFull) ShrinkJournal();
            return false;
        }
        int written = _unsaved.Count;
        _unsaved.Clear();
        _failures.Recovered(written);
        return true;
    }

    // On a full disk the journal's own size may be what is missing: folding it back and cutting it off frees that
    // room for the next attempt. What the journal holds is committed, so nothing is lost either way.
    private void ShrinkJournal()
    {
        try
        {
            Execute(_connection, "PRAGMA wal_checkpoint(TRUNCATE)");
        }
        catch (SqliteException e)
        {
            Log.Debug($"preferences: the journal could not be folded back: {e.Message}");
        }
    }

    /// <summary>How long the last write at exit waits for another program's lock before it gives up.</summary>
    public const int ExitLockWaitSeconds = 15;

    private bool _exitFlushReported;

    /// <summary>
    /// The last write before the game ends: everything unsaved, in one transaction. A lock another program holds is
    /// waited for up to <paramref name="lockWait"/>, with a line saying so. True when nothing is left unsaved; the
    /// caller reports a failure (closing then stays quiet about the same entries).
    /// </summary>
    public bool FlushForExit(TimeSpan lockWait)
    {
        bool saved = FlushWaitingForLocks(lockWait);
        _exitFlushReported = !saved;
        return saved;
    }

    private bool FlushWaitingForLocks(TimeSpan lockWait)
    {
        WaitForStartBackup();
        if (_openBatches.Count > 0) EndBatch(_openBatches[0]);
        if (Flush()) return true;
        if (!_failures.LastWasLock) return false;
        Log.Warning($"preferences: another program holds the save locked; waiting up to {lockWait.TotalSeconds.ToString("0", System.Globalization.CultureInfo.InvariantCulture)} s to write the progress");
        long deadline = Environment.TickCount64 + (long)lockWait.TotalMilliseconds;
        while (Environment.TickCount64 < deadline)
        {
            System.Threading.Thread.Sleep(100);
            if (Flush())
            {
                Log.Info("preferences: the lock was released and the progress written");
                return true;
            }
            if (!_failures.LastWasLock) return false;
        }
        return false;
    }

    /// <summary>Whether the entry has a change in memory that is not in the file.</summary>
    public bool IsUnsaved(string key) => _unsaved.Contains(key);

    /// <summary>The entry's text as the file holds it now (committed), or null when it holds none or cannot be read.</summary>
    public string? ReadSaved(string key)
    {
        try
        {
            using var read = _connection.CreateCommand();
            read.CommandText = "SELECT value FROM prefs WHERE key = $key AND typeof(value) = 'text'";
            read.Parameters.AddWithValue("$key", key);
            return read.ExecuteScalar() as string;
        }
        catch (SqliteException)
        {
            return null;
        }
    }

    /// <summary>
    /// True when the entry is to be written now. While saving fails, entries only join the unsaved set, and a
    /// write outside a batch retries them all once a retry is due; inside a batch the retry waits for its end.
    /// </summary>
    private bool ShouldWrite(string key)
    {
        if (_gather)
        {
            _unsaved.Add(key);
            return false;
        }
        if (_openBatches.Count > 0)
        {
            if (_batchFailed || _failures.Reason is not null)
            {
                _unsaved.Add(key);
                return false;
            }
            _batchKeys.Add(key);
            return true;
        }
        if (_failures.Reason is null) return true;
        _unsaved.Add(key);
        if (_failures.RetryDue) Flush();
        return false;
    }

    private void WriteFailed(string key, SqliteException e)
    {
        _unsaved.Add(key);
        if (_openBatches.Count > 0) FailBatch();
        _failures.Failed(e);
    }

    // SQLite may already have rolled the transaction back; either way, none of the batch's sets are on disk.
    private void FailBatch()
    {
        foreach (string key in _batchKeys) _unsaved.Add(key);
        _batchKeys.Clear();
        _batchFailed = true;
        RollBackOpenTransaction();
    }

    private void RollBackOpenTransaction()
    {
        try
        {
            if (SQLitePCL.raw.sqlite3_get_autocommit(_connection.Handle) == 0) _rollback.Run();
        }
        catch (SqliteException e)
        {
            Log.Error($"preferences: a failed transaction could not be rolled back: {e.Message}");
        }
    }

    /// <summary>
    /// Groups the sets until the returned scope is disposed into one transaction. Scopes nest; ending an outer
    /// scope ends the inner ones still open.
    /// </summary>
    public PreferencesBatch Batch()
    {
        if (_openBatches.Count == 0)
        {
            try
            {
                _begin.Run();
            }
            catch (SqliteException e)
            {
                _batchFailed = true;
                _failures.Failed(e);
            }
        }
        long serial = ++_batchSerial;
        _openBatches.Add(serial);
        return new PreferencesBatch(this, serial);
    }

    /// <summary>Copies the live store into the backup folder (SQLite's online backup) and keeps the newest few.</summary>
    public string Backup()
    {
        WaitForStartBackup();
        return PreferencesBackups.Create(this);
    }

    /// <summary>
    /// Writes the whole store to one SQLite file, through a temporary file beside it, so the target is either
    /// the complete export or untouched. Throws <see cref="IOException"/> with a clear message when it cannot.
    /// </summary>
    public void ExportTo(string file) => WriteCopy(_connection, file);

    /// <summary>Copies the database open on <paramref name="source"/> to <paramref name="file"/>, whole or not at all.</summary>
    internal static void WriteCopy(SqliteConnection source, string file)
    {
        string full = Path.GetFullPath(file);
        if (Directory.Exists(full)) throw new IOException($"\"{full}\" is a folder; give a file name");
        // The copy is renamed over the target: a device or a pipe in its place would be replaced, not written.
        var kind = FileKind.Of(full);
        if (kind is not (FileKindOf.Missing or FileKindOf.Regular)) throw new IOException($"\"{full}\" cannot be written: {FileKind.Describe(kind)}");
        string temp = full + ".partial";
        try
        {
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.Delete(temp);
            using (var target = OpenConnection(temp, create: true)) source.BackupDatabase(target);
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            DeleteQuietly(temp);
            DeleteQuietly(temp + "-wal");
            DeleteQuietly(temp + "-shm");
            throw new IOException($"\"{full}\" cannot be written ({e.Message})", e);
        }
    }

    internal static void DeleteQuietly(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug($"preferences: \"{file}\" could not be removed: {e.Message}");
        }
    }

    internal void BackupInto(SqliteConnection target) => _connection.BackupDatabase(target);

    /// <summary>Replaces every entry with the given ones in one transaction; on failure nothing changes and it throws.</summary>
    internal void ReplaceAll(IReadOnlyList<KeyValuePair<string, string>> entries)
    {
        if (_openBatches.Count > 0 || _unsaved.Count > 0) throw new InvalidOperationException("the store has writes pending");
        _begin.Run();
        try
        {
            using (var clear = _connection.CreateCommand())
            {
                clear.CommandText = "DELETE FROM prefs";
                clear.ExecuteNonQuery();
            }
            foreach (var (key, value) in entries) WriteText(key, value);
            _commit.Run();
        }
        catch (SqliteException)
        {
            RollBackOpenTransaction();
            throw;
        }
        _entries.Clear();
        LoadEntries();
    }

    private bool _disposed;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        WaitForStartBackup();
        if (_openBatches.Count > 0) EndBatch(_openBatches[0]);
        _gather = false;
        // A last try for what failed before; what still cannot be written is said, not silently dropped.
        if (!Flush() && !_exitFlushReported) Log.Error($"preferences: {_unsaved.Count} changed entries could not be saved before closing: {_failures.Reason}");
        _upsert.Dispose();
        _utf8Upsert.Dispose();
        _begin.Dispose();
        _commit.Dispose();
        _rollback.Dispose();
        _delete.Dispose();
        _connection.Dispose();
        _folderLock?.Dispose();
    }

    internal static SqliteConnection OpenConnection(string path, bool create)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = create ? SqliteOpenMode.ReadWriteCreate : SqliteOpenMode.ReadOnly,
            // No pool: the files must be closed when we rename, restore or import them.
            Pooling = false,
            // A write waits this long for another program's lock, then counts as failed and is retried later.
            DefaultTimeout = 1,
        };
        var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        if (create)
        {
            Execute(connection, "PRAGMA journal_mode = WAL");
            Execute(connection, "PRAGMA synchronous = NORMAL");
            // A small journal: folded back into the save every few dozen commits and cut back to this size after,
            // so a disk with a megabyte free keeps room for it.
            Execute(connection, $"PRAGMA wal_autocheckpoint = {CheckpointPages}");
            Execute(connection, $"PRAGMA journal_size_limit = {JournalLimitBytes}");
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
        if (_batchFailed) _batchFailed = false;
        else
        {
            try
            {
                _commit.Run();
                _batchKeys.Clear();
            }
            catch (SqliteException e)
            {
                FailBatch();
                _batchFailed = false;
                _failures.Failed(e);
            }
        }
        if (!_gather && _unsaved.Count > 0 && _failures.RetryDue) Flush();
    }
}
