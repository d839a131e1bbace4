using Crusher.Framework.Json;

namespace Crusher.Framework.Prefs;

/// <summary>
/// A key and vector pair read from a packaged asset of the build ("{name}.json" with "key" and "iv").
/// Only packaged files count: a downloaded patch never replaces a key.
/// </summary>
internal sealed record KeyAsset(string Key, string Iv)
{
    private static readonly Dictionary<string, KeyAsset> Loaded = [];
    private static readonly object Gate = new();

    /// <summary>The folder the key assets are read from: the build output's assets.</summary>
    private static readonly string Directory = Path.Combine(AppContext.BaseDirectory, "assets");

    public static KeyAsset Load(string name)
    {
        lock (Gate)
        {
            string path = Path.Combine(Directory, name + ".json");
            if (Loaded.TryGetValue(path, out var cached)) return cached;
            if (!File.Exists(path)) throw new FileNotFoundException($"key asset \"{name}\" is missing from the build", path);
            var json = JObject.Parse(File.ReadAllText(path)) ?? throw new InvalidDataException($"key asset \"{name}\" is not a JSON object");
            var asset = new KeyAsset(json["key"].AsString(), json["iv"].AsString());
            Loaded[path] = asset;
            return asset;
        }
    }
}
