using Crusher.Engine.Audio;

namespace Crusher.Engine.Resources;

/// <summary>
/// The loaders of one resource store, keyed by the type they make. A request for a type is served by the
/// loaders of that type (or of a derived one), tried in registration order and, within one, by extension order.
/// </summary>
public sealed class ResourceLoaders
{
    private readonly List<ResourceLoader> _loaders = [];

    public int Count => _loaders.Count;
    public ResourceLoader this[int index] => _loaders[index];

    /// <summary>Texts and data (.txt, .json, .bytes, .csv), PNG pictures and WAV or Ogg sounds.</summary>
    public static ResourceLoaders CreateDefault()
    {
        var loaders = new ResourceLoaders();
        loaders.Register([".txt", ".json", ".bytes", ".csv"], static (name, bytes) => new TextResource(name, bytes));
        loaders.Register([".png"], ImageResource.FromPng);
        loaders.Register([".wav", ".ogg"], SoundClip.FromBytes);
        return loaders;
    }

    /// <summary>Adds a loader for T; a loader registered later for the same type is tried after the earlier ones.</summary>
    public void Register<T>(IReadOnlyList<string> extensions, Func<string, byte[], T> load) where T : class =>
        _loaders.Add(new ResourceLoader(typeof(T), extensions, (name, bytes) => load(name, bytes)));

    /// <summary>The loader serving <paramref name="requested"/> for a file extension, or null.</summary>
    public ResourceLoader? ForExtension(string extension, Type requested)
    {
        foreach (var loader in _loaders)
        {
            if (!loader.Serves(requested)) continue;
            foreach (var e in loader.Extensions)
                if (string.Equals(e, extension, StringComparison.OrdinalIgnoreCase)) return loader;
        }
        return null;
    }
}
