/*
 * Moves a save between two data folders through the program's export and import options, and
 * checks that a file that is no save is turned away. Each step is a separate process, so only the
 * files under the temporary root carry state from one to the next.
 */
namespace Crusher.Desktop.Tests;

public sealed class SaveCommandTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("crusher-save-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_headless_run_saves_into_the_data_directory_and_the_save_moves_by_export_and_import()
    {
        string first = Path.Combine(_root, "first");
        Assert.Equal(0, CrusherProcess.RunIn(first, ["--headless", "--frames", "10"]).ExitCode);
        Assert.True(File.Exists(Path.Combine(first, "prefs.db")));
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(first, "backups")));

        string file = Path.Combine(_root, "exported.save");
        var export = CrusherProcess.RunIn(first, ["--export-save", file]);
        Assert.Equal(0, export.ExitCode);
        Assert.Contains("entries) was written", export.Output);

        string second = Path.Combine(_root, "second");
        var import = CrusherProcess.RunIn(second, ["--import-save", file]);
        Assert.Equal(0, import.ExitCode);
        var again = CrusherProcess.RunIn(second, ["--export-save", Path.Combine(_root, "again.save")]);
        // Cuts from the first opening bracket up to, but not including, the closing one, so "(12
        // entries) was written" gives "(12 entries".
        string Entries(string output) => output[output.IndexOf('(')..output.IndexOf(')')];
        Assert.Equal(Entries(export.Output), Entries(again.Output));
        // Two empty saves would also have equal counts, so the first must hold something.
        Assert.DoesNotContain("(0 entries", export.Output);
    }

    [Fact]
    public void A_file_that_is_not_a_save_is_refused_and_replaces_nothing()
    {
        string data = Path.Combine(_root, "data");
        Assert.Equal(0, CrusherProcess.RunIn(data, ["--headless", "--frames", "5"]).ExitCode);
        byte[] before = File.ReadAllBytes(Path.Combine(data, "prefs.db"));
        string bogus = Path.Combine(_root, "bogus.save");
        File.WriteAllText(bogus, "{ not a save }");

        var result = CrusherProcess.RunIn(data, ["--import-save", bogus]);
        Assert.Equal(5, result.ExitCode);
        Assert.Contains("nothing was replaced", result.Error);
        // The bytes are compared, not the entries, so even a rewrite with equal content would
        // fail.
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(data, "prefs.db")));
    }
}
