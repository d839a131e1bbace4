using System.Diagnostics;
using System.Globalization;

namespace Crusher.Desktop.Tests;

/// <summary>
/// Kills the real game with SIGKILL at random moments, again and again on one data folder, and checks after each
/// kill that the save is sound and that no saved value went back. CRUSHER_CRASH_TRIALS sets the number of kills
/// (20 by default; 500 for a long run), CRUSHER_CRASH_SEED replays a run.
/// </summary>
public sealed class CrashSafetyTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("crusher-crash-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // Values that only grow while the game runs untouched.
    private static readonly string[] Growing = ["online_time", "last_active_time", "destroy_count", "money", "gem"];

    [Fact]
    public void Killing_the_game_at_random_moments_never_damages_the_save_nor_moves_a_saved_value_back()
    {
        int trials = int.TryParse(Environment.GetEnvironmentVariable("CRUSHER_CRASH_TRIALS"), out int t) && t > 0 ? t : 20;
        int seed = int.TryParse(Environment.GetEnvironmentVariable("CRUSHER_CRASH_SEED"), out int s) ? s : Environment.TickCount;
        var random = new Random(seed);
        string store = Path.Combine(_dir, "prefs.db");
        var last = new Dictionary<string, double>();
        int withSave = 0;

        for (int trial = 1; trial <= trials; trial++)
        {
            string context = $"trial {trial} of {trials}, seed {seed} (CRUSHER_CRASH_SEED={seed} replays it)";
            // A third of the kills land in the first moments, where the start checks, backs up and cleans; the rest
            // reach well past the first save of play time even on a loaded machine.
            int delay = random.Next(3) == 0 ? random.Next(0, 250) : random.Next(250, 3000);
            KillAfter(delay);

            Assert.True(Directory.GetFiles(_dir, "*.damaged-*").Length == 0, $"a save was set aside after the kill at {delay} ms in {context}");
            if (!File.Exists(store)) continue;
            Assert.True(SaveFile.IntegrityCheck(store) == "ok", $"the save is damaged after the kill at {delay} ms in {context}");
            // A first start killed while it created the file leaves it without its table: nothing was saved yet.
            if (!SaveFile.HasTable(store))
            {
                Assert.True(last.Count == 0, $"the save lost its table after the kill at {delay} ms in {context}");
                continue;
            }
            var entries = SaveFile.Entries(store);
            withSave++;
            foreach (string name in Growing)
            {
                if (SaveFile.Number(entries, name) is not double value)
                {
                    Assert.False(last.ContainsKey(name), $"{name} vanished in {context}");
                    continue;
                }
                if (last.TryGetValue(name, out double before))
                    Assert.True(value >= before, $"{name} went back from {before.ToString(CultureInfo.InvariantCulture)} to {value.ToString(CultureInfo.InvariantCulture)} in {context}");
                last[name] = value;
            }
            // At most the copy the killed start was making, with its journal files: none pile up.
            Assert.True(Partials("*.partial") <= 1 && Partials("*.partial*") <= 4,
                $"{string.Join(", ", Directory.GetFiles(Path.Combine(_dir, "backups")).Select(Path.GetFileName))} in {context}");
        }

        Assert.True(withSave > 0, $"no kill left a save to check (seed {seed})");
        Assert.True(last.GetValueOrDefault("online_time") > 0, $"the runs never saved any play time (seed {seed})");
        // A clean start after all the kills: the save opens, and what killed starts left behind is gone.
        var clean = CrusherProcess.RunIn(_dir, ["--headless", "--frames", "5"]);
        Assert.Equal(0, clean.ExitCode);
        Assert.Equal(0, Partials("*.partial*"));
        Assert.True(Directory.GetFiles(Path.Combine(_dir, "backups"), "*.db").Length <= 5);
    }

    private int Partials(string pattern)
    {
        string backups = Path.Combine(_dir, "backups");
        return Directory.Exists(backups) ? Directory.GetFiles(backups, pattern).Length : 0;
    }

    private void KillAfter(int milliseconds)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "crusher.dll"), "--data-dir", _dir, "--headless", "--frames", "2000000000" })
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        process.OutputDataReceived += static (_, _) => { };
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        System.Threading.Thread.Sleep(milliseconds);
        // Process.Kill sends SIGKILL on Linux: no handler, no flush, no exit code of the game's own.
        if (!process.HasExited) process.Kill();
        process.WaitForExit();
    }
}
