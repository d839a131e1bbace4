/*
 * Checks that the game refuses a bad save, import or export target with its own exit code and a
 * plain message, and leaves the existing save as it was. A test first lets Play write a genuine
 * save, then locks, blocks or replaces something around it, runs the game again as a separate
 * process and compares exit code, error text and the store's bytes or entries. Code 5 is a refused
 * import, 6 a save that cannot be used, 7 a failed export.
 */
using Crusher.Framework.Prefs;
using Microsoft.Data.Sqlite;

namespace Crusher.Desktop.Tests;

/// <summary>The real game against a save it cannot use, and against files that are not its save.</summary>
public sealed class SaveFaultTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each one works in a fresh folder and may spoil
    /// it freely.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("crusher-faults-").FullName;
    private string Data => Path.Combine(_root, "data");
    private string Store => Path.Combine(Data, "prefs.db");

    public void Dispose()
    {
        // Closes idle pooled connections first, so that none keeps a file open in the folder about
        // to be deleted.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// The check for exit 0 makes this a precondition when called first, and when called last a
    /// proof that the game still runs on the save.
    /// </summary>
    private void Play() => Assert.Equal(0, CrusherProcess.RunIn(Data, ["--headless", "--frames", "400"]).ExitCode);

    /// <summary>
    /// One "path length" text per file, sorted because the listing order is not guaranteed. It
    /// shows files added, removed or resized, but not a rewrite of equal length, so the store's
    /// bytes are compared separately.
    /// </summary>
    private static string[] FilesUnder(string dir) =>
        [.. Directory.GetFiles(dir, "*", SearchOption.AllDirectories).Select(f => $"{f} {new FileInfo(f).Length}").Order()];

    [SkippableFact]
    public void A_read_only_data_folder_is_refused_with_exit_6_and_nothing_in_it_changes()
    {
        ReadOnlyFolder.SkipUnlessPossible();
        Play();
        byte[] before = File.ReadAllBytes(Store);
        var files = FilesUnder(Data);
        CrusherProcess.Result result;
        // The folder is writable again as soon as this statement ends, even if the run throws;
        // otherwise Dispose could not delete it.
        using (new ReadOnlyFolder(Data)) result = CrusherProcess.RunIn(Data, ["--headless", "--frames", "60"]);
        Assert.Equal(6, result.ExitCode);
        Assert.Contains("prefs.db", result.Error);
        Assert.Contains("no progress is lost", result.Error);
        // .NET stack trace lines begin this way, so their absence shows a handled refusal and not
        // a crash.
        Assert.DoesNotContain("   at ", result.Error);
        Assert.Equal(before, File.ReadAllBytes(Store));
        Assert.Equal(files, FilesUnder(Data));
    }

    [SkippableFact]
    public void A_read_only_backup_folder_costs_the_backup_only_with_one_warning()
    {
        ReadOnlyFolder.SkipUnlessPossible();
        Play();
        double before = SaveFile.Number(SaveFile.Entries(Store), "online_time") ?? 0;
        string backups = Path.Combine(Data, "backups");
        CrusherProcess.Result result;
        // Only the backups folder is locked, so the store beside it can still be written. The
        // first run must have created it, since ReadOnlyFolder reads the folder's mode and that
        // throws on a missing path.
        using (new ReadOnlyFolder(backups)) result = CrusherProcess.RunIn(Data, ["--headless", "--frames", "400"]);
        Assert.Equal(0, result.ExitCode);
        // Assert.Single wants exactly one matching line: silence fails, and so does a repeated
        // warning.
        Assert.Single(result.Error.Split('\n'), l => l.Contains("no backup could be taken", StringComparison.Ordinal));
        Assert.DoesNotContain("   at ", result.Error);
        // If online_time is missing, the left side is null and the comparison false, so a lost
        // entry fails here too.
        Assert.True(SaveFile.Number(SaveFile.Entries(Store), "online_time") > before);
    }

    [Fact]
    public void A_save_locked_by_another_program_is_refused_and_a_folder_in_its_place_too()
    {
        Play();
        byte[] before = File.ReadAllBytes(Store);
        // Without pooling, the end of this block really closes the connection, which rolls back
        // the open transaction and frees the lock before the bytes are compared.
        using (var other = new SqliteConnection($"Data Source={Store};Pooling=False"))
        {
            other.Open();
            using var begin = other.CreateCommand();
            // Takes the write lock at once, where a plain BEGIN would wait for the first statement
            // that needs it.
            begin.CommandText = "BEGIN EXCLUSIVE";
            begin.ExecuteNonQuery();
            var locked = CrusherProcess.RunIn(Data, ["--headless", "--frames", "60"]);
            Assert.Equal(6, locked.ExitCode);
            Assert.Contains("locked", locked.Error);
        }
        Assert.Equal(before, File.ReadAllBytes(Store));
        // A locked save must not be mistaken for a broken one and set aside under a ".damaged-"
        // name.
        Assert.Empty(Directory.GetFiles(Data, "*.damaged-*"));

        string other2 = Path.Combine(_root, "folder");
        // Creates the data folder and, inside it, a directory bearing the store's file name.
        Directory.CreateDirectory(Path.Combine(other2, "prefs.db"));
        var folder = CrusherProcess.RunIn(other2, ["--headless", "--frames", "60"]);
        Assert.Equal(6, folder.ExitCode);
        Assert.Contains("is a folder", folder.Error);
    }

    [SkippableFact]
    public void A_locked_save_found_while_the_window_opens_is_refused_and_the_window_closed()
    {
        // With a window, the save is opened beside it: the refusal comes after the window is up, and must end the
        // run as plainly as it does without one.
        Needs.Display();
        Play();
        // Read before the lock is taken: on Unix, closing another handle to the file in the same
        // process can drop SQLite's locks.
        byte[] before = File.ReadAllBytes(Store);
        using var other = new SqliteConnection($"Data Source={Store};Pooling=False");
        other.Open();
        using var begin = other.CreateCommand();
        begin.CommandText = "BEGIN EXCLUSIVE";
        begin.ExecuteNonQuery();
        var locked = CrusherProcess.RunIn(Data, ["--frames", "60"]);
        Assert.True(locked.ExitCode == 6, $"exit {locked.ExitCode}: {locked.Error}");
        Assert.Contains("locked", locked.Error);
        Assert.Contains("no progress is lost", locked.Error);
        Assert.DoesNotContain("   at ", locked.Error);
        // The scene never ran: no frame was played and nothing was saved at exit.
        Assert.DoesNotContain("progress saved at exit", locked.Output);
        Assert.Equal(before, File.ReadAllBytes(Store));
    }

    /// <summary>
    /// The files go beside the data folder, not into it, so making them cannot alter the save under
    /// test.
    /// </summary>
    private string MakeFile(string name, int pageSize, IEnumerable<(string Key, string Value)> rows) =>
        SaveFile.Create(Path.Combine(_root, name), rows, pageSize);

    [Fact]
    public void Imports_that_are_not_this_games_save_are_refused_with_exit_5_and_a_valid_save_of_any_page_size_imports()
    {
        Play();
        byte[] before = File.ReadAllBytes(Store);
        var game = SaveFile.Entries(Store);
        // Genuine entry names, so that the undecryptable file gets past the check for the game's
        // own entries and fails on its values.
        string[] gameKeys = [PrefsAES.StoreKey("money"), PrefsAES.StoreKey("gem"), PrefsAES.StoreKey("made_speed_level")];
        // Each file is matched to the message it must draw. The junk file holds 20,000 values of
        // 1,000 characters, about 20 MB. It has more rows than the 12,000 that are already too
        // many in the next case, so its message also shows that size is judged before the number
        // of entries.
        var cases = new (string File, string Message)[]
        {
            (MakeFile("unknown.db", 4096, [("alpha", "1"), ("beta", "2")]), "lacks the game's own entries"),
            (MakeFile("undecryptable.db", 4096, gameKeys.Select(k => (k, "bm90IGEgY2lwaGVy"))), "do not decrypt"),
            (MakeFile("empty.db", 4096, []), "holds no entries"),
            (MakeFile("junk.db", 4096, Enumerable.Range(0, 20_000).Select(i => ($"junk{i}", new string('j', 1000)))), "MB; a save is at most"),
            (MakeFile("many.db", 4096, Enumerable.Range(0, 12_000).Select(i => ($"k{i}", "v"))), "entries; a save has at most"),
        };
        foreach (var (file, message) in cases)
        {
            var result = CrusherProcess.RunIn(Data, ["--import-save", file]);
            Assert.True(result.ExitCode == 5, $"{file}: exit {result.ExitCode} {result.Error}");
            Assert.Contains(message, result.Error);
            // Checked after each case, so a refusal that touched the save is pinned to the file
            // that caused it.
            Assert.Equal(before, File.ReadAllBytes(Store));
        }

        string paged = MakeFile("paged.db", 8192, game.Select(e => (e.Key, e.Value)));
        var import = CrusherProcess.RunIn(Data, ["--import-save", paged]);
        Assert.True(import.ExitCode == 0, import.Error);
        // Entries are compared here, not bytes, because the imported file was built with another
        // page size.
        Assert.Equal(game, SaveFile.Entries(Store));
        Play();
    }

    [SkippableFact]
    public void An_export_to_a_folder_or_an_unwritable_place_says_so_with_exit_7_and_leaves_no_partial_file()
    {
        Play();
        string folder = Path.Combine(_root, "out");
        Directory.CreateDirectory(folder);
        var toFolder = CrusherProcess.RunIn(Data, ["--export-save", folder]);
        Assert.Equal(7, toFolder.ExitCode);
        Assert.Contains("is a folder", toFolder.Error);
        // Searches the whole root, so a leftover is found in the target folder, beside it or in
        // the data folder.
        Assert.Empty(Directory.GetFiles(_root, "*.partial*", SearchOption.AllDirectories));

        // Asked only now, so the export to a folder is checked even where the rest has to be
        // skipped.
        ReadOnlyFolder.SkipUnlessPossible();
        string locked = Path.Combine(_root, "locked");
        Directory.CreateDirectory(locked);
        using (new ReadOnlyFolder(locked))
        {
            var unwritable = CrusherProcess.RunIn(Data, ["--export-save", Path.Combine(locked, "save.db")]);
            Assert.Equal(7, unwritable.ExitCode);
            Assert.Contains("cannot be written", unwritable.Error);
        }
        Assert.Empty(Directory.GetFiles(_root, "*.partial*", SearchOption.AllDirectories));
    }
}
