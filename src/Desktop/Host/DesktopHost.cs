using System.Globalization;
using System.Runtime.InteropServices;
using Crusher.Engine.Core;
using Crusher.Engine.Hosting;
using Crusher.Engine.Net;
using Crusher.Engine.Storage;
using Crusher.Framework.Core;
using Crusher.Framework.Json;
using Crusher.Game.Services;

namespace Crusher.Desktop.Host;

/// <summary>
/// The platform host of the desktop build: every host method the game calls, answered on the game's thread at
/// the next frame, each request id at most once; what a desktop cannot do is said once in the log. Videos and payments are our own overlays, the
/// reminders go to the desktop's notifications, web pages to the system browser.
/// </summary>
internal sealed class DesktopHost : StageSystem, NativePlugin
{
    public const string CONFIG_FILE = "HostConfig.json";
    public const string DEVICE_KEY = "host.device-id";

    private readonly HashSet<int> _answered = [];
    private readonly HashSet<string> _unsupported = [];
    private readonly Reminders _reminders = new();
    private NativeDelegate? _delegate;
    private JObject _config = new();
    private double _videoReadyAt;
    private bool _busy;
    private bool _adsStarted;

    /// <summary>
    /// The environment variable is read once, when the host is constructed; a later change to it
    /// goes unnoticed.
    /// </summary>
    public const string PAY_KEY_VARIABLE = "CRUSHER_PAY_KEY";

    public Notifier Notifier { get; set; } = new LogNotifier();

    /// <summary>The desktop store's secret for telling the game center that an order is paid (a setting, never shipped).</summary>
    public string? PayKey { get; set; } = Environment.GetEnvironmentVariable(PAY_KEY_VARIABLE);
    /// <summary>
    /// When null, DeviceId falls back to the store of the game's own preferences.
    /// </summary>
    public IPreferences? Store { get; set; }
    public Func<long> NowMillis { get; set; } = () => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
    public (int Width, int Height) ScreenSize { get; set; }

    public float VideoSeconds => _config["VideoSeconds"].OptFloat(5f);
    public float VideoCooldown => _config["VideoCooldown"].OptFloat(3f);
    public Reminders Reminders => _reminders;

    protected override void OnAttached()
    {
        Stage.SetService<NativePlugin>(this);
        var read = ResManager.For(Stage).LoadStreamingAsset(CONFIG_FILE);
        _config = read.Error is null ? JToken.OptParse(read.Text, null) as JObject ?? new JObject() : new JObject();
        if (read.Error is not null) Log.Error($"[DesktopHost] {CONFIG_FILE} cannot be read ({read.Error}); the host runs with defaults");
        Stage.GetSystem<AppLifetime>().PauseChanged += paused => { if (!paused) _reminders.Fire(NowMillis(), false, Notifier); };
    }

    /// <summary>
    /// Fire returns at once unless the game is paused, so a reminder that falls due during play
    /// stays on the list until a pause.
    /// </summary>
    protected override void OnEndOfFrame() => _reminders.Fire(NowMillis(), Stage.GetSystem<AppLifetime>().Paused, Notifier);

    public void SetCallback(NativeDelegate callback) => _delegate = callback;

    public void Init(int cbId) => Answer(cbId, new JObject { ["Config"] = HostConfig() }.ToString());

    public string GetDeviceID() => DeviceId();
    public string GetStatAppID() => _config["StatAppID"].OptString("") ?? "";
    public string GetChannelName() => _config["Channel"].OptString("desktop") ?? "desktop";
    public string GetPkgType() => PkgType;
    public string GetDeviceInfo() => DeviceInfo().ToString();

    // The overlay needs nothing prepared, but like a phone's ads it offers no video before the game has started them.
    public void InitAds() => _adsStarted = true;

    public bool IsVideoAdsReady(string placement) => _adsStarted && !_busy && Stage.Clock.RealTime >= _videoReadyAt;
    public void ShowVideoAds(string placement, int startId, int finishId) => ShowVideo(false, startId, finishId);
    public void ShowInterAds(string placement, int startId, int finishId) => ShowVideo(true, startId, finishId);
    public void Order(string info, int cbId) => TakePayment(info ?? "{}", cbId);
    public void OpenWebView(string url) => Browser.Open(url ?? "");

    public void LocalNotification(string title, string message, long time, bool isRepeatDay) =>
        _reminders.Add(title ?? "", message ?? "", time, isRepeatDay, NowMillis());

    public void CleanNotification() => _reminders.Clear();
    public void Quit() => Stage.GetSystem<AppLifetime>().RequestQuit("quit");

    // The desktop has no channel account, no store purchases to restore, no banners, host-drawn ads, leaderboards,
    // sharing or vibration: each says so once, and a request is answered with nothing so that its caller goes on.
    public void Login(string ext, int cbId) => Unsupported(nameof(Login), cbId);
    public void Logout() => Unsupported(nameof(Logout));
    public void Restore(string info, int cbId) => Unsupported(nameof(Restore), cbId);
    public void OpenUserCenter() => Unsupported(nameof(OpenUserCenter));
    public void Review() => Unsupported(nameof(Review));
    public void HideBannerAds() => Unsupported(nameof(HideBannerAds));
    public void ShowNativeAds(string placement, string info) => Unsupported(nameof(ShowNativeAds));
    public void HideNativeAds() => Unsupported(nameof(HideNativeAds));
    public void ShowFloatAds(string placement, string info) => Unsupported(nameof(ShowFloatAds));
    public void HideFloatAds() => Unsupported(nameof(HideFloatAds));
    public void InitLeaderboard() => Unsupported(nameof(InitLeaderboard));
    public void ShowLeaderboard(string id) => Unsupported(nameof(ShowLeaderboard));
    public void ReportLeaderboard(string id, string score) => Unsupported(nameof(ReportLeaderboard));
    public void Share(string text, string imagePath, string url) => Unsupported(nameof(Share));
    public void Vibrator(int duration, int amplitude) => Unsupported(nameof(Vibrator));

