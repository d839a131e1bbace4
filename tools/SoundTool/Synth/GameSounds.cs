namespace Crusher.SoundTool.Synth;

/// <summary>Every clip of the game, by its resource path under the assets folder.</summary>
public static class GameSounds
{
    public static IReadOnlyList<(string Path, Func<Signal> Make)> All { get; } =
    [
        ("Audio/cash", Effects.Cash),
        ("Audio/hammer1", () => Effects.Hammer(thump: 95, ring: 430, seed: 3)),
        ("Audio/hammer2", () => Effects.Hammer(thump: 68, ring: 310, seed: 5)),
        ("Audio/btndown", Effects.ButtonDown),
        ("Audio/buff", Effects.Buff),
        ("Audio/music1", Tunes.Morning.Render),
        ("Audio/music2", Tunes.Evening.Render),
        ("Audio/music3", Tunes.Workshop.Render),
    ];

    /// <summary>Writes every clip as a WAV file under the assets folder; returns the files written.</summary>
    public static List<string> WriteAll(string assetsRoot)
    {
        var written = new List<string>();
        foreach (var (path, make) in All)
        {
            string file = Path.Combine(assetsRoot, path + ".wav");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, WavFile.Encode(make()));
            written.Add(file);
        }
        return written;
    }
}
