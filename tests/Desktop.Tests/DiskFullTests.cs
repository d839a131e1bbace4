/*
 * Runs the game as a child process with its data folder on a 2 MB tmpfs that the constructor
 * mounts. The test plays once to make a save, fills the disk and expects a refused start, then
 * fills it again under a running game and frees it. FillDisk and deleting the filler file turn the
 * fault on and off, and the save's entries are read back to see what survived. Dispose unmounts
 * the folder before deleting it.
 */
using System.Diagnostics;

namespace Crusher.Desktop.Tests;

/// <summary>
/// The real game on a real full disk: a small tmpfs mounted for the test. Mounting needs root; as an ordinary
/// user these tests return at once (the same faults are covered in-process by a store whose writes fail).
/// </summary>
public sealed class DiskFullTests : IDisposable
{
    private readonly string _mount = Directory.CreateTempSubdirectory("crusher-full-").FullName;
    private readonly bool _mounted;

    public DiskFullTests()
    {
        // The order of the operands matters: mount is tried only for root, and a non-zero exit
        // leaves the flag false, so the test returns early and Dispose skips umount.
        _mounted = Environment.UserName == "root" && Run("mount", "-t", "tmpfs", "-o", "size=2m", "tmpfs", _mount) == 0;
    }

    private string Data => Path.Combine(_mount, "data");
    private string Filler => Path.Combine(_mount, "filler");

    public void Dispose()
    {
        if (_mounted) Run("umount", _mount);
        Directory.Delete(_mount, recursive: true);
    }

    private static int Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (string a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode;
    }

    /// <summary>
    /// Writes 4096-byte blocks until an IOException reports no space, at most 512 blocks on the 2
    /// MB mount. The file stays behind and holds the space until the caller deletes it.
    /// </summary>
    private void FillDisk()
    {
        using var filler = new FileStream(Filler, FileMode.Create);
        var block = new byte[4096];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException)
        {
            // The disk is full.
        }
    }

    [Fact]
    public void A_disk_full_at_start_refuses_the_save_and_a_disk_full_during_play_loses_nothing_once_space_returns()
    {
        if (!_mounted) return;
        Assert.Equal(0, CrusherProcess.RunIn(Data, ["--headless", "--frames", "300"]).ExitCode);
        var before = SaveFile.Entries(Path.Combine(Data, "prefs.db"));

        FillDisk();
        var refused = CrusherProcess.RunIn(Data, ["--headless", "--frames", "60"]);
        Assert.Equal(6, refused.ExitCode);
        Assert.Contains("disk is full", refused.Error);
        Assert.Equal(before, SaveFile.Entries(Path.Combine(Data, "prefs.db")));
        // A full disk must not be taken for a damaged save that gets set aside.
        Assert.Empty(Directory.GetFiles(Data, "*.damaged-*"));
        File.Delete(Filler);

        // Fill the disk while the game plays, free it again, and see every value written once it can.
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "crusher.dll"), "--data-dir", Data, "--headless", "--frames", "2000000000" })
            info.ArgumentList.Add(a);
        using var game = Process.Start(info)!;
        var output = game.StandardOutput.ReadToEndAsync();
        var error = game.StandardError.ReadToEndAsync();
        System.Threading.Thread.Sleep(1500);
        FillDisk();
        System.Threading.Thread.Sleep(1500);
        // If the entry is missing this is null, and the comparison at the end is then false, which
        // fails the test.
        double? during = SaveFile.Number(SaveFile.Entries(Path.Combine(Data, "prefs.db")), "online_time");
        File.Delete(Filler);
        System.Threading.Thread.Sleep(5000);
        // Kill gives the game no chance to save on exit, so the larger online_time checked below
        // must have been written while it was still playing.
        game.Kill();
        game.WaitForExit();

        string log = output.Result + error.Result;
        Assert.Single(log.Split('\n'), l => l.Contains("saving fails: the disk is full", StringComparison.Ordinal));
        Assert.Contains("saving works again", log);
        Assert.DoesNotContain("   at ", log);
        Assert.Equal("ok", SaveFile.IntegrityCheck(Path.Combine(Data, "prefs.db")));
        Assert.True(SaveFile.Number(SaveFile.Entries(Path.Combine(Data, "prefs.db")), "online_time") > during);
    }
}
