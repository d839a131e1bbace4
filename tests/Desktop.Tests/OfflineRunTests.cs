using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Crusher.Desktop.Tests;

/// <summary>A played save started again with the wall clock an hour ahead (libfaketime, which .ci/run installs).</summary>
public sealed partial class OfflineRunTests(ITestOutputHelper log) : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("crusher-offline-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [SkippableFact]
    public void An_hour_after_the_bot_finished_both_tutorials_it_is_offered_the_tables_amount_and_collects_it_five_times_with_a_video()
    {
        string library = Needs.FakeTime();

        var first = CrusherProcess.RunIn(_data, ["--headless", "--autoplay", "--frames", "15000"]);
        Assert.Equal(0, first.ExitCode);
        var played = SavedGame.Read(_data);
        Assert.True(played.Vehicles[1] >= 1, "the second tutorial did not finish: " + first.Output);
        Assert.DoesNotMatch(OfferPattern(), first.Output);
        log.WriteLine(LastLine(first.Output, "autoplay:"));
        Assert.Matches(@"achievement claims [1-9]", first.Output);

        var later = CrusherProcess.RunIn(_data, ["--headless", "--autoplay", "--frames", "600"], new Dictionary<string, string?>
        {
            ["LD_PRELOAD"] = library,
            ["FAKETIME"] = "+1h",
            ["FAKETIME_DONT_FAKE_MONOTONIC"] = "1",
        });
        Assert.Equal(0, later.ExitCode);
        log.WriteLine(LastLine(later.Output, "offline:"));
        log.WriteLine(LastLine(later.Output, "autoplay:"));
        var offer = OfferPattern().Match(later.Output);
        Assert.True(offer.Success, "no offer in: " + later.Output);
        long away = long.Parse(offer.Groups[1].Value, CultureInfo.InvariantCulture);
        // An hour, plus the seconds between the two runs and up to three seconds the save trails the quit.
        Assert.InRange(away, 3600, 3600 + 120);
        double offered = double.Parse(offer.Groups[4].Value, CultureInfo.InvariantCulture);
        double baseRate = double.Parse(offer.Groups[3].Value, CultureInfo.InvariantCulture);
        float factor = float.Parse(offer.Groups[2].Value, CultureInfo.InvariantCulture);
        Assert.True(baseRate > 0);
        // The table's factor for the hour bracket, times the seconds away in float precision, times the base rate.
        Assert.Equal(baseRate * (factor * (float)away), offered, 3);
        var collected = CollectedPattern().Match(later.Output);
        Assert.True(collected.Success, later.Output);
        // The desktop host has a video ready at start: the bot watches it through the overlay, which multiplies the reward.
        Assert.Equal(offered * Crusher.Game.Boosts.OfflineDialog.VideoMultiple, double.Parse(collected.Groups[1].Value, CultureInfo.InvariantCulture), 1);
    }

    [SkippableFact]
    public void A_clock_set_back_three_days_and_restored_pays_only_the_real_absence()
    {
        string library = Needs.FakeTime();
        Dictionary<string, string?> Clock(string offset) => new()
        {
            ["LD_PRELOAD"] = library,
            ["FAKETIME"] = offset,
            ["FAKETIME_DONT_FAKE_MONOTONIC"] = "1",
        };
        SavedGame.Write(_data, ("finish_tutorial", "True"), ("finish_tutorial2", "True"), ("car1level", "1"));
        Assert.Equal(0, CrusherProcess.RunIn(_data, ["--headless", "--frames", "300"]).ExitCode);

        var back = CrusherProcess.RunIn(_data, ["--headless", "--frames", "600"], Clock("-3d"));
        Assert.Equal(0, back.ExitCode);
        Assert.DoesNotMatch(OfferPattern(), back.Output);

        // The clock restored, an hour after: the hour is paid, not the three days the clock stood back.
        var later = CrusherProcess.RunIn(_data, ["--headless", "--frames", "60"], Clock("+1h"));
        var offer = OfferPattern().Match(later.Output);
        Assert.True(offer.Success, "no offer in: " + later.Output);
        log.WriteLine(offer.Value);
        Assert.InRange(long.Parse(offer.Groups[1].Value, CultureInfo.InvariantCulture), 3600 - 30, 3600 + 120);
    }

    private static string LastLine(string output, string start) =>
        output.Split('\n').LastOrDefault(l => l.Contains(start, StringComparison.Ordinal)) ?? "";

    [GeneratedRegex(@"offline: (\d+) s away, factor ([\d.E-]+), base rate ([\d.E+-]+)/s, offered ([\d.E+-]+)")]
    private static partial Regex OfferPattern();

    [GeneratedRegex(@"offline rewards 1 \(([\d.]+)\)")]
    private static partial Regex CollectedPattern();
}
