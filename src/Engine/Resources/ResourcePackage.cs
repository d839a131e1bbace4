using System.IO.Compression;
using Crusher.Engine.Core;

namespace Crusher.Engine.Resources;

/// <summary>
/// A resource package: a ZIP archive whose root entries are asset files named "name.extension" ("Bg.png").
/// Opened for one load and released at once; only the asset asked for is read, once, into memory. A package
/// whose entries would inflate past the limits (a download may be hostile) is refused before or while reading.
/// </summary>
public static class ResourcePackage
{
    /// <summary>The largest asset a package may hold, inflated.</summary>
    public const long MaxEntryBytes = 64L * 1024 * 1024;

    /// <summary>The largest total of all a package's entries, inflated, as their headers declare.</summary>
    public const long MaxTotalBytes = 512L * 1024 * 1024;

    /// <summary>The most entries a package may hold.</summary>
    public const int MaxEntries = 10_000;

    /// <summary>The named asset as the requested type, or null when the package lacks it or cannot be read (logged).</summary>
    public static object? LoadAsset(string packageFile, string assetName, Type type, ResourceLoaders loaders) =>
        LoadAsset(packageFile, assetName, type, loaders, out _);

    /// <summary>As <see cref="LoadAsset(string, string, Type, ResourceLoaders)"/>; <paramref name="readable"/> is false when the package could not be read.</summary>
    public static object? LoadAsset(string packageFile, string assetName, Type type, ResourceLoaders loaders, out bool readable)
    {
        readable = true;
        try
        {
            long size = new FileInfo(packageFile).Length;
            if (size > MaxTotalBytes) throw new InvalidDataException($"it is {size} bytes (at most {MaxTotalBytes})");
            using var archive = ZipFile.OpenRead(packageFile);
            CheckTotals(archive);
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
            Log.Error($"resource package {packageFile} cannot be read, so it is ignored: {e.Message}");
            readable = false;
            return null;
        }
    }

    /// <summary>Throws <see cref="InvalidDataException"/> when the entries' count or declared sizes pass the limits.</summary>
    public static void CheckTotals(ZipArchive archive)
    {
        var entries = archive.Entries;
        if (entries.Count > MaxEntries) throw new InvalidDataException($"it holds {entries.Count} entries (at most {MaxEntries})");
        long total = 0;
        foreach (var entry in entries)
        {
            if (entry.Length > MaxEntryBytes) throw new InvalidDataException($"\"{entry.FullName}\" inflates to {entry.Length} bytes (at most {MaxEntryBytes})");
            total += entry.Length;
            if (total > MaxTotalBytes) throw new InvalidDataException($"its entries inflate to more than {MaxTotalBytes} bytes");
        }
    }

    /// <summary>
    /// The entry's bytes, read once. Its header's size is not trusted: reading stops with
    /// <see cref="InvalidDataException"/> at the first byte past the declared size or <see cref="MaxEntryBytes"/>.
    /// </summary>
    public static byte[] ReadEntry(ZipArchiveEntry entry)
    {
        long limit = Math.Min(entry.Length, MaxEntryBytes);
        if (entry.Length > MaxEntryBytes) throw new InvalidDataException($"\"{entry.FullName}\" inflates to {entry.Length} bytes (at most {MaxEntryBytes})");
        var bytes = new byte[limit];
        using var stream = entry.Open();
        int read = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
        if (read < bytes.Length) throw new InvalidDataException($"\"{entry.FullName}\" is shorter than its header says");
        if (stream.ReadByte() >= 0) throw new InvalidDataException($"\"{entry.FullName}\" inflates past the size its header says");
        return bytes;
    }
}
