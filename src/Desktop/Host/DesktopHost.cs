/*
 * Answers the host calls the game makes by method name. Call returns plain facts directly;
 * requests that take time carry an id, and Answer later posts their result to the callback set by
 * "setCallback". Videos and orders share one busy flag, taken when an overlay opens and released
 * when it ends, so only one overlay is up at a time. An order goes on from the dialog to Pay,
 * which asks the game center before it reports success. Scheduled reminders are checked at the end
 * of each frame.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Crusher.Engine.Core;
using Crusher.Engine.Hosting;
using Crusher.Engine.Net;
using Crusher.Engine.Storage;
using Crusher.Game.Framework.Core;
using Crusher.Game.Framework.Json;
using Crusher.Game.Services;

namespace Crusher.Desktop.Host;

/// <summary>
/// The platform host of the desktop build: the host methods the game calls by name, answered on the game's
/// thread at the next frame, each request id at most once. Videos and payments are our own overlays, the
/// reminders go to the desktop's notifications, web pages to the system browser.
/// </summary>
internal sealed class DesktopHost : StageSystem, NativePlugin
{
    public const string CONFIG_FILE = "HostConfig.json";
    public const string DEVICE_KEY = "host.device-id";

    /// <summary>
    /// Never emptied, so an id the game used once gets no second answer as long as this host lives.
    /// </summary>
    private readonly HashSet<int> _answered = [];
    private readonly Reminders _reminders = new();
    private NativeDelegate? _delegate;
    private JObject _config = new();
    /// <summary>
    /// Clock time from which the next video may be offered; it starts at 0, so the first one needs
    /// no wait.
    /// </summary>
    private double _videoReadyAt;
    /// <summary>
    /// True while a video or the pay dialog is open; both kinds of request are refused meanwhile.
    /// </summary>
    private bool _busy;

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
        Stage.SetSingle<NativePlugin>(this);
        var read = ResManager.For(Stage).LoadStreamingAsset(CONFIG_FILE);
        // An unreadable file, or text that is not a JSON object, leaves an empty object, so the
        // getters can rely on their defaults.
        _config = read.Error is null ? JToken.OptParse(read.Text, null) as JObject ?? new JObject() : new JObject();
        if (read.Error is not null) Log.Error($"[DesktopHost] {CONFIG_FILE} cannot be read ({read.Error}); the host runs with defaults");
        Stage.GetSystem<AppLifetime>().PauseChanged += paused => { if (!paused) _reminders.Fire(NowMillis(), false, Notifier); };
    }

    /// <summary>
    /// Fire returns at once unless the game is paused, so a reminder that falls due during play
    /// stays on the list until a pause.
    /// </summary>
    protected override void OnEndOfFrame() => _reminders.Fire(NowMillis(), Stage.GetSystem<AppLifetime>().Paused, Notifier);

    /// <summary>
    /// Queries return their value here; requests return null and answer through the callback. An
    /// unknown name also gives null, not an exception.
    /// </summary>
    public object? Call(string method, params object?[] args)
    {
        switch (method)
        {
            case "setCallback":
                // An argument of another type clears the callback, and answers are then dropped on
                // delivery.
                _delegate = args[0] as NativeDelegate;
                return null;
            case "init":
                // The id is the first argument here, while the other requests carry theirs from
                // the second on.
                Answer(Id(args, 0), new JObject { ["Config"] = HostConfig() }.ToString());
                return null;
            case "getDeviceID": return DeviceId();
            case "getStatAppID": return _config["StatAppID"].OptString("") ?? "";
            case "getChannelName": return _config["Channel"].OptString("desktop") ?? "desktop";
            case "getPkgType": return PkgType;
            case "getDeviceInfo": return DeviceInfo().ToString();
            case "isVideoAdsReady": return !_busy && Stage.Clock.RealTime >= _videoReadyAt;
            case "showVideoAds":
            case "showInterAds":
                // A video has two ids: one answered when the clip opens, one when it ends.
                ShowVideo(method == "showInterAds", Id(args, 1), Id(args, 2));
                return null;
            case "order":
                Order(args[0] as string ?? "{}", Id(args, 1));
                return null;
            case "login":
            case "restore":
                // The desktop has no channel login and its store keeps no purchases to restore.
                Answer(Id(args, 1), "");
                return null;
            case "openWebView":
                Browser.Open(args[0] as string ?? "");
                return null;
            case "localNotification":
                // The due time may be any convertible number, in Unix milliseconds like NowMillis.
                // Only a real true makes the reminder daily.
                _reminders.Add(args[0] as string ?? "", args[1] as string ?? "", Convert.ToInt64(args[2], CultureInfo.InvariantCulture), args[3] is true, NowMillis());
                return null;
            case "cleanNotification":
                _reminders.Clear();
                return null;
            case "quit":
                Stage.GetSystem<AppLifetime>().RequestQuit("quit");
                return null;
            default:
                // review, vibrator, banners, leaderboards, share, user centre: nothing to do on the desktop.
                return null;
        }
    }

    /// <summary>
    /// A missing argument or one that is not an int becomes -1, which Answer ignores, so callers
    /// need no check of their own.
    /// </summary>
    private static int Id(object?[] args, int index) => index < args.Length && args[index] is int id ? id : -1;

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
        // HostOverlay.Open throws without the UI root, so the request is turned down before it
        // gets there. Only the finish id is answered then; the start id stays silent.
        if (_busy || Stage.Find(Game.Framework.UI.UIRoot.Name) is null)
        {
            Answer(finish, new JObject { ["Status"] = false }.ToString());
            return;
        }
        _busy = true;
        Answer(start, "{}");
        VideoOverlay.Show(Stage, VideoSeconds, interstitial, watched =>
        {
            _busy = false;
            // The cooldown counts from the end of the clip, also when it was closed early: an end
            // at 100 s with the default of 3 makes the next video ready at 103 s.
            _videoReadyAt = Stage.Clock.RealTime + VideoCooldown;
            Answer(finish, new JObject { ["Status"] = watched }.ToString());
        });
    }

    /// <summary>
    /// An empty answer stands for every way an order can fail: refused, cancelled, no pay key, or a
    /// failed request.
    /// </summary>
    private void Order(string infoText, int id)
    {
        // Text that is not a JSON object gives an order with no name and no prices, which the
        // dialog shows as "$0.00".
        var info = JToken.OptParse(infoText, null) as JObject ?? new JObject();
        if (_busy || Stage.Find(Game.Framework.UI.UIRoot.Name) is null)
        {
            Answer(id, "");
            return;
        }
        _busy = true;
        string name = info["name"].OptString("") ?? "";
        PayDialog.Show(Stage, name, PayDialog.PriceText(info["cnPrice"].OptFloat(0f), info["usPrice"].OptFloat(0f)), confirmed =>
        {
            // Released before the payment request is sent, so the wait for the game center does
            // not block videos or other orders.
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

    /// <summary>
    /// The id is a random GUID made at the first request and stored, so later runs with the same
    /// store return the same one.
    /// </summary>
    private string DeviceId()
    {
        var store = Store ?? Game.Framework.Prefs.PrefsAES.Store;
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
