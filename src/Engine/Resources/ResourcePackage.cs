using System.IO.Compression;
using Crusher.Engine.Core;

namespace Crusher.Engine.Resources;

/// <summary>
/// A resource package: a ZIP archive whose root entries are asset files named "name.extension" ("Bg.png").
/// Opened for one load and released at once; only the asset asked for is read, into memory.
/// </summary>
public static class ResourcePackage
{
    /// <summary>The named asset as the requested type, or null when the package lacks it or cannot be read (logged).</summary>
    public static object? LoadAsset(string packageFile, string assetName, Type type, ResourceLoaders loaders)
    {
        try
        {
            using var archive = ZipFile.OpenRead(packageFile);
            for (int i = 0; i < loaders.Count; i++)
            {
                var loader = loaders[i];
                if (!loader.Serves(type)) continue;
                foreach (var extension in loader.Extensions)
                {
                    var entry = archive.GetEntry(assetName + extension);
                    if (entry is null) continue;
                    return loader.Load(assetName, ReadEntry(entry));
                }
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"resource package {packageFile} cannot be read: {e.Message}");
            return null;
        }
    }

    private static byte[] ReadEntry(ZipArchiveEntry entry)
    {
        using var stream = entry.Open();
        using var buffer = new MemoryStream((int)Math.Min(entry.Length, 1 << 24));
        stream.CopyTo(buffer);
        return buffer.ToArray();
    }
}
