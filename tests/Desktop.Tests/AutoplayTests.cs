using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Crusher.Desktop.Tests;

public sealed partial class AutoplayTests(ITestOutputHelper log) : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("crusher-autoplay-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    // From an empty save through both tutorials. About 20 s of machine time for 20 minutes of play, and a few more for the second run.
    [Fact]
    public void Twenty_minutes_of_autoplay_own_three_kinds_and_a_second_run_goes_on_from_there()
    {
        // With the desktop host's videos the bot also buys fire and super minutes, whose extra vehicles make the
        // simulation about twice as heavy: a loaded machine needs more than the default two minutes.
        var first = CrusherProcess.RunIn(_data, ["--headless", "--autoplay", "--frames", "72000"], timeoutSeconds: 360);
        Assert.Equal(0, first.ExitCode);
        var summary = Summary(first.Output);
        log.WriteLine(summary.Line);
        var afterFirst = SavedGame.Read(_data);
        Assert.True(afterFirst.Kinds >= 3, summary.Line);
        // The line tells what the save holds, and each purchase it counts raised one level.
        Assert.Equal(afterFirst.Kinds, summary.Kinds);
        Assert.Equal(string.Join(' ', afterFirst.Vehicles), summary.VehicleLevels);
        Assert.Equal(string.Join(' ', afterFirst.Components), summary.ComponentLevels);
        // The tutorial unlocks vehicles 1 and 2 itself.
        Assert.Equal(afterFirst.LevelSum - 7 - 2, summary.Purchases);
        // The boosts, used as a player would: bursts on the buff button, the free fire and super minutes, luck tools.
        var boosts = BoostPattern().Match(summary.Line);
        Assert.True(boosts.Success, summary.Line);
        Assert.True(int.Parse(boosts.Groups[1].Value) > 0, summary.Line);
        // The first fire and super minutes are free; the desktop host's videos pay for more.
        Assert.True(int.Parse(boosts.Groups[2].Value) >= 1, summary.Line);
        Assert.True(int.Parse(boosts.Groups[3].Value) >= 1, summary.Line);
        Assert.True(int.Parse(boosts.Groups[4].Value) > 0, summary.Line);

        // Three minutes: this far on, the bot saves a while for the next level before it buys.
        var second = CrusherProcess.RunIn(_data, ["--headless", "--autoplay", "--frames", "10800"]);
        Assert.Equal(0, second.ExitCode);
        var next = Summary(second.Output);
        log.WriteLine(next.Line);
        var afterSecond = SavedGame.Read(_data);
        for (int i = 0; i < 15; i++) Assert.True(afterSecond.Vehicles[i] >= afterFirst.Vehicles[i], next.Line);
        for (int i = 0; i < 7; i++) Assert.True(afterSecond.Components[i] >= afterFirst.Components[i], next.Line);
        Assert.Equal(afterFirst.LevelSum + next.Purchases, afterSecond.LevelSum);
        // Play goes on: it buys, or (saving for a vehicle it cannot afford yet) its money grows.
        Assert.True(next.Purchases > 0 || Money(next.Line) > Money(summary.Line), next.Line);
    }

    private static double Money(string line) =>
        double.Parse(Regex.Match(line, @", money ([\d.]+),").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);

    private sealed record SummaryLine(string Line, int Kinds, string VehicleLevels, string ComponentLevels, int Purchases);

    private static SummaryLine Summary(string output)
    {
        var m = SummaryPattern().Match(output);
        Assert.True(m.Success, "no summary line in: " + output);
        return new SummaryLine(m.Value, int.Parse(m.Groups[1].Value), m.Groups[2].Value, m.Groups[3].Value, int.Parse(m.Groups[4].Value));
    }

    [GeneratedRegex(@"autoplay: .*kinds owned (\d+), vehicle levels ([\d ]+), component levels ([\d ]+), purchases (\d+).*")]
    private static partial Regex SummaryPattern();

    [GeneratedRegex(@"buff taps (\d+), fire uses (\d+), super uses (\d+), luck tools (\d+)")]
    private static partial Regex BoostPattern();
}
