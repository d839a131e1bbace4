using Crusher.Engine.Core;

namespace Crusher.Engine.Resources;

/// <summary>
/// The packaged assets: a folder of plain files. A resource path names a file without its extension
/// ("Audio/cash" is Audio/cash.wav or Audio/cash.ogg); a data file path names the file itself ("Config.json").
/// </summary>
public sealed class AssetFolder
{
    public AssetFolder(string root)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        Root = Path.GetFullPath(root);
    }

    /// <summary>The assets folder beside the program.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "assets");

    public string Root { get; }

    /// <summary>The file a resource path stands for, with the loader of its extension; null when there is none.</summary>
    public string? Resolve(string path, Type type, ResourceLoaders loaders, out ResourceLoader? loader)
    {
        string basePath = Path.Combine(Root, path);
        for (int i = 0; i < loaders.Count; i++)
        {
            var candidate = loaders[i];
            if (!candidate.Serves(type)) continue;
            foreach (var extension in candidate.Extensions)
            {
                string file = basePath + extension;
                if (!File.Exists(file)) continue;
                loader = candidate;
                return file;
            }
        }
        loader = null;
        return null;
    }

    /// <summary>The resource at a path as the requested type, or null when missing or unreadable (logged).</summary>
    public object? Load(string path, Type type, ResourceLoaders loaders)
    {
        string? file = Resolve(path, type, loaders, out var loader);
        if (file is null) return null;
        try
        {
            return loader!.Load(Path.GetFileName(path), File.ReadAllBytes(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"resource {path} cannot be loaded from {file}: {e.Message}");
            return null;
        }
    }

    /// <summary>Reads the packaged data file at a path.</summary>
    public FileRead Read(string path) => FileRead.From(Path.Combine(Root, path));
}
