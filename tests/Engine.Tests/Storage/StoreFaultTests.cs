/*
 * Tests that the store keeps or refuses changes cleanly when the disk, another program or odd
 * files get in its way. Faults are made in two ways: a commit hook that turns commits down while a
 * flag is set, and files or locks placed in the temporary folder between two opens. ReadFile then
 * looks at the save through a separate connection, so the checks see what is on disk and not what
 * the store holds in memory. Since an open also takes a backup, cleans up and restores, many tests
 * open and close a store just to bring the folder into a given state.
 */
using Crusher.Engine.Core;
using Crusher.Engine.Storage;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Crusher.Engine.Tests.Storage;

/// <summary>The store under faults: writes that fail, locks, hostile files beside it, imports and exports that cannot work.</summary>
public sealed class StoreFaultTests : IDisposable
{
    /// <summary>
    /// Each test case has its own instance and so its own folder, which lets a test count every
    /// file in it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "crusher-faults-" + Guid.NewGuid().ToString("N"));
    private string StorePath => Path.Combine(_dir, SqlitePreferences.FileName);
    private string BackupFolder => Path.Combine(_dir, PreferencesBackups.FolderName);

    public void Dispose()
    {
        // Empties the pools so that no idle connection still has a file open when the folder is
        // deleted.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>Makes every commit on the connection fail while <paramref name="failing"/> says so: a disk that takes no writes.</summary>
    private static void FailCommits(SqliteConnection connection, Func<bool> failing) =>
        raw.sqlite3_commit_hook(connection.Handle, _ => failing() ? 1 : 0, null);

    /// <summary>
    /// Opens the file read-only and unpooled, so it sees only committed rows and leaves no
    /// connection behind. GetString throws on a null, so it suits only saves whose rows hold text.
    /// </summary>
    private static Dictionary<string, string> ReadFile(string path)
    {
        using var c = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var read = c.CreateCommand();
        read.CommandText = "SELECT key, value FROM prefs";
        using var r = read.ExecuteReader();
        var all = new Dictionary<string, string>();
        while (r.Read()) all[r.GetString(0)] = r.GetString(1);
        return all;
    }

    [Fact]
    public void A_disk_that_takes_no_writes_for_a_while_loses_nothing_and_says_so_once_then_every_few_minutes()
    {
        using var log = Log.Capture();
        using var store = SqlitePreferences.Open(_dir);
        long now = 0;
        // The clock is a captured variable in milliseconds, so the test moves through minutes of
        // failures without waiting.
        store.Failures.Now = () => now;
        store.SetString("money", "1");
        store.SetString("old", "x");
        bool full = true;
        // The hook is set after the first two writes, so money = 1 and old = x are on disk. The
        // lambda reads the flag at each commit, which lets the test end the fault later.
        FailCommits(store.Connection, () => full);

        for (int i = 0; i < 2000; i++)
        {
            using (store.Batch())
            {
                store.SetString("pool", i.ToString());
                store.SetUtf8("time", "5"u8);
            }
            store.SetString("money", (i + 2).ToString());
            // 2000 rounds of 10 ms make 20 seconds, which is short of the summary interval, so
            // only the first failure may be logged.
            now += 10;
        }
        // A deletion during the fault has to be remembered like a write, or the key would still be
        // on disk at the end.
        store.DeleteKey("old");
        Assert.Contains("cannot be written", store.SaveProblem ?? "", StringComparison.Ordinal);
        Assert.Single(log.Lines, l => l.Contains("saving fails", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Contains("still fails", StringComparison.Ordinal));
        Assert.Equal("1", ReadFile(StorePath)["money"]);

        now += SaveFailures.SummaryMilliseconds;
        // Two writes follow the interval but only one summary line is expected: the first write
        // starts a new interval.
        store.SetString("money", "2001");
        store.SetString("money", "2002");
        Assert.Single(log.Lines, l => l.Contains("still fails", StringComparison.Ordinal));
        // Lines of a stack trace begin with "   at ", so this checks that the failures are logged
        // as plain messages.
        Assert.DoesNotContain(log.Lines, l => l.Contains("   at ", StringComparison.Ordinal));

        full = false;
        // The store holds back new attempts for a time after a failure, so the clock has to pass
        // that time before the next write tries the disk.
        now += SaveFailures.RetryMilliseconds;
        // Only "pool" is set here, yet this commit must also carry what was kept from before:
        // money = 2002, time = 5 and the deletion of "old".
        using (store.Batch()) store.SetString("pool", "last");
        Assert.Null(store.SaveProblem);
        Assert.Equal(0, store.UnsavedCount);
        Assert.True(log.Contains("saving works again"));
        var onDisk = ReadFile(StorePath);
        Assert.Equal("2002", onDisk["money"]);
        Assert.Equal("last", onDisk["pool"]);
        Assert.Equal("5", onDisk["time"]);
        Assert.False(onDisk.ContainsKey("old"));
    }

    [Fact]
    public void Flush_writes_what_failed_at_once_when_the_disk_takes_writes_again()
    {
        using var store = SqlitePreferences.Open(_dir);
        bool full = true;
        FailCommits(store.Connection, () => full);
        store.SetString("money", "5");
        Assert.False(store.Flush());
        full = false;
        // No clock is moved here: Flush tries at once and does not wait for the retry time that
        // ordinary writes keep to.
        Assert.True(store.Flush());
        Assert.Equal("5", ReadFile(StorePath)["money"]);
    }

    [Fact]
    public void Closing_tries_once_more_and_says_what_could_not_be_saved()
    {
        using var log = Log.Capture();
        bool full = true;
        using (var store = SqlitePreferences.Open(_dir))
        {
            FailCommits(store.Connection, () => full);
            store.SetString("money", "5");
        }
        // The set failed and the last try at closing failed too, so the one entry is lost and the
        // log has to give the count.
        Assert.True(log.Contains("1 changed entries could not be saved before closing"));
        using (var store = SqlitePreferences.Open(_dir))
        {
            // The hook belongs to a connection, so the new store needs its own. The flag is still
            // set from the first half: the write of 6 fails, and only the try at closing, after
            // the flag is cleared, can save it.
            FailCommits(store.Connection, () => full);
            store.SetString("money", "6");
            full = false;
        }
        Assert.Equal("6", ReadFile(StorePath)["money"]);
    }

    /// <summary>
    /// The two journal modes lock differently: under "wal" an exclusive transaction still lets
    /// others read, under "delete" it keeps readers out too. The open therefore meets the lock at
    /// different steps and must refuse in both.
    /// </summary>
    public static TheoryData<string> Locks => ["wal", "delete"];

    [Theory]
    [MemberData(nameof(Locks))]
    public void A_save_locked_by_another_program_is_refused_and_left_as_it_was(string journal)
    {
        using (var store = SqlitePreferences.Open(_dir)) store.SetString("money", "42");
        using (var other = new SqliteConnection($"Data Source={StorePath};Pooling=False"))
        {
            other.Open();
            using (var mode = other.CreateCommand())
            {
                mode.CommandText = $"PRAGMA journal_mode = {journal}";
                mode.ExecuteNonQuery();
            }
            // Read after the mode change, which can rewrite the file's header, and before the lock
            // is taken. On Unix, closing any handle on a file drops the process's record locks on
            // it, so a read after BEGIN EXCLUSIVE could undo the lock.
            byte[] before = File.ReadAllBytes(StorePath);
            using (var begin = other.CreateCommand())
            {
                begin.CommandText = "BEGIN EXCLUSIVE";
                begin.ExecuteNonQuery();
            }
            var e = Assert.Throws<SaveUnavailableException>(() => SqlitePreferences.Open(_dir));
            Assert.Contains("locked", e.Message);
            // A locked save must not be taken for a damaged one, which would be set aside and
            // replaced by a backup.
            Assert.Empty(Directory.GetFiles(_dir, "*.damaged-*"));
            Assert.Equal(before, File.ReadAllBytes(StorePath));
        }
        // The other connection has closed, which rolled back its transaction, so the same save
        // opens as before.
        using var again = SqlitePreferences.Open(_dir);
        Assert.Equal("42", again.GetString("money"));
    }

    [Fact]
    public void A_full_disk_at_start_refuses_the_save_and_changes_nothing()
    {
        using (var store = SqlitePreferences.Open(_dir)) store.SetString("money", "42");
        int backups = PreferencesBackups.List(StorePath).Count;
        // The third argument gets the connection while the store is opening, so the hook is in
        // place for the first commit of the start itself.
        var e = Assert.Throws<SaveUnavailableException>(() => SqlitePreferences.Open(_dir, true, c => FailCommits(c, () => true)));
        Assert.Contains("cannot be written", e.Message);
        Assert.Empty(Directory.GetFiles(_dir, "*.damaged-*"));
        // The count must not grow or shrink: a refused start neither adds a backup nor prunes one.
        Assert.Equal(backups, PreferencesBackups.List(StorePath).Count);
        Assert.Equal("42", ReadFile(StorePath)["money"]);
    }

    [Fact]
    public void A_folder_in_place_of_the_save_is_refused_with_a_message()
    {
        // This also creates the data folder, as CreateDirectory makes the whole path.
        Directory.CreateDirectory(StorePath);
        var e = Assert.Throws<SaveUnavailableException>(() => SqlitePreferences.Open(_dir));
        Assert.Contains("is a folder", e.Message);
        Assert.True(Directory.Exists(StorePath));
    }

    [Fact]
    public void Files_in_the_backup_folder_that_the_game_did_not_write_are_never_pruned_and_never_push_real_backups_out()
    {
        using (var store = SqlitePreferences.Open(_dir)) store.SetString("launch", "0");
        string real = PreferencesBackups.List(StorePath)[0];
        // Names close to a backup's: letters for digits, too few or too many digits, a further
        // extension, or a number that no real clock gives.
        string[] hostile =
        [
            "prefs-zzzz.db", "prefs-x.db", "prefs-9999999999999999999.db", "prefs-0000000000000000001.db",
            "prefs-1.db", "prefs-00000000000000000001.db", "prefs-0638000000000000000.db.txt",
        ];
        foreach (string name in hostile)
        {
            // Some hold a real database, so only the name can tell them apart.
            if (name.Contains("999")) File.Copy(real, Path.Combine(BackupFolder, name));
            else File.WriteAllText(Path.Combine(BackupFolder, name), "not ours");
        }
        // A folder with a name made of digits like an unnumbered backup. Deleting it as a file
        // would throw, so the starts below must get past it.
        Directory.CreateDirectory(Path.Combine(BackupFolder, "prefs-0638000000000000001.db"));
        // With the open above this makes eight backups, more than are kept, so pruning has to run
        // while the foreign files are there.
        for (int i = 1; i <= 7; i++)
        {
            using var store = SqlitePreferences.Open(_dir);
            store.SetString("launch", i.ToString());
        }
        var kept = PreferencesBackups.List(StorePath);
        Assert.Equal(PreferencesBackups.Keep, kept.Count);
        Assert.All(kept, b => Assert.Matches(@"prefs-\d{10}-\d{19}\.db$", b));
        foreach (string name in hostile) Assert.True(File.Exists(Path.Combine(BackupFolder, name)), name);
        // The newest backup was taken at the seventh open, before its set.
        Assert.Equal("6", ReadFile(kept[0])["launch"]);
    }

    [Fact]
    public void Leftovers_of_killed_runs_are_cleaned_at_start_and_foreign_files_stay()
    {
        using (var store = SqlitePreferences.Open(_dir)) store.SetString("money", "1");
        string real = PreferencesBackups.List(StorePath)[0];
        // A backup being written has the suffix .partial, so a killed run can leave such a file
        // and its journal.
        string partial = Path.Combine(BackupFolder, $"prefs-{DateTime.UtcNow.Ticks:D19}.db.partial");
        File.WriteAllBytes(partial, new byte[1 << 20]);
        File.WriteAllText(partial + "-journal", "");
        // Files left beside a finished backup, as SQLite makes them when a database is opened;
        // they go, while the backup itself stays.
        File.WriteAllText(real + "-wal", "");
        File.WriteAllText(real + "-shm", "");
        File.WriteAllText(Path.Combine(BackupFolder, "mine.partial"), "keep");

        // No backup is asked for, so the cleaning has to be part of the open itself.
        using (SqlitePreferences.Open(_dir, backupOnOpen: false))
        {
        }
        Assert.False(File.Exists(partial));
        Assert.False(File.Exists(partial + "-journal"));
        Assert.False(File.Exists(real + "-wal"));
        Assert.False(File.Exists(real + "-shm"));
        Assert.True(File.Exists(real));
        Assert.True(File.Exists(Path.Combine(BackupFolder, "mine.partial")));
    }

    [Fact]
    public void A_restore_cut_short_after_the_damaged_save_was_set_aside_completes_at_the_next_start()
    {
        using (var store = SqlitePreferences.Open(_dir)) store.SetString("money", "77");
        // The first backup was taken before money was set; this open takes one that holds 77.
        using (SqlitePreferences.Open(_dir))
        {
        }
        // Builds by hand the state between two steps of a restore: the backup is copied to
        // .restoring and the damaged save is moved away, but the copy does not have the save's
        // name yet. The next open must finish the move and not start an empty save.
        File.Copy(PreferencesBackups.List(StorePath)[0], StorePath + ".restoring");
        File.Move(StorePath, StorePath + ".damaged-x");
        // File.Delete does nothing if the file is missing, so this works whether or not the last
        // close removed the journal files.
        File.Delete(StorePath + "-wal");
        File.Delete(StorePath + "-shm");
        using var reopened = SqlitePreferences.Open(_dir);
        Assert.Equal("77", reopened.GetString("money"));
        Assert.False(File.Exists(StorePath + ".restoring"));
    }

    [Fact]
    public void An_empty_database_left_by_a_killed_first_start_starts_fresh_unless_a_backup_can_be_restored()
    {
        using var log = Log.Capture();
        Directory.CreateDirectory(_dir);
        File.WriteAllBytes(StorePath, []);
        // The file has no bytes and there is no backup to restore, so the open treats it as a
        // first start: nothing is set aside and no error is logged.
        using (var store = SqlitePreferences.Open(_dir)) store.SetString("money", "9");
        Assert.Empty(Directory.GetFiles(_dir, "*.damaged-*"));
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("[error]", StringComparison.Ordinal));

        // Takes a backup that holds money = 9, which is what makes the second half end differently
        // from the first.
        using (SqlitePreferences.Open(_dir))
        {
        }
        // The save is replaced from outside below, so no pooled connection may still have the old
        // file open.
        SqliteConnection.ClearAllPools();
        File.Delete(StorePath + "-wal");
        File.Delete(StorePath + "-shm");
        File.WriteAllBytes(StorePath, []);
        using var restored = SqlitePreferences.Open(_dir);
        Assert.Equal("9", restored.GetString("money"));
        // With a backup at hand, the same empty file counts as damage: it is set aside once and
        // the backup takes its place.
        Assert.Single(Directory.GetFiles(_dir, "*.damaged-*"));
    }

    /// <summary>
    /// Writes a database with the save's table but without the store, so size and content are free
    /// to choose. The name must be new in the folder, or CREATE TABLE fails. Rows get the keys
    /// key0, key1 and so on, each with the same value; 0 rows leave an empty table.
    /// </summary>
    private string MakeStoreFile(string name, int pageSize, int rows, int valueLength = 8)
    {
        string path = Path.Combine(_dir, name);
        Directory.CreateDirectory(_dir);
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // The page size has to be set before the first table is created, as SQLite fixes it when
        // it first writes the file.
        cmd.CommandText = $"PRAGMA page_size = {pageSize}; CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL);";
        cmd.ExecuteNonQuery();
        // One transaction for all rows: a commit per row would make the case with too many entries
        // very slow. The insert command is created after it because CreateCommand gives a command
        // the connection's current transaction, without which it could not run.
        using var tx = c.BeginTransaction();
        using var insert = c.CreateCommand();
        insert.CommandText = "INSERT INTO prefs VALUES ($k, $v)";
        var k = insert.Parameters.Add("$k", SqliteType.Text);
        var v = insert.Parameters.Add("$v", SqliteType.Text);
        string value = new('v', valueLength);
        for (int i = 0; i < rows; i++)
        {
            k.Value = $"key{i}";
            v.Value = value;
            insert.ExecuteNonQuery();
        }
        tx.Commit();
        return path;
    }

    /// <summary>
    /// Each row breaks one limit: no entries, one entry more than the maximum, or 20 values of 1
    /// MiB, about 20 MiB in few entries. The last column is a part of the message that names that
    /// limit.
    /// </summary>
    public static TheoryData<string, int, int, int, string> BadImports => new()
    {
        { "empty table", 4096, 0, 8, "holds no entries" },
        { "too many entries", 4096, PreferencesRecovery.MaxImportEntries + 1, 8, "entries; a save has at most" },
        { "too large", 4096, 20, 1024 * 1024, "MB; a save is at most" },
    };

    [Theory]
    [MemberData(nameof(BadImports))]
    public void Imports_outside_the_limits_are_refused_and_the_save_is_untouched(string what, int pageSize, int rows, int valueLength, string message)
    {
        using (var store = SqlitePreferences.Open(_dir)) store.SetString("money", "1");
        string file = MakeStoreFile(what.Replace(' ', '-') + ".db", pageSize, rows, valueLength);
        byte[] before = File.ReadAllBytes(StorePath);
        Assert.Contains(message, PreferencesRecovery.Import(_dir, file, static _ => null));
        // Comparing bytes, not only the value of money, shows that the refusal came before
        // anything was written to the save.
        Assert.Equal(before, File.ReadAllBytes(StorePath));
    }

    /// <summary>
    /// 65536 is the special case: the page size field in a SQLite header has 16 bits, so this size
    /// is stored there as 1. Code that reads the field must allow for it.
    /// </summary>
    [Theory]
    [InlineData(1024)]
    [InlineData(8192)]
    [InlineData(65536)]
    public void A_save_with_any_page_size_imports(int pageSize)
    {
        using (var store = SqlitePreferences.Open(_dir)) store.SetString("money", "1");
        string file = MakeStoreFile("pages.db", pageSize, 3);
        Assert.Null(PreferencesRecovery.Import(_dir, file, static _ => null));
        using var reopened = SqlitePreferences.Open(_dir);
        // An import replaces the save and does not merge with it: the three imported keys are
        // there and money is gone.
        Assert.Equal(3, reopened.Count);
        Assert.False(reopened.HasKey("money"));
    }

    [Fact]
    public void An_import_the_game_does_not_accept_replaces_nothing()
    {
        using (var store = SqlitePreferences.Open(_dir)) store.SetString("money", "1");
        string file = MakeStoreFile("foreign.db", 4096, 3);
        // The callback judges the content: null accepts the file, and a text refuses it and is
        // passed on in the result.
        Assert.Contains("not ours", PreferencesRecovery.Import(_dir, file, static _ => "not ours"));
        using var reopened = SqlitePreferences.Open(_dir);
        Assert.Equal("1", reopened.GetString("money"));
    }

    [Fact]
    public void An_export_to_a_folder_or_an_unwritable_place_throws_a_clear_error_and_leaves_no_partial_file()
    {
        using var store = SqlitePreferences.Open(_dir);
        store.SetString("money", "1");
        string folder = Path.Combine(_dir, "out");
        Directory.CreateDirectory(folder);
        Assert.Contains("is a folder", Assert.Throws<IOException>(() => store.ExportTo(folder)).Message);
        // A file where a folder of the path should be: nothing can be created under it.
        string blocker = Path.Combine(_dir, "blocker");
        File.WriteAllText(blocker, "");
        // The path leads through a plain file, so creating anything under it fails on every
        // system, whatever rights the test runs with.
        string target = Path.Combine(blocker, "save.db");
        Assert.Contains("cannot be written", Assert.Throws<IOException>(() => store.ExportTo(target)).Message);
        // The start backup's own temporary file, while it is being taken, is not the export's.
        store.WaitForStartBackup();
        // The search covers the backup folder and "out" as well, so a temporary file left anywhere
        // under the data folder fails the test.
        Assert.Empty(Directory.GetFiles(_dir, "*.partial*", SearchOption.AllDirectories));
    }
}
