using Crusher.Engine.Core;
using Crusher.Engine.Net;
using Crusher.Engine.Resources;

namespace Crusher.Framework.Core;

/// <summary>
/// The single entry for resources and packaged data files, through the current stage's <see cref="ResManager"/>.
/// The asynchronous forms load at once and deliver on the next frame, on the main thread.
/// </summary>
public static class UResources
{
    public static string? ReqFile(string name) => ResManager.Ins.ReqFile(name);

    public static object? Load(string path) => ResManager.Ins.Load(path, typeof(object));

    public static object? Load(string path, Type type) => ResManager.Ins.Load(path, type);

    public static T? Load<T>(string path) where T : class => ResManager.Ins.Load(path, typeof(T)) as T;

    public static void LoadAsync(string path, Action<object?> onDone) => LoadAsync(path, typeof(object), onDone);

    public static void LoadAsync(string path, Type type, Action<object?> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        var loaded = Load(path, type);
        Stage.Current.Post(() => onDone(loaded));
    }

    public static void LoadAsync<T>(string path, Action<T?> onDone) where T : class
    {
        ArgumentNullException.ThrowIfNull(onDone);
        var loaded = Load<T>(path);
        Stage.Current.Post(() => onDone(loaded));
    }

    public static FileRead LoadStreamingAsset(string path) => ResManager.Ins.LoadStreamingAsset(path);

    public static void LoadStreamingAssetAsync(string path, Action<FileRead> onDone)
    {
        ArgumentNullException.ThrowIfNull(onDone);
        var read = LoadStreamingAsset(path);
        Stage.Current.Post(() => onDone(read));
    }

    /// <summary>A web picture through the cache; a fetch blocks the caller, so the game uses the asynchronous form.</summary>
    public static WebRequest LoadAsset(string dir, string url) => WebAssetCache.Load(dir, url);

    public static void LoadAssetAsync(string dir, string url, Action<WebRequest> onDone) => WebAssetCache.LoadAsync(dir, url, onDone);

    public static void SaveAsset(string dir, string url, WebRequest download) => WebAssetCache.Save(dir, url, download);

    public static bool RemoveAsset(string dir, string url) => WebAssetCache.Remove(dir, url);
}
