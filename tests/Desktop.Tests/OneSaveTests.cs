/*
 * Checks who may touch the save file and what happens when it is locked, damaged, replaced by a
 * named pipe or filled with bad values. The game runs as a separate process on a data folder,
 * while the tests reach the same SQLite file directly to lock it, overwrite it or read its
 * entries. Results are judged by exit code, by message and by the file itself, so that a refusal
 * must also leave the save as it was. In these tests code 5 is a refused import, 6 a save that
 * cannot be taken, 7 a refused export and 8 a lock that outlasted the wait.
 */
using System.Diagnostics;
using System.Threading;
using Crusher.Engine.Storage;
using Crusher.Framework.Prefs;
using Microsoft.Data.Sqlite;

namespace Crusher.Desktop.Tests;

/// <summary>
/// One save, one writer: a second copy and an import refused while a game plays, an export beside it, exit lines
/// that tell what the file holds, named pipes never waited for, imports checked value by value.
/// </summary>
public sealed class OneSaveTests : IDisposable
{
    private const int SIGKILL = 9, SIGTERM = 15;

    private readonly string _root = Directory.CreateTempSubdirectory("crusher-one-").FullName;
    /// <summary>
    /// A folder below the root, so that exports, import files and pipes can lie beside the game's
    /// data and not inside it.
    /// </summary>
    private string Data => Path.Combine(_root, "data");
    private string Store => Path.Combine(Data, "prefs.db");