    /// <summary>The calls the desktop cannot serve, each logged the first time only.</summary>
    public IReadOnlyCollection<string> UnsupportedCalls => _unsupported;

    private void Unsupported(string call, int cbId = -1)
    {
        if (_unsupported.Add(call)) Log.Info($"[DesktopHost] {call} is not supported on the desktop; the game goes on without it");
        Answer(cbId, "");
    }

    /// <summary>Delivers an answer at the next frame; -1 and an id answered before are dropped.</summary>
    public void Answer(int id, string content)
    {
        // The sign is tested first, so -1 never enters the set; Add returns false for an id
        // already there.
        if (id < 0 || !_answered.Add(id)) return;
        // The callback is looked up when the posted action runs, so one set in the meantime still
        // receives this answer.
        Stage.Post(() => _delegate?.onCallback(id, content));
    }

    /// <summary>
    /// Passes on just these keys, and only where the file has a valid value; a missing key stays
    /// missing rather than becoming null.
    /// </summary>
    private JObject HostConfig()
    {
        var config = new JObject();
        foreach (var key in new[] { "TypeName", "CanAutoLogin", "SupportPay", "SupportQuit", "SupportReview", "UseNuvo", "NuvoAppID", "IsRodovado" })
            if (_config[key] is { IsValid: true } value) config[key] = value;
        return config;
    }

    private void ShowVideo(bool interstitial, int start, int finish)
    {
        if (_busy || Stage.Find(Framework.UI.UIRoot.Name) is null)
        {
            Answer(finish, new JObject { ["Status"] = false }.ToString());
            return;
        }
        _busy = true;
        Answer(start, "{}");
        VideoOverlay.Show(Stage, VideoSeconds, interstitial, watched =>
        {
            _busy = false;
            _videoReadyAt = Stage.Clock.RealTime + VideoCooldown;
            Answer(finish, new JObject { ["Status"] = watched }.ToString());
        });
    }

    private void TakePayment(string infoText, int id)
    {
        var info = JToken.OptParse(infoText, null) as JObject ?? new JObject();
        if (_busy || Stage.Find(Framework.UI.UIRoot.Name) is null)
        {
            Answer(id, "");
            return;
        }
        _busy = true;
        string name = info["name"].OptString("") ?? "";
        PayDialog.Show(Stage, name, PayDialog.PriceText(info["cnPrice"].OptFloat(0f), info["usPrice"].OptFloat(0f)), confirmed =>
        {
            _busy = false;
            if (!confirmed)
            {
                Answer(id, "");
                return;
            }
            Pay(info, id);
        });
    }

    // The desktop store takes the payment by telling the game center that the order is paid; only its answer makes it a success.
    private void Pay(JObject info, int id)
    {
        string orderId = info["orderId"].OptString("") ?? "";
        // Without a key nothing is sent, and the order ends as unpaid.
        if (string.IsNullOrEmpty(PayKey))
        {
            Log.Error($"[DesktopHost] order {orderId} cannot be paid: the desktop store has no pay key ({PAY_KEY_VARIABLE})");
            Answer(id, "");
            return;
        }
        var form = new WebForm().AddField("orderId", orderId).AddField("key", PayKey);
        HttpManager.SimplePost(ServiceAddresses.Current.GameCenter + "/pay/notify", form, (error, request) =>
        {
            if (error is not null)
            {
                Log.Error($"[DesktopHost] order {orderId} was not paid: {error} {request.Text}");
                Answer(id, "");
                return;
            }
            // Reached only when the request came back without an error.
            Answer(id, new JObject { ["orderId"] = orderId, ["id"] = info["id"].OptInt(0), ["status"] = "paid" }.ToString());
        });
    }

    private string DeviceId()
    {
        var store = Store ?? Framework.Prefs.PrefsAES.Store;
        string? id = store.GetString(DEVICE_KEY);
        if (string.IsNullOrEmpty(id))
        {
            id = Guid.NewGuid().ToString();
            store.SetString(DEVICE_KEY, id);
        }
        return id;
    }

    /// <summary>
    /// Any system that is neither Windows nor macOS is reported as linux.
    /// </summary>
    public static string PkgType =>
        "desktop-" + (OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "macos" : "linux");

    /// <summary>
    /// The screen entry stays empty until ScreenSize has been given a width.
    /// </summary>
    private JObject DeviceInfo() => new()
    {
        ["os"] = RuntimeInformation.OSDescription,
        ["arch"] = RuntimeInformation.OSArchitecture.ToString(),
        ["cpuCount"] = Environment.ProcessorCount,
        ["screen"] = ScreenSize.Width > 0 ? $"{ScreenSize.Width}x{ScreenSize.Height}" : "",
        ["lang"] = CultureInfo.CurrentUICulture.Name,
        ["runtime"] = Environment.Version.ToString(),
    };
}
