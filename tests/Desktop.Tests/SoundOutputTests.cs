using System.Diagnostics;
using System.Globalization;
using Crusher.Engine.Storage;
using Xunit.Abstractions;

namespace Crusher.Desktop.Tests;

/// <summary>
/// The game in its window plays into a private sound server with a null output, recorded in real time
/// (.ci/run installs pulseaudio and pulseaudio-utils); each clip is then looked for in the recording.
/// </summary>
public sealed class SoundOutputTests(ITestOutputHelper log) : IDisposable
{
    // Long enough for the first vehicle to fall from the factories through the machine and be paid.
    private const int Frames = 1200;
    private readonly string _data = Directory.CreateTempSubdirectory("crusher-sound-data-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [SkippableFact]
    public void Twenty_seconds_of_autoplay_sound_the_hammers_the_cash_and_the_buttons_in_real_time()
    {
        string[] clips = ["hammer1", "hammer2", "cash", "btndown"];
        var found = Play(clips);
        // The till rings once in these seconds (the tutorial's collect), and a starved output can spoil that one
        // moment: a second run from a new save may hear it. A game that never rings it fails both.
        if (found["cash"].Count == 0)
        {
            Directory.Delete(_data, recursive: true);
            Directory.CreateDirectory(_data);
            found = Play(clips);
        }

        // The hammers sound at each end of their swing: open (hammer2) and closed (hammer1) in turn. How far apart
        // depends on the frame rate, which a loaded machine does not keep, and a starved output may spoil one.
        Assert.NotEmpty(found["hammer2"]);
        Assert.NotEmpty(found["hammer1"]);
        // Each is told from the other: never both at one moment.
        Assert.DoesNotContain(found["hammer1"], a => found["hammer2"].Any(b => Math.Abs(a - b) < 0.05));
        // Money coming in rings the till.
        Assert.NotEmpty(found["cash"]);
        // The bot's taps press the tutorial's buttons.
        Assert.NotEmpty(found["btndown"]);
    }

    [SkippableFact]
    public void The_music_plays_from_the_start()
    {
        var found = Play(["music1", "music2", "music3"]);
        // When it starts depends on how fast the machine starts the game; that it plays does not.
        Assert.NotEmpty(found.Values.SelectMany(t => t));
    }

    [SkippableFact]
    public void With_the_effects_switched_off_no_hammer_cash_or_button_sound_comes_out_while_the_music_plays()
    {
        // The switch as the settings panel leaves it in the save.
        using (var store = SqlitePreferences.Open(_data, backupOnOpen: false)) store.SetBool("sfx_on", false);

        var found = Play(["hammer1", "hammer2", "cash", "btndown", "buff", "music1", "music2", "music3"], out string output);

        // The bot pressed the tutorial's buttons as in the run with sound, and the hammers swung all along.
        var taps = System.Text.RegularExpressions.Regex.Match(output, @"finger taps (\d+)");
        Assert.True(taps.Success && int.Parse(taps.Groups[1].Value, CultureInfo.InvariantCulture) > 0, output);
        // Nothing is played at all, so no load on the machine can bring one in.
        Assert.All(new[] { "hammer1", "hammer2", "cash", "btndown", "buff" }, name => Assert.Empty(found[name]));
        Assert.NotEmpty(found["music1"].Concat(found["music2"]).Concat(found["music3"]));
    }

    /// <summary>Runs the game under autoplay into a recorded null output and returns the seconds at which each clip starts.</summary>
    private Dictionary<string, List<double>> Play(string[] clips) => Play(clips, out _);

    private Dictionary<string, List<double>> Play(string[] clips, out string output)
    {
        Needs.All(Needs.Display, Needs.SoundServer);
        using var sink = new SoundSink();
        sink.Record();
        var wall = Stopwatch.StartNew();
        CrusherProcess.Result result;
        using (var game = CrusherProcess.Start(_data, ["--autoplay", "--frames", Frames.ToString(CultureInfo.InvariantCulture)],
            new Dictionary<string, string?> { ["PULSE_SERVER"] = sink.Server }))
            result = game.WaitForExit(120);
        float[] recording = sink.Stop();
        wall.Stop();
        Assert.Equal(0, result.ExitCode);
        Assert.DoesNotContain("no audio device", result.Output);
        output = result.Output;
        // CRUSHER_SOUND_WAV=path keeps the recording to listen to.
        if (Environment.GetEnvironmentVariable("CRUSHER_SOUND_WAV") is { Length: > 0 } keep) File.Copy(sink.WavPath, keep, overwrite: true);

        // Paced by a real clock: the recording lasts as long as the run did (an unpaced sink writes far more).
        double seconds = recording.Length / (double)SoundSink.Rate;
        log.WriteLine($"recorded {seconds:0.00} s in {wall.Elapsed.TotalSeconds:0.00} s");
        Assert.InRange(seconds, 0.8 * wall.Elapsed.TotalSeconds, 1.1 * wall.Elapsed.TotalSeconds);

        var found = new Dictionary<string, List<double>>();
        var parts = clips.ToDictionary(name => name, ClipParts);
        // Every clip's opening first; the later stretches of the tunes only when no tune's opening was heard.
        for (int part = 0; part < parts.Values.Max(p => p.Count); part++)
        {
            foreach (var name in clips)
            {
                if (part >= parts[name].Count || (part > 0 && found.Any(f => IsMusic(f.Key) && f.Value.Count > 0))) continue;
                var matches = WavSamples.Find(recording, parts[name][part], MatchOf(name));
                if (part > 0 && matches.Count == 0) continue;
                log.WriteLine($"{name}: " + string.Join(", ", matches.Select(m => $"{m.At / (double)SoundSink.Rate:0.000} s ({m.Score:0.00})")));
                found[name] = matches.Select(m => m.At / (double)SoundSink.Rate).ToList();
            }
        }
        return found;
    }

    /// <summary>
    /// The parts of a clip looked for: an effect's opening; for a tune, its opening and two later stretches, since
    /// the tune's first moments can be lost while a loaded machine starts the sound stream.
    /// </summary>
    private static List<float[]> ClipParts(string name)
    {
        var parts = new List<float[]>();
        float[] clip = WavSamples.Read(Path.Combine(AppContext.BaseDirectory, "assets", "Audio", name + ".wav"));
        int start = Math.Max(Array.FindIndex(clip, s => Math.Abs(s) > 0.01f), 0);
        int length = OpeningOf(name);
        foreach (int offset in IsMusic(name) ? new[] { 0, SoundSink.Rate * 3, SoundSink.Rate * 6 } : new[] { 0 })
            if (start + offset < clip.Length)
                parts.Add(clip.AsSpan(start + offset, Math.Min(length, clip.Length - start - offset)).ToArray());
        return parts;
    }

    /// <summary>
    /// How many samples of a clip's opening are matched: a tenth of a second tells the effects apart; the music
    /// fades in and repeats its bars, so it takes a second and a half to stand out under the effects.
    /// </summary>
    internal static int OpeningOf(string name) => IsMusic(name) ? SoundSink.Rate * 3 / 2 : SoundSink.Rate / 10;

    /// <summary>The least correlation that counts as the clip: over a second and a half, chance stays far below a half.</summary>
    internal static float MatchOf(string name) => IsMusic(name) ? 0.5f : 0.8f;

    private static bool IsMusic(string name) => name.StartsWith("music", StringComparison.Ordinal);
}