    public void Dispose()
    {
        // Pooled SQLite connections keep their file open after they are closed, and an open file
        // cannot be deleted on Windows.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Returns a game that is already up and has saved at least once. The caller owns the run and
    /// must dispose it.
    /// </summary>
    private CrusherProcess.Running StartPlaying()
    {
        var run = CrusherProcess.Start(Data, ["--headless", "--frames", "2000000000"]);
        Assert.True(run.WaitForOutput("SafeArea", 60), run.Output);
        // Past the first periodic save.
        Thread.Sleep(1500);
        return run;
    }

    /// <summary>
    /// Dropping empty entries removes the piece after the last newline, so one printed message
    /// counts as one line.
    /// </summary>
    private static string[] ErrorLines(CrusherProcess.Result r) => r.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [SkippableFact]
    public void While_a_game_plays_a_second_copy_and_an_import_are_refused_an_export_reads_beside_it_and_a_killed_runs_lock_is_taken_over()
    {
        Needs.Linux();
        SavedGame.FirstTutorialDone(Data, ownVehicle1: true);
        string exported = Path.Combine(_root, "exported.db");
        string backups = Path.Combine(Data, "backups");
        using (var game = StartPlaying())
        {
            // Taken while the first game plays. The same count after the second start shows that
            // the refused copy stopped before it made a backup.
            int backupsBefore = Directory.GetFiles(backups).Length;
            var second = CrusherProcess.RunIn(Data, ["--headless", "--frames", "60"]);
            Assert.Equal(6, second.ExitCode);
            // A refusal is one plain line, so a stack trace or a second message fails here.
            string line = Assert.Single(ErrorLines(second));
            Assert.Contains("in use by another copy of the game", line);
            Assert.Contains($"process {game.Id}", line);
            Assert.DoesNotContain("progress saved at exit", second.Output);
            Assert.Equal(backupsBefore, Directory.GetFiles(backups).Length);

            // Imports one of the game's own backups, so the refusal comes from the running game
            // and not from the file's content.
            var import = CrusherProcess.RunIn(Data, ["--import-save", Directory.GetFiles(backups)[0]]);
            Assert.Equal(6, import.ExitCode);
            Assert.Contains("nothing was replaced", import.Error);

            var export = CrusherProcess.RunIn(Data, ["--export-save", exported]);
            Assert.True(export.ExitCode == 0, export.Error);
            // The export was made while the game kept writing, so the copy is checked to be a
            // whole database and not a torn one.
            Assert.Equal("ok", SaveFile.IntegrityCheck(exported));
            Assert.NotNull(SaveFile.Number(SaveFile.Entries(exported), "online_time"));

            game.Signal(SIGTERM);
            var ended = game.WaitForExit(60);
            Assert.Equal(0, ended.ExitCode);
            // The import wrote nothing: the save is the game's own to its last frame.
            var exit = ExitLines.Saved(ended.Output);
            Assert.Equal(exit.PlayTime, SavedGame.Read(Data).OnlineTime);
        }

        // The kill leaves the run no chance to release its lock, and the half second after it lets
        // the process disappear. The next start must see that the owner is gone and take the lock
        // over.
        using (var killed = StartPlaying()) killed.Signal(SIGKILL);
        Thread.Sleep(500);
        var after = CrusherProcess.RunIn(Data, ["--headless", "--frames", "30"]);
        Assert.True(after.ExitCode == 0, after.Error);
        Assert.Contains("ended without closing; this run takes it over", after.Output);
    }

    /// <summary>
    /// BEGIN EXCLUSIVE takes SQLite's write lock at once, without a write. The lock lasts until the
    /// caller disposes the connection, which rolls the transaction back. Pooling is off so that
    /// disposing really closes the connection.
    /// </summary>
    private SqliteConnection HoldLocked()
    {
        var other = new SqliteConnection($"Data Source={Store};Pooling=False");
        other.Open();
        using var begin = other.CreateCommand();
        begin.CommandText = "BEGIN EXCLUSIVE";
        begin.ExecuteNonQuery();
        return other;
    }

    [SkippableFact]
    public void A_lock_held_at_exit_is_waited_for_and_one_that_outlasts_the_wait_ends_with_code_8_and_the_truth()
    {
        Needs.Linux();
        SavedGame.FirstTutorialDone(Data, ownVehicle1: true);
        using (var game = StartPlaying())
        {
            using (HoldLocked())
            {
                game.Signal(SIGTERM);
                // The lock may only be let go once the game has reported that it waits, or the
                // exit might never have met it.
                Assert.True(game.WaitForError("waiting up to 15 s", 30), game.Output + game.Error);
                Thread.Sleep(2000);
            }
            var released = game.WaitForExit(60);
            Assert.True(released.ExitCode == 0, released.Output + released.Error);
            Assert.Equal(ExitLines.Saved(released.Output).PlayTime, SavedGame.Read(Data).OnlineTime);
        }

        using (var game = StartPlaying())
        {
            // Declared outside the block, because the lock must be held until the process ends but
            // released before the save is read below.
            CrusherProcess.Result result;
            var watch = Stopwatch.StartNew();
            using (HoldLocked())
            {
                game.Signal(SIGTERM);
                result = game.WaitForExit(90);
            }
            Assert.True(result.ExitCode == 8, result.Output + result.Error);
            // The game announces a wait of up to 15 s. Asking for 10 leaves room for timing and
            // still catches a run that gave up early.
            Assert.True(watch.Elapsed.TotalSeconds >= 10, $"waited only {watch.Elapsed.TotalSeconds:0.0} s");
            string log = result.Output + result.Error;
            Assert.DoesNotContain("progress saved at exit", log);
            Assert.Contains("another program holds the save locked", log);
            // With the lock in the way the last frame cannot be stored, so the game reports what
            // the file still holds. Both values are compared with the file to show that the report
            // is true.
            var kept = ExitLines.Kept(log);
            var saved = SavedGame.Read(Data);
            Assert.Equal(saved.OnlineTime, kept.PlayTime);
            Assert.Equal(saved.Money, kept.Money);
        }
    }

    /// <summary>
    /// Opening a named pipe for reading blocks until someone opens it for writing, and no one does
    /// here. A game that simply opened the path would hang.
    /// </summary>
    private static bool MakeFifo(string path)
    {
        using var mk = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mk.WaitForExit();
        return mk.ExitCode == 0;
    }

    [SkippableFact]
    public void Named_pipes_as_a_backup_an_import_or_the_save_are_refused_never_waited_for()
    {
        Needs.Linux();
        // The runs leave a real backup behind, which the restore further down needs once the save
        // is damaged.
        Assert.Equal(0, CrusherProcess.RunIn(Data, ["--headless", "--frames", "30"]).ExitCode);
        Assert.Equal(0, CrusherProcess.RunIn(Data, ["--headless", "--frames", "30"]).ExitCode);
        // Shaped like a backup name with the highest ten-digit number, so a search that tries the
        // highest name first meets the pipe before a real backup. D19 pads the ticks with zeros to
        // 19 digits.
        string backupPipe = Path.Combine(Data, "backups", $"prefs-9999999999-{DateTime.UtcNow.Ticks:D19}.db");
        string importPipe = Path.Combine(_root, "import.db");
        Assert.True(MakeFifo(backupPipe) && MakeFifo(importPipe));

        // A damaged save makes the start look for a backup; the pipe is not one.
        File.WriteAllText(Store, "damaged");
        // The time limit turns a start that hangs on the pipe into a failure of this test.
        var restored = CrusherProcess.RunIn(Data, ["--headless", "--frames", "30"], timeoutSeconds: 60);
        Assert.True(restored.ExitCode == 0, restored.Error);
        Assert.Contains("was restored", restored.Output + restored.Error);

        var import = CrusherProcess.RunIn(Data, ["--import-save", importPipe], timeoutSeconds: 60);
        Assert.Equal(5, import.ExitCode);
        Assert.Contains("named pipe", import.Error);

        // Needs a data folder of its own, since here the save itself is the pipe.
        string other = Path.Combine(_root, "pipe-save");
        Directory.CreateDirectory(other);
        Assert.True(MakeFifo(Path.Combine(other, "prefs.db")));
        var start = CrusherProcess.RunIn(other, ["--headless", "--frames", "5"], timeoutSeconds: 60);
        Assert.Equal(6, start.ExitCode);
        Assert.Contains("named pipe", start.Error);
    }

    [Fact]
    public void Imports_are_checked_value_by_value_foreign_entries_are_left_out_and_a_save_out_of_range_starts_clamped()
    {
        // Long enough for the statistics, the boosts and the tutorial to have written their entries.
        Assert.Equal(0, CrusherProcess.RunIn(Data, ["--headless", "--autoplay", "--frames", "4000"]).ExitCode);
        var game = SaveFile.Entries(Store);
        string Encrypted(string value) => AESUtil.DefaultEncrypt(value);
        // Copies the game's entries and replaces the value of one key. If the save lacked that key
        // the copy would be unchanged and the import accepted, which is why the run above must be
        // long enough to write them.
        IEnumerable<(string, string)> With(string key, string value) =>
            game.Select(e => (e.Key, e.Key == PrefsAES.StoreKey(key) ? Encrypted(value) : e.Value));

        // Covers values that are not numbers, a finite but negative amount, the largest int as a
        // level and a negative level. The message has to name the key that caused the refusal.
        foreach (var (key, value) in new[] { ("money", "NaN"), ("money", "-1E+308"), ("online_time", "NaN"), ("gear_radius_level", "2147483647"), ("car4level", "-5") })
        {
            string bad = SaveFile.Create(Path.Combine(_root, $"bad-{key}-{value}.db"), With(key, value));
            var refused = CrusherProcess.RunIn(Data, ["--import-save", bad]);
            Assert.True(refused.ExitCode == 5, $"{key} {value}: {refused.Error}");
            Assert.Contains($"\"{key}\"", refused.Error);
        }

        // 7474 entries of 2000 characters make nearly 15 million bytes, which puts the file above
        // the 10 million checked next.
        string padded = SaveFile.Create(Path.Combine(_root, "padded.db"),
            game.Select(e => (e.Key, e.Value)).Concat(Enumerable.Range(0, 7474).Select(i => ($"junk{i}", new string('j', 2000)))));
        Assert.True(new FileInfo(padded).Length > 10_000_000);
        var import = CrusherProcess.RunIn(Data, ["--import-save", padded]);
        Assert.True(import.ExitCode == 0, import.Error);
        Assert.Contains("7474 entries that are not the game's were left out", import.Output);
        Assert.Equal(game.Count, SaveFile.Entries(Store).Count);
        // The count shows that the foreign entries are gone, and the size that their space was not
        // carried over either.
        Assert.True(new FileInfo(Store).Length < 200_000, $"the save is {new FileInfo(Store).Length} bytes");

        // A save already holding values out of range (an older build, an edit) starts with them held, and plays.
        SavedGame.Write(Data, ("finish_tutorial", "True"), ("car1level", "1"), ("gear_radius_level", "1000"), ("money", "Infinity"));
        var played = CrusherProcess.RunIn(Data, ["--headless", "--frames", "1200"]);
        string log = played.Output + played.Error;
        Assert.True(played.ExitCode == 0, log);
        // Two of the values written are out of range, the level and the money, yet exactly one
        // line may report it.
        Assert.Single(log.Split('\n'), l => l.Contains("the nearest it can", StringComparison.Ordinal));
        // Stack trace lines in .NET begin this way, so this catches an exception that was logged
        // while the game played on.
        Assert.DoesNotContain("   at ", log);
        var saved = SavedGame.Read(Data);
        // The level was written as 1000. The upper bound shows that it was lowered, the lower one
        // that it was not simply reset to 1.
        Assert.InRange(saved.Components[3], 2, 999);
        Assert.True(double.IsFinite(saved.Money));
        Assert.True(saved.Pool > 0, "the machine earned nothing: " + log);
        Assert.Equal(ExitLines.Saved(played.Output).Pool, saved.Pool);
    }

    [SkippableFact]
    public void A_read_only_save_exports_and_a_device_in_the_exports_place_is_refused_not_replaced()
    {
        Needs.Linux();
        Assert.Equal(0, CrusherProcess.RunIn(Data, ["--headless", "--frames", "60"]).ExitCode);
        string pipe = Path.Combine(_root, "pipe.db");
        Assert.True(MakeFifo(pipe));
        var refused = CrusherProcess.RunIn(Data, ["--export-save", pipe], timeoutSeconds: 60);
        Assert.Equal(7, refused.ExitCode);
        Assert.Contains("named pipe", refused.Error);
        // Looks at the path again, because an export that deleted the pipe and wrote a normal file
        // would also have avoided the hang.
        Assert.Equal(FileKindOf.NamedPipe, FileKind.Of(pipe));

        // Called only after the pipe checks, so these still run where a folder cannot be made
        // read-only.
        ReadOnlyFolder.SkipUnlessPossible();
        string exported = Path.Combine(_root, "exported.db");
        using (new ReadOnlyFolder(Data))
        {
            var export = CrusherProcess.RunIn(Data, ["--export-save", exported]);
            Assert.True(export.ExitCode == 0, export.Error);
        }
        // Compares all entries, so the export has to be complete although the game could not write
        // in its own folder.
        Assert.Equal(SaveFile.Entries(Store), SaveFile.Entries(exported));
    }
}
