using Crusher.Engine.Core;
using Crusher.Game.Framework.Json;
using Crusher.Game.Framework.Prefs;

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

    private NativePlugin Ins => _stage.Single<NativePlugin>() ?? throw new InvalidOperationException("no platform host has been placed on the stage");

    public void Init(Action cb)
    {
        nativeDelegate = new NativeCallbacks(_stage.SingleOrAdd<RequestIds>().Last);
        Ins.Call("setCallback", new HostDelegate(this));
        Ins.Call("init", nativeDelegate.WrapCallback(answer =>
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
        if (nativeDelegate is not null) _stage.SingleOrAdd<RequestIds>().Last = nativeDelegate.LastID;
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
        string id = (Ins.Call("getDeviceID") as string ?? "").Replace(" ", "", StringComparison.Ordinal);
        if (id.Length == 0 || id == ZERO_DEVICE_ID) id = Guid.NewGuid().ToString();
        PrefsAES.SetString(Defines.SettingUDID, id);
        return _deviceID = id;
    }

    public string GetStatAppID() => Text("getStatAppID");
    public string GetChannelName() => Text("getChannelName");
    public string GetPkgType() => Text("getPkgType");
    public JObject GetDeviceInfo() => JToken.OptParse(Text("getDeviceInfo"), null) as JObject ?? new JObject();

    public void Login(JObject? ext, Action<JObject?>? cb) => Ins.Call("login", ext?.ToString() ?? "{}", Wrap(cb));
    public void Logout() => Ins.Call("logout");
    public void Order(JObject info, Action<JObject?>? cb) => Ins.Call("order", info.ToString(), Wrap(cb));
    public void Restore(JObject info, Action<JObject?>? cb) => Ins.Call("restore", info.ToString(), Wrap(cb));
    public void OpenUserCenter() => Ins.Call("openUserCenter");

    /// <summary>A television has no browser to open: there the address is shown as a QR code instead.</summary>
    public void OpenNativeView(string url)
    {
        if (Client.Ins.Config.TVMode) QRCodeDialog.Show(url);
        else Ins.Call("openWebView", url);
    }

    public void Review() => Ins.Call("review");
    public void InitAds() => Ins.Call("initAds");
    public bool IsVideoAdsReady(string placement) => Ins.Call("isVideoAdsReady", placement) is true;

    public void ShowVideoAds(string placement, Action<JObject?>? start, Action<JObject?>? finish) =>
        Ins.Call("showVideoAds", placement, Wrap(start), Wrap(finish));

    public void ShowInterAds(string placement, Action<JObject?>? start, Action<JObject?>? finish) =>
        Ins.Call("showInterAds", placement, Wrap(start), Wrap(finish));

    public void ShowBannerAds(string placement) { }
    public void HideBannerAds() => Ins.Call("hideBannerAds");
    public void ShowNativeAds(string placement, string info) => Ins.Call("showNativeAds", placement, info);
    public void HideNativeAds() => Ins.Call("hideNativeAds");
    public void ShowFloatAds(string placement, string info) => Ins.Call("showFloatAds", placement, info);
    public void HideFloatAds() => Ins.Call("hideFloatAds");
    public void InitLeaderboard() => Ins.Call("initLeaderboard");
    public void ShowLeaderboard(string id) => Ins.Call("showLeaderboard", id);
    public void ReportLeaderboard(string id, string score) => Ins.Call("reportLeaderboard", id, score);
    public void Share(string text, string imagePath, string url) => Ins.Call("share", text, imagePath, url);
    public void Vibrator(int duration, int amplitude) => Ins.Call("vibrator", duration, amplitude);

    /// <summary>Schedules a notification; time is Unix time in milliseconds.</summary>
    public void LocalNotification(string title, string message, long time, bool isRepeatDay) =>
        Ins.Call("localNotification", title, message, time, isRepeatDay);

    public void CleanNotification() => Ins.Call("cleanNotification");
    public void Quit() => Ins.Call("quit");

    public void RegisterEvent(string evt, Action<JObject?> cb) => nativeDelegate?.RegisterEvent(evt, cb);
    public void RemoveEvent(string evt, Action<JObject?> cb) => nativeDelegate?.RemoveEvent(evt, cb);

    private int Wrap(Action<JObject?>? cb) => nativeDelegate?.WrapCallback(cb) ?? -1;
    private string Text(string method) => Ins.Call(method) as string ?? "";

    /// <summary>What the host calls back; answers go to the module that made the request.</summary>
    private sealed class HostDelegate(NativeModule module) : NativeDelegate
    {
        public void onCallback(int id, string content) => module.nativeDelegate?.OnCallback(id, content);
        public void onEvent(string evt, string content) => module.nativeDelegate?.OnEvent(evt, content);
    }
}
