/*
 * Tests who may write to a data folder and what the store does with files it did not expect there.
 * Each test opens SqlitePreferences on its own temporary folder, then brings in a rival: a held
 * lock file, a child process, a second SQLite connection, a named pipe or a renamed backup. It
 * then checks the exception, the log or the files on disk. A store holds the folder's lock from
 * open to close, so a test must dispose one store before it opens the next.
 */
using System.Diagnostics;
using Crusher.Engine.Core;
using Crusher.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Crusher.Engine.Tests.Storage;

/// <summary>One writer on a data folder, a journal that stays small, only regular files opened, damage that is damage.</summary>
public sealed class OneWriterTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets its own folder. It is not
    /// created here; the store or the test does that.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "crusher-writer-" + Guid.NewGuid().ToString("N"));
    private string StorePath => Path.Combine(_dir, SqlitePreferences.FileName);
    private string BackupFolder => Path.Combine(_dir, PreferencesBackups.FolderName);
    private string LockPath => Path.Combine(_dir, DataFolderLock.FileName);

    public void Dispose()
    {
        // Pooled connections keep their files open after they are closed, which can block the
        // delete below on some systems, so the pools are emptied first.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Gives one sorted line per file, its path and its bytes in hex, so two equal snapshots mean
    /// that no file was added, removed, renamed or changed.
    /// </summary>
    private static string[] Snapshot(string dir) =>
        [.. Directory.GetFiles(dir, "*", SearchOption.AllDirectories).Select(f => $"{f} {Convert.ToHexString(File.ReadAllBytes(f))}").Order()];

    // Another process's lock: a lock on another open of the file conflicts as one from another process does.
    private FileStream LockAsAnotherProcess(int pid)
    {
        // The file is shared for reading and writing so that the store can still open it and read
        // the id. The caller owns the returned stream: the lock lasts until it is disposed.
        Directory.CreateDirectory(_dir);
        var other = new FileStream(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);
        other.Write(System.Text.Encoding.ASCII.GetBytes(pid + "\n"));
        other.Flush();
        Assert.True(DataFolderLock.RecordLock.TryLock(other));
        return other;
    }

    [SkippableFact]
    public void A_folder_another_process_holds_is_refused_with_its_id_and_nothing_changes_until_it_lets_go()
    {
        Needs.Linux();
        // The store must be closed before the lock is taken below, or its own lock would make
        // TryLock fail.
        using (var store = SqlitePreferences.Open(_dir)) store.SetString("money", "1");
        using (LockAsAnotherProcess(4242))
        {
            var before = Snapshot(_dir);
            var refused = Assert.Throws<DataFolderInUseException>(() => SqlitePreferences.Open(_dir));
            Assert.Equal(4242, refused.Holder);
            Assert.Contains("process 4242", refused.Message);
            Assert.Contains("nothing was changed", refused.Message);
            // An import replaces the save, so it has to respect the lock as an open does.
            Assert.Throws<DataFolderInUseException>(() => PreferencesRecovery.Import(_dir, StorePath, static _ => null));
            Assert.True(DataFolderLock.IsHeld(_dir, out int? holder));
            Assert.Equal(4242, holder);
            Assert.Equal(before, Snapshot(_dir));
        }
        // Released and emptied at close, not deleted: the next run takes the same file.
        using (var store = SqlitePreferences.Open(_dir))
        {
            Assert.Equal("1", store.GetString("money"));
            Assert.Equal(Environment.ProcessId.ToString(), File.ReadAllText(LockPath).Trim());
        }
        Assert.Equal("", File.ReadAllText(LockPath));
    }

    [Fact]
    public void A_store_open_in_another_process_refuses_this_one_until_that_process_is_killed_then_its_lock_is_taken_over()
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        // The child gets the folder, a key and a value, and has to stay alive with the store open.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "StoreWriter.dll"), _dir, "money", "7" }) info.ArgumentList.Add(a);
        using var child = Process.Start(info)!;
        // ReadLine waits until the child has written its value, so the open below cannot run ahead
        // of it. A child that ends early gives null and fails here.
        Assert.Equal("set", child.StandardOutput.ReadLine());

        var refused = Assert.Throws<DataFolderInUseException>(() => SqlitePreferences.Open(_dir));
        Assert.Equal(child.Id, refused.Holder);
        // Killed, the child cannot close its store: the value must come back from what it had
        // committed, and its id is still in the lock file.
        child.Kill(entireProcessTree: true);
        child.WaitForExit();

        using var log = Log.Capture();
        using var store = SqlitePreferences.Open(_dir, backupOnOpen: false);
        Assert.Equal("7", store.GetString("money"));
        Assert.Contains($"left locked by process {child.Id}", Assert.Single(log.Lines, l => l.Contains("ended without closing", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_lock_file_left_by_a_killed_run_is_taken_over_with_one_line()
    {
        Directory.CreateDirectory(_dir);
        // A process that has ended: its id is in the file, but no one holds the lock.
        using (var gone = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false })!)
        {
            gone.WaitForExit();
            File.WriteAllText(LockPath, gone.Id + "\n");
        }
        // The capture starts before the open because the line about the takeover is logged while
        // the store opens.
        using var log = Log.Capture();
        using var store = SqlitePreferences.Open(_dir, backupOnOpen: false);
        Assert.Single(log.Lines, l => l.Contains("ended without closing", StringComparison.Ordinal));
        Assert.Equal(Environment.ProcessId.ToString(), File.ReadAllText(LockPath).Trim());
    }

    [Fact]
    public void The_journal_stays_small_through_thousands_of_commits()
    {
        using var store = SqlitePreferences.Open(_dir, backupOnOpen: false);
        long largest = 0;
        for (int i = 0; i < 5000; i++)
        {
            // Each commit rewrites a few pages, as a frame of play does.
            using (store.Batch())
            {
                store.SetString("money", (i * 1.5).ToString(System.Globalization.CultureInfo.InvariantCulture));
                // Forty keys are rewritten in turn with values of 200 to 499 characters, so the
                // data stays about the same size while the journal gets thousands of commits.
                store.SetString($"stat{i % 40}", new string('x', 200 + i % 300));
            }
            if (i % 50 == 0) largest = Math.Max(largest, new FileInfo(StorePath + "-wal").Length);
        }
        // The last sample in the loop is at i = 4950; this one covers the 49 commits after it.
        largest = Math.Max(largest, new FileInfo(StorePath + "-wal").Length);
        // SQLite checkpoints only after a commit has passed the page count, so the file may exceed
        // the limit by that many pages. Eight more are allowed for the last commit, all counted as
        // 4096 bytes.
        Assert.True(largest <= SqlitePreferences.JournalLimitBytes + (SqlitePreferences.CheckpointPages + 8) * 4096L,
            $"the journal reached {largest} bytes");
    }

    /// <summary>
    /// Runs the system's mkfifo, as .NET has no call for it. The folder must exist and the path
    /// must be free, or the exit code is not 0 and the result is false.
    /// </summary>
    private static bool MakeFifo(string path)
    {
        using var mk = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mk.WaitForExit();
        return mk.ExitCode == 0;
    }

    [SkippableFact]
    public void Named_pipes_are_never_opened_as_a_save_a_backup_or_an_import()
    {
        Needs.Linux();
        using (var store = SqlitePreferences.Open(_dir)) store.SetString("money", "1");
        // The backup taken at this start holds the money.
        using (SqlitePreferences.Open(_dir)) { }
        // The name has the numbered backup form with the highest ten-digit number, so if pipes
        // were listed this one would come first and be the first tried in a restore.
        string backupFifo = Path.Combine(BackupFolder, $"prefs-9999999999-{DateTime.UtcNow.Ticks:D19}.db");
        string importFifo = Path.Combine(_dir, "import.db");
        Assert.True(MakeFifo(backupFifo) && MakeFifo(importFifo), "mkfifo failed");
        Assert.Equal(FileKindOf.NamedPipe, FileKind.Of(backupFifo));
        Assert.Equal(FileKindOf.Regular, FileKind.Of(StorePath));

        // Each would wait forever for a writer if it were opened; the test would hang, not fail.
        Assert.DoesNotContain(backupFifo, PreferencesBackups.List(StorePath));
        Assert.Contains("named pipe", PreferencesRecovery.Import(_dir, importFifo, static _ => null));
        // The save is now damaged, so the open has to go through the backup folder, where the pipe
        // lies, and still find the real backup.
        File.WriteAllText(StorePath, "damaged");
        using (var restored = SqlitePreferences.Open(_dir, backupOnOpen: false)) Assert.Equal("1", restored.GetString("money"));
        File.Delete(StorePath);
        File.Move(importFifo, StorePath);
        Assert.Contains("named pipe", Assert.Throws<SaveUnavailableException>(() => SqlitePreferences.Open(_dir)).Message);
    }

    [Fact]
    public void Rows_of_another_type_are_no_damage_they_are_ignored_and_kept()
    {
        using (var store = SqlitePreferences.Open(_dir, backupOnOpen: false)) store.SetString("money", "5");
        using (var other = new SqliteConnection($"Data Source={StorePath};Pooling=False"))
        {
            other.Open();
            using var insert = other.CreateCommand();
            // SQLite does not turn a blob into text in a TEXT column, so these two rows stay
            // blobs: one in the value, the other in the key.
            insert.CommandText = "INSERT INTO prefs VALUES ('blob', x'00ff'), (x'6b6579', 'blob key')";
            insert.ExecuteNonQuery();
        }
        Assert.Equal(SaveFileState.Good, PreferencesBackups.Check(StorePath, out string problem));
        using (var store = SqlitePreferences.Open(_dir, backupOnOpen: false))
        {
            Assert.Equal("5", store.GetString("money"));
            Assert.False(store.HasKey("blob"));
            store.SetString("money", "6");
        }
        // No file was set aside, so the store took the save as sound and did not restore a backup
        // over it.
        Assert.Empty(Directory.GetFiles(_dir, "*.damaged-*"));
        using var check = new SqliteConnection($"Data Source={StorePath};Mode=ReadOnly;Pooling=False");
        check.Open();
        using var count = check.CreateCommand();
        count.CommandText = "SELECT COUNT(*) FROM prefs WHERE typeof(value) = 'blob' OR typeof(key) = 'blob'";
        Assert.Equal(2L, count.ExecuteScalar());
    }

    [Fact]
    public void Backups_are_ordered_by_their_number_whatever_the_clock_said_when_they_were_named()
    {
        using (var store = SqlitePreferences.Open(_dir)) store.SetString("launch", "0");
        string first = PreferencesBackups.List(StorePath)[0];
        Assert.Matches(@"prefs-0000000001-\d{19}\.db$", first);
        // A copy named under a clock far ahead (the older unnumbered form) and numbered ones under a clock set back.
        long now = DateTime.UtcNow.Ticks;
        string ahead = Path.Combine(BackupFolder, $"prefs-{now + TimeSpan.FromDays(400).Ticks:D19}.db");
        File.Copy(first, ahead);
        // The first backup keeps its number 1 but now bears a time three days ahead, so ordering
        // by time would put it above the later ones.
        File.Move(first, Path.Combine(BackupFolder, $"prefs-0000000001-{now + TimeSpan.FromDays(3).Ticks:D19}.db"));
        // Six more opens take backups 2 to 7. Pruning leaves 7 down to 3, so 1, 2 and the
        // unnumbered copy go.
        for (int i = 1; i <= 6; i++)
        {
            using var store = SqlitePreferences.Open(_dir);
            store.SetString("launch", i.ToString());
        }
        var kept = PreferencesBackups.List(StorePath);
        Assert.Equal(PreferencesBackups.Keep, kept.Count);
        // The newest is the last one taken, though the first was named three days later by its clock.
        Assert.Matches(@"prefs-0000000007-\d{19}\.db$", kept[0]);
        Assert.Matches(@"prefs-0000000003-\d{19}\.db$", kept[^1]);
        Assert.False(File.Exists(ahead), "the copy named by a clock run ahead was never pruned");
    }

    [Fact]
    public void An_export_reads_a_save_that_another_writer_holds_and_leaves_its_folder_alone()
    {
        using var store = SqlitePreferences.Open(_dir);
        store.SetString("money", "42");
        // The backup begun at open may still be running; a snapshot taken before it ends would
        // differ from the later one for that reason alone.
        store.WaitForStartBackup();
        var before = Snapshot(BackupFolder);
        // The target lies beside the data folder, not in it, so Dispose does not remove it and the
        // finally block has to.
        string target = Path.Combine(_dir, "..", Path.GetFileName(_dir) + "-export.db");
        try
        {
            Assert.Equal(1, SaveExport.Run(_dir, target));
            Assert.True(PreferencesBackups.IsGood(target, out string problem), problem);
            store.SetString("money", "43");
            Assert.Equal(before, Snapshot(BackupFolder));
        }
        finally
        {
            File.Delete(target);
        }
        Assert.Contains("no save", Assert.Throws<SaveUnavailableException>(() => SaveExport.Run(Path.Combine(_dir, "none"), target)).Message);
    }

    [Fact]
    public async Task The_last_write_waits_for_another_programs_lock_says_so_and_reports_when_it_never_ends()
    {
        using var log = Log.Capture();
        using var store = SqlitePreferences.Open(_dir, backupOnOpen: false);
        // With writes gathered, the set below stays in memory and does not meet the lock; the
        // flush is what has to wait.
        store.GatherWrites = true;
        using var other = new SqliteConnection($"Data Source={StorePath};Pooling=False");
        other.Open();
        using (var begin = other.CreateCommand())
        {
            begin.CommandText = "BEGIN EXCLUSIVE";
            begin.ExecuteNonQuery();
        }
        store.SetString("money", "7");
        var release = Task.Run(async () =>
        {
            await Task.Delay(2500);
            using var commit = other.CreateCommand();
            commit.CommandText = "COMMIT";
            commit.ExecuteNonQuery();
        });
        var watch = Stopwatch.StartNew();
        Assert.True(store.FlushForExit(TimeSpan.FromSeconds(20)));
        await release;
        // The lock is let go after 2.5 s. The lower bound of 2 allows for the task starting before
        // the watch, and the upper one of 15 shows that the flush ended on the release and not on
        // its 20 s limit.
        Assert.InRange(watch.Elapsed.TotalSeconds, 2, 15);
        Assert.Single(log.Lines, l => l.Contains("waiting up to 20 s", StringComparison.Ordinal));
        Assert.Equal("7", store.ReadSaved("money"));

        using (var begin = other.CreateCommand())
        {
            begin.CommandText = "BEGIN EXCLUSIVE";
            begin.ExecuteNonQuery();
        }
        store.SetString("money", "8");
        // Nobody commits this time, so the flush gives up after its second and the change stays
        // marked as unsaved.
        Assert.False(store.FlushForExit(TimeSpan.FromSeconds(1)));
        Assert.True(store.IsUnsaved("money"));
        // In WAL mode an exclusive transaction keeps out writers but not readers, so the saved
        // value can be read while the lock is held. At the end the usings are disposed in reverse:
        // the other connection closes and rolls back before the store does.
        Assert.Equal("7", store.ReadSaved("money"));
        Assert.Contains("locked", store.SaveProblem);
    }
}
