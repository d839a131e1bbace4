using System.Reflection;
using Crusher.Engine.Core;
using Crusher.Game.Framework.Core;
using Crusher.Game.Framework.GameCenter;
using Crusher.Game.Framework.Json;
using Crusher.Game.Framework.Prefs;
using Crusher.Game.Framework.Update;

namespace Crusher.Game.Services;

/// <summary>
/// Brings the game online at start until the client hub takes this over: the game-center session and one
/// update check whose patches are downloaded in the background and take effect at the next start. Nothing
/// waits on either; with no server the requests fail quietly and the game plays on.
/// </summary>
public sealed class OnlineStart : IUpdateListener
{
    /// <summary>The plain preference holding this device's id.</summary>
    public const string UDID_KEY = "UDID";

    private readonly UpdateManager _updates;

    private OnlineStart(UpdateManager updates) => _updates = updates;

    public static void Run(Stage stage)
    {
        var settings = ServiceAddresses.Current;
        var identity = new DesktopIdentity(settings.GameCenterAppId, DeviceId());
        ZelkGameCenter.Init(identity);

        var updates = UpdateManager.For(stage);
        updates.Init(settings.VersionCode);
        var custom = new JObject { ["appId"] = identity.AppID, ["pkgType"] = identity.PkgType, ["udid"] = identity.UDID };
        updates.CheckUpdate(ZelkGameCenter.CheckUpdateURL, custom, new OnlineStart(updates));
    }

    /// <summary>A random id made once per data directory.</summary>
    private static string DeviceId()
    {
        string? id = PrefsAES.Store.GetString(UDID_KEY);
        if (string.IsNullOrEmpty(id))
        {
            id = Guid.NewGuid().ToString("N");
            PrefsAES.Store.SetString(UDID_KEY, id);
        }
        return id;
    }

    public void OnPassUpdate() => Log.Info("[OnlineStart] no update needed");
    public void OnFindMainUpdate(string info) => Log.Info("[OnlineStart] a new full package is available: " + info);

    public void OnFindPatchUpdate(string? info, float size)
    {
        Log.Info($"Find patch: {info}, {size}");
        _updates.GotoPatchUpdate();
    }

    public void OnPatchDownloadProgress(string patchName, float currentProgress, int currentPatch, int totalPatch) { }
    public void OnPatchDownloadFail(string error) => Log.Error("热更新出错: " + error);
    public void OnPatchDownloadFinish() => Log.Info("[OnlineStart] patches downloaded; they apply at the next start");
    public void OnVerifyStart() { }
    public void OnVerifyFail() { }
    public void OnVerifySuccess() { }
    public void OnError(string error) => Log.Error("热更新出错: " + error);

    private sealed class DesktopIdentity(string appId, string udid) : ZelkGameConfig
    {
        public string AppID { get; } = appId;
        public string UDID { get; } = udid;
        public string PkgType => "desktop";
        public string PkgVersion { get; } = typeof(OnlineStart).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "1.0.0";

        public JObject DeviceInfo { get; } = new()
        {
            ["os"] = Environment.OSVersion.VersionString,
            ["runtime"] = Environment.Version.ToString(),
            ["lang"] = System.Globalization.CultureInfo.CurrentUICulture.Name,
        };
    }
}
