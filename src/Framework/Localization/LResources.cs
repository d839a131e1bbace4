using Crusher.Engine.Resources;
using Crusher.Framework.Core;

namespace Crusher.Framework.Localization;

/// <summary>Resource loading that prefers the current language's folder and falls back to the root.</summary>
public static class LResources
{
    public static object? Load(string path) => Load(path, typeof(object));

    public static object? Load(string path, Type type) =>
        UResources.Load(Localization.ConvertAssetPath(path), type) ?? UResources.Load(path, type);

    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    /// <summary>As <see cref="Load{T}(string)"/> from the packaged assets only, passing over any download.</summary>
    public static T? LoadPackaged<T>(string path) where T : class =>
        (ResManager.Ins.LoadPackaged(Localization.ConvertAssetPath(path), typeof(T)) ?? ResManager.Ins.LoadPackaged(path, typeof(T))) as T;

    public static void LoadAsync(string path, Type type, Action<object?> onDone) =>
        UResources.LoadAsync(Localization.ConvertAssetPath(path), type, found =>
        {
            if (found is not null) onDone(found);
            else UResources.LoadAsync(path, type, onDone);
        });

    public static FileRead LoadStreamingAsset(string path)
    {
        var localized = UResources.LoadStreamingAsset(Localization.ConvertAssetPath(path));
        return localized.Error is null ? localized : UResources.LoadStreamingAsset(path);
    }

    /// <summary>The name of the downloaded package a load of path reads from (the language folder's first), or null.</summary>
    public static string? PackageFor(string path) =>
        ResManager.Ins.PackageFor(Localization.ConvertAssetPath(path)) ?? ResManager.Ins.PackageFor(path);

    public static string? ReqFile(string path) => UResources.ReqFile(Localization.ConvertAssetPath(path)) ?? UResources.ReqFile(path);
}
