/*
 * Exercises the preferences store against real files: what survives a reopen or a killed process,
 * when backups are taken, how a damaged file is replaced, and how a save is exported and imported.
 * The tests share a pattern: open a store on a private temp directory, write, dispose it, then
 * reopen or look at the files to see what reached the disk. Closing before the next open matters,
 * because recovery and the start backup are tied to opening.
 */
using System.Diagnostics;
using Crusher.Engine.Core;
using Crusher.Engine.Storage;

namespace Crusher.Engine.Tests.Storage;

public sealed class StoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test, so the random suffix gives each test its own directory
    /// and parallel runs can't meet.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "crusher-store-" + Guid.NewGuid().ToString("N"));
    private string StorePath => Path.Combine(_dir, SqlitePreferences.FileName);

    public void Dispose()
    {
        // A test that fails before anything creates the directory leaves nothing to delete, and
        // Directory.Delete throws on a missing path.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Entries_survive_a_reopen_and_deletes_stick()
    {
        using (var store = SqlitePreferences.Open(_dir))
        {
            Assert.False(store.HasKey("money"));
            store.SetString("money", "200");
            store.SetString("money", "300");
            store.SetString("gone", "x");
            store.DeleteKey("gone");
            store.SetString("名字", "粉碎机");
        }
        using (var store = SqlitePreferences.Open(_dir))
        {
            Assert.Equal("300", store.GetString("money"));
            Assert.Equal("粉碎机", store.GetString("名字"));
            Assert.Null(store.GetString("gone"));
            // Two entries remain: money, whose second set replaced the first instead of adding a
            // row, and 名字. The deleted key isn't counted.
            Assert.Equal(2, store.Count);
        }
    }

    [Fact]
    public void A_batch_commits_all_its_sets_together()
    {
        using (var store = SqlitePreferences.Open(_dir))
        {
            using (store.Batch())
            {
                store.SetString("a", "1");
                // The inner batch ends here while the outer one is still open, so the set of c
                // checks that batching goes on after a nested end.
                using (store.Batch()) store.SetString("b", "2");
                store.SetString("c", "3");
            }
        }
        using var reopened = SqlitePreferences.Open(_dir);
        Assert.Equal(["1", "2", "3"], new[] { "a", "b", "c" }.Select(k => reopened.GetString(k)));
    }

    [Fact]
    public void A_set_that_returned_survives_the_process_being_killed()
    {
        string writer = Path.Combine(AppContext.BaseDirectory, "StoreWriter.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { writer, _dir, "money", "12345.5" }) info.ArgumentList.Add(a);
        using var child = Process.Start(info)!;
        // Blocks until the child reports that its set returned. A child that exits without
        // printing gives null, which fails the next assertion instead of hanging.
        string? line = child.StandardOutput.ReadLine();
        Assert.Equal("set", line);
        // Killing gives the child no chance to dispose its store, so the value must already be in
        // the files.
        child.Kill(entireProcessTree: true);
        // The process must be gone before the reopen, or it could still hold the database files.
        child.WaitForExit();

        using var store = SqlitePreferences.Open(_dir);
        Assert.Equal("12345.5", store.GetString("money"));
    }

    [Fact]
    public void Opening_takes_a_backup_and_keeps_only_the_newest_five()
    {
        // Launches write 0 to 6, and a backup is taken at open, so the one from launch i holds the
        // value i - 1.
        for (int i = 0; i < 7; i++)
        {
            using var store = SqlitePreferences.Open(_dir);
            store.SetString("launch", i.ToString());
        }
        var backups = PreferencesBackups.List(StorePath);
        Assert.Equal(PreferencesBackups.Keep, backups.Count);
        // The newest backup was taken at the seventh open, before its set.
        Directory.CreateDirectory(Path.Combine(_dir, "probe"));
        // Open takes a directory and looks for the fixed file name, so the backup is copied under
        // that name. Index 0 is the newest in the list.
        File.Copy(backups[0], Path.Combine(_dir, "probe", SqlitePreferences.FileName));
        using var copy = SqlitePreferences.Open(Path.Combine(_dir, "probe"), backupOnOpen: false);
        Assert.Equal("5", copy.GetString("launch"));
    }

    [Fact]
    public void Play_takes_a_backup_every_ten_minutes()
    {
        using var store = SqlitePreferences.Open(_dir);
        // The start backup has to be finished before time runs, since the counts below include it.
        store.WaitForStartBackup();
        var host = new Crusher.Engine.Hosting.HeadlessHost(new Stage(), frameTime: 0.5f);
        host.Stage.GetSystem<BackupSchedule>().Store = store;
        // One second short of the ten minutes, so there is still just the start backup. Two more
        // seconds cross 600, and 1200 more cross 1200 and 1800, which makes four.
        host.RunFor(599);
        Assert.Single(PreferencesBackups.List(StorePath));
        host.RunFor(2);
        Assert.Equal(2, PreferencesBackups.List(StorePath).Count);
        host.RunFor(1200);
        Assert.Equal(4, PreferencesBackups.List(StorePath).Count);
    }

    [Fact]
    public void A_damaged_store_is_kept_aside_and_the_newest_good_backup_restored()
    {
        using (var store = SqlitePreferences.Open(_dir)) store.SetString("money", "100");
        // This open backs up the file while it still holds 100. The 999 is written afterwards and
        // exists only in the file about to be damaged.
        using (var store = SqlitePreferences.Open(_dir)) store.SetString("money", "999");
        // The valid SQLite header followed by zeros looks like a database at first glance, so the
        // damage has to be found beyond the signature.
        File.WriteAllBytes(StorePath, [.. "SQLite format 3\0"u8, .. new byte[4096]]);
        // A leftover write-ahead log could bring old pages back into the overwritten file.
        // File.Delete accepts files that don't exist.
        foreach (var journal in new[] { "-wal", "-shm" }) File.Delete(StorePath + journal);

        using var log = Log.Capture();
        using (var store = SqlitePreferences.Open(_dir))
        {
            // The backup of the second open holds the first launch's value.
            Assert.Equal("100", store.GetString("money"));
        }
        // The pattern also matches journal files set aside with the database, so they are filtered
        // out before counting.
        var aside = Directory.GetFiles(_dir, SqlitePreferences.FileName + ".damaged-*").Where(f => !f.EndsWith("-wal") && !f.EndsWith("-shm")).ToList();
        Assert.Single(aside);
        string line = Assert.Single(log.Lines, l => l.StartsWith("[error]", StringComparison.Ordinal));
        Assert.Contains(aside[0], line);
        Assert.Contains(PreferencesBackups.FolderName, line);
    }

    [Fact]
    public void A_damaged_store_without_a_good_backup_starts_fresh_and_says_so()
    {
        // No store has been opened here, so the directory must be made by hand, and there is no
        // backup to fall back on.
        Directory.CreateDirectory(_dir);
        File.WriteAllText(StorePath, "this is not a database");
        using var log = Log.Capture();
        using (var store = SqlitePreferences.Open(_dir)) Assert.Equal(0, store.Count);
        Assert.True(log.Contains("no good backup exists"));
        Assert.Single(Directory.GetFiles(_dir, SqlitePreferences.FileName + ".damaged-*"));
    }

    [Fact]
    public void Export_and_import_move_the_whole_store_and_a_bad_file_replaces_nothing()
    {
        string other = Path.Combine(_dir, "other");
        // The test doesn't create the export folder, so ExportTo has to.
        string export = Path.Combine(_dir, "export", "save.db");
        using (var store = SqlitePreferences.Open(other))
        {
            store.SetString("money", "777");
            store.SetString("gem", "5");
            store.ExportTo(export);
        }
        using (var store = SqlitePreferences.Open(_dir)) store.SetString("money", "1");

        string bad = Path.Combine(_dir, "bad.db");
        File.WriteAllText(bad, "garbage");
        // Import reports failure through its returned message and success through null; it doesn't
        // throw for a bad file.
        Assert.Contains("is not a usable save file", PreferencesRecovery.Import(_dir, bad, static _ => null));
        using (var store = SqlitePreferences.Open(_dir)) Assert.Equal("1", store.GetString("money"));

        Assert.Null(PreferencesRecovery.Import(_dir, export, static _ => null));
        using (var store = SqlitePreferences.Open(_dir))
        {
            Assert.Equal("777", store.GetString("money"));
            Assert.Equal("5", store.GetString("gem"));
        }
    }
}
