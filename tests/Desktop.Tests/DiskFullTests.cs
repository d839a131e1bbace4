using System.Diagnostics;
using System.Threading;

namespace Crusher.Desktop.Tests;

/// <summary>
/// The real game on a real small disk: a tmpfs mounted for the test. Mounting needs root (CI runs as root or with
/// sudo); where it is not allowed these tests report themselves skipped, saying why.
/// </summary>
public sealed class DiskFullTests : IDisposable
{
    private const int SIGTERM = 15;

    private readonly string _mount = Directory.CreateTempSubdirectory("crusher-full-").FullName;
    private bool _mounted;

    private string Data => Path.Combine(_mount, "data");
    private string Store => Path.Combine(Data, "prefs.db");
    private string Filler => Path.Combine(_mount, "filler");

    private void Mount(string size)
    {
        Needs.RightToMount();
        Assert.Equal(0, Run("mount", "-t", "tmpfs", "-o", $"size={size}", "tmpfs", _mount));
        _mounted = true;
    }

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

    /// <summary>Fills the disk until at most <paramref name="leaveBytes"/> are free.</summary>
    private void FillDisk(long leaveBytes = 0)
    {
        using var filler = new FileStream(Filler, FileMode.Append);
        var block = new byte[4096];
        try
        {
            while (new DriveInfo(_mount).AvailableFreeSpace > leaveBytes + block.Length) filler.Write(block);
            if (leaveBytes == 0) while (true) filler.Write(block);
            filler.Flush();
        }
        catch (IOException)
        {
            // The disk is full.
        }
    }

    [SkippableFact]
    public void A_disk_full_at_start_is_refused_as_a_full_disk_and_the_save_is_left_as_it_was()
    {
        Mount("2m");
        Assert.Equal(0, CrusherProcess.RunIn(Data, ["--headless", "--frames", "300"]).ExitCode);
        var before = SaveFile.Entries(Store);

        FillDisk();
        var refused = CrusherProcess.RunIn(Data, ["--headless", "--frames", "60"]);
        Assert.Equal(6, refused.ExitCode);
        Assert.Contains("disk is full", refused.Error);
        Assert.DoesNotContain("disk reported an error", refused.Error);
        Assert.Equal(before, SaveFile.Entries(Store));
        Assert.Empty(Directory.GetFiles(Data, "*.damaged-*"));
    }

    [SkippableFact]
    public void With_one_megabyte_free_the_game_plays_and_saves_to_the_end()
    {
        Mount("8m");
        SavedGame.FirstTutorialDone(Data);
        FillDisk(leaveBytes: 1024 * 1024);
        var played = CrusherProcess.RunIn(Data, ["--headless", "--autoplay", "--frames", "20000"]);

        string log = played.Output + played.Error;
        Assert.True(played.ExitCode == 0, log);
        Assert.DoesNotContain("saving fails", log);
        Assert.DoesNotContain("   at ", log);
        // Should the analytics fill the rest, they say so in one line, not one a line.
        Assert.True(Lines(log, "[StatLog] analytics line not written") <= 1, log);
        var exit = ExitLines.Saved(played.Output);
        var saved = SavedGame.Read(Data);
        Assert.True(saved.LevelSum > 8, "the autoplay bought nothing: " + log);
        Assert.Equal(exit.Money, saved.Money);
        Assert.Equal(exit.PlayTime, saved.OnlineTime);
    }

    [SkippableFact]
    public void A_disk_that_fills_during_play_loses_nothing_already_saved_and_the_exit_says_what_the_save_holds()
    {
        Mount("8m");
        SavedGame.FirstTutorialDone(Data, ownVehicle1: true);
        FillDisk(leaveBytes: 1024 * 1024);
        CrusherProcess.Result result;
        double savedBefore;
        using (var run = CrusherProcess.Start(Data, ["--headless", "--frames", "2000000000"]))
        {
            Assert.True(run.WaitForOutput("SafeArea", 60), run.Output);
            Thread.Sleep(1500);
            savedBefore = SaveFile.Number(SaveFile.Entries(Store), "online_time") ?? 0;
            FillDisk();
            Thread.Sleep(4000);
            run.Signal(SIGTERM);
            result = run.WaitForExit(60);
        }
        string log = result.Output + result.Error;
        Assert.DoesNotContain("   at ", log);
        Assert.True(Lines(log, "saving fails") <= 1, log);
        // The game has ended: room again, so that reading the save back (which opens it as the game does) can test a write.
        File.Delete(Filler);
        Assert.Equal("ok", SaveFile.IntegrityCheck(Store));
        var saved = SavedGame.Read(Data);
        Assert.True(saved.OnlineTime >= savedBefore, $"play time went back from {savedBefore} to {saved.OnlineTime}");
        if (result.ExitCode == 0)
        {
            var exit = ExitLines.Saved(result.Output);
            Assert.Equal(exit.PlayTime, saved.OnlineTime);
            Assert.Equal(exit.Pool, saved.Pool);
        }
        else
        {
            // Not everything fit: the line says so and names what the file keeps, which is what it holds.
            Assert.True(result.ExitCode == 8, log);
            Assert.DoesNotContain("progress saved at exit", log);
            Assert.Equal(saved.OnlineTime, ExitLines.Kept(log).PlayTime);
        }

        var again = CrusherProcess.RunIn(Data, ["--headless", "--frames", "30"]);
        Assert.True(again.ExitCode == 0, again.Output + again.Error);
        Assert.Empty(Directory.GetFiles(Data, "*.damaged-*"));
    }

    private static int Lines(string log, string text) => log.Split('\n').Count(l => l.Contains(text, StringComparison.Ordinal));
}
