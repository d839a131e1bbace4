using Crusher.Engine.Core;
using Crusher.Framework.Json;
using Crusher.Framework.Prefs;

namespace Crusher.Game.Services;

/// <summary>
/// The host bridge: every platform service is one call of a host method, and the host's answers come back
/// as JSON objects through the pending request ids. The host is the one the program placed on the stage.
/// </summary>
public sealed class NativeModule : BaseModule
{
    public const string ZERO_DEVICE_ID = "00000000-0000-0000-0000-000000000000";

    private string _deviceID = "";
    private readonly Stage _stage;

    public NativeModule() : this(Stage.Current) { }

    public NativeModule(Stage stage) => _stage = stage;

    public NativeCallbacks? nativeDelegate { get; private set; }

    private NativePlugin Ins => _stage.Service<NativePlugin>() ?? throw new InvalidOperationException("no platform host has been placed on the stage");

    public void Init(Action cb)
    {
        nativeDelegate = new NativeCallbacks(_stage.ServiceOrAdd<RequestIds>().Last);
        Ins.SetCallback(new HostDelegate(this));
        Ins.Init(nativeDelegate.WrapCallback(answer =>
        {
            var client = Client.InsOrNull;
            client?.Config.SetNativeConfig(answer?["Config"] as JObject ?? new JObject());
            client?.Login?.SetLoginData(answer?["LoginData"] as JObject);
            cb();
        }));
    }

    public void Ready() { }

    public void Destroy()
    {
        if (nativeDelegate is not null) _stage.ServiceOrAdd<RequestIds>().Last = nativeDelegate.LastID;
    }

    /// <summary>The stage's request ids outlive a hub: the host answers each id once in a run, restarts included.</summary>
    private sealed class RequestIds
    {
        public int Last;
    }

    /// <summary>The id kept in the secure preferences; made once from the host's id (or a new one when the host has none).</summary>
    public string GetDeviceID()
    {
        if (_deviceID.Length > 0) return _deviceID;
        string stored = PrefsAES.GetString(Defines.SettingUDID, "") ?? "";
        if (stored.Length > 0) return _deviceID = stored;
        // Earlier builds kept the id as a plain preference; the same install keeps its id.
        string earlier = PrefsAES.Store.GetString(Defines.SettingUDID) ?? "";
        if (earlier.Length > 0)
        {
            PrefsAES.SetString(Defines.SettingUDID, earlier);
            return _deviceID = earlier;
        }
        string id = (Ins.GetDeviceID() ?? "").Replace(" ", "", StringComparison.Ordinal);
        if (id.Length == 0 || id == ZERO_DEVICE_ID) id = Guid.NewGuid().ToString();
        PrefsAES.SetString(Defines.SettingUDID, id);
        return _deviceID = id;
    }

    public string GetStatAppID() => Ins.GetStatAppID() ?? "";
    public string GetChannelName() => Ins.GetChannelName() ?? "";
    public string GetPkgType() => Ins.GetPkgType() ?? "";
    public JObject GetDeviceInfo() => JToken.OptParse(Ins.GetDeviceInfo(), null) as JObject ?? new JObject();

    public void Login(JObject? ext, Action<JObject?>? cb) => Ins.Login(ext?.ToString() ?? "{}", Wrap(cb));
    public void Logout() => Ins.Logout();
    public void Order(JObject info, Action<JObject?>? cb) => Ins.Order(info.ToString(), Wrap(cb));
    public void Restore(JObject info, Action<JObject?>? cb) => Ins.Restore(info.ToString(), Wrap(cb));
    public void OpenUserCenter() => Ins.OpenUserCenter();

    /// <summary>A television has no browser to open: there the address is shown as a QR code instead.</summary>
    public void OpenNativeView(string url)
    {
        if (Client.Ins.Config.TVMode) QRCodeDialog.Show(url);
        else Ins.OpenWebView(url);
    }

    public void Review() => Ins.Review();
    public void InitAds() => Ins.InitAds();
    public bool IsVideoAdsReady(string placement) => Ins.IsVideoAdsReady(placement);

    public void ShowVideoAds(string placement, Action<JObject?>? start, Action<JObject?>? finish) =>
        Ins.ShowVideoAds(placement, Wrap(start), Wrap(finish));

    public void ShowInterAds(string placement, Action<JObject?>? start, Action<JObject?>? finish) =>
        Ins.ShowInterAds(placement, Wrap(start), Wrap(finish));

    public void ShowBannerAds(string placement) { }
    public void HideBannerAds() => Ins.HideBannerAds();
    public void ShowNativeAds(string placement, string info) => Ins.ShowNativeAds(placement, info);
    public void HideNativeAds() => Ins.HideNativeAds();
    public void ShowFloatAds(string placement, string info) => Ins.ShowFloatAds(placement, info);
    public void HideFloatAds() => Ins.HideFloatAds();
    public void InitLeaderboard() => Ins.InitLeaderboard();
    public void ShowLeaderboard(string id) => Ins.ShowLeaderboard(id);
    public void ReportLeaderboard(string id, string score) => Ins.ReportLeaderboard(id, score);
    public void Share(string text, string imagePath, string url) => Ins.Share(text, imagePath, url);
    public void Vibrator(int duration, int amplitude) => Ins.Vibrator(duration, amplitude);

    /// <summary>Schedules a notification; time is Unix time in milliseconds.</summary>
    public void LocalNotification(string title, string message, long time, bool isRepeatDay) =>
        Ins.LocalNotification(title, message, time, isRepeatDay);

    public void CleanNotification() => Ins.CleanNotification();
    public void Quit() => Ins.Quit();

    public void RegisterEvent(string evt, Action<JObject?> cb) => nativeDelegate?.RegisterEvent(evt, cb);
    public void RemoveEvent(string evt, Action<JObject?> cb) => nativeDelegate?.RemoveEvent(evt, cb);

    private int Wrap(Action<JObject?>? cb) => nativeDelegate?.WrapCallback(cb) ?? -1;

    /// <summary>What the host calls back; answers go to the module that made the request.</summary>
    private sealed class HostDelegate(NativeModule module) : NativeDelegate
    {
        public void onCallback(int id, string content) => module.nativeDelegate?.OnCallback(id, content);
        public void onEvent(string evt, string content) => module.nativeDelegate?.OnEvent(evt, content);
    }
}
