using System.Globalization;
using System.Text;
using Crusher.Engine.Core;
using Crusher.Engine.Net;
using Crusher.Engine.Storage;

namespace Crusher.Framework.Core;

/// <summary>
/// The cache of pictures fetched from the web. The file of (dir, url) is dir followed directly by the decimal
/// FNV-1a hash of the address; a relative dir lies under the per-user data directory.
/// </summary>
public static class WebAssetCache
{
    /// <summary>The cache file of an address, whether or not it exists.</summary>
    public static string FilePath(string dir, string url)
    {
        ArgumentNullException.ThrowIfNull(dir);
        ArgumentNullException.ThrowIfNull(url);
        string folder = Path.IsPathRooted(dir) ? dir : Path.Combine(UserDataPaths.Root, dir);
        return folder + Hash(url).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>64-bit FNV-1a of the address's UTF-8 bytes: the same on every run and machine.</summary>
    public static ulong Hash(string url)
    {
        ulong hash = 14695981039346656037UL;
        foreach (byte b in Encoding.UTF8.GetBytes(url))
        {
            hash ^= b;
            hash *= 1099511628211UL;
        }
        return hash;
    }

    /// <summary>The cached picture, or a fetch of the address that the calling thread waits for (at most the time-out).</summary>
    public static WebRequest Load(string dir, string url)
    {
        if (TryReadCached(dir, url) is { } cached) return cached;
        var request = WebRequest.Get(url);
        if (request.WaitFor(TimeSpan.FromSeconds(HttpManager.DEFAUT_TIMEOUT))) return request;
        request.Abort();
        return WebRequest.Completed(url, [], HttpManager.TIMEOUT_ERROR);
    }

    /// <summary>The cached picture on the next frame, or the fetch of the address when it finishes.</summary>
    public static void LoadAsync(string dir, string url, Action<WebRequest> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        if (TryReadCached(dir, url) is { } cached)
        {
            Stage.Current.Post(() => onDone(cached));
            return;
        }
        HttpManager.SimpleGet(url, (_, request) => onDone(request));
    }

    /// <summary>Writes a finished download to the cache unless its file exists already; failures are logged.</summary>
    public static void Save(string dir, string url, WebRequest download)
    {
        ArgumentNullException.ThrowIfNull(download);
        if (!download.IsDone || download.Error.Length > 0) return;
        string file = FilePath(dir, url);
        if (File.Exists(file)) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            string temporary = file + ".part";
            File.WriteAllBytes(temporary, download.Data);
            File.Move(temporary, file, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"web picture {url} not cached: {e.Message}");
        }
    }

    /// <summary>Deletes the cache file when present, ignoring failures; always true.</summary>
    public static bool Remove(string dir, string url)
    {
        try
        {
            File.Delete(FilePath(dir, url));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"web picture {url} not removed: {e.Message}");
        }
        return true;
    }

    private static WebRequest? TryReadCached(string dir, string url)
    {
        string file = FilePath(dir, url);
        if (!File.Exists(file)) return null;
        try
        {
            return WebRequest.Completed(url, File.ReadAllBytes(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"web picture cache {file} unreadable: {e.Message}");
            return null;
        }
    }
}
