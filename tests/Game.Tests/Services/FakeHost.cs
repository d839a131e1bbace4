/*
 * Stands in for the platform host and the analytics service, so that tests can read what was asked
 * of them and decide the replies. Host methods pass their arguments to Record; Init and Order also
 * call Answer, which posts the reply to the stage so that it reaches the Delegate in a later
 * frame. SetCallback must have run by then. Other methods that take callback ids only record them,
 * so a test that needs such a reply has to send it through the Delegate itself.
 */
using System.Runtime.CompilerServices;
using Crusher.Engine.Core;
using Crusher.Game.Services;

namespace Crusher.Game.Tests.Services;

/// <summary>
/// A platform host for tests: records every call under its host method's name ("init", "showVideoAds"), answers
/// "init" at the next frame with <see cref="InitAnswer"/> (never when null) and an order with <see cref="OnOrder"/>.
/// </summary>
internal sealed class FakeHost : NativePlugin
{
    private readonly Stage _stage;

    public FakeHost(Stage stage)
    {
        _stage = stage;
        // The fake registers itself as the stage's NativePlugin, so constructing it is enough:
        // HouseAdTests discards the reference and still has a host.
        stage.SetService<NativePlugin>(this);
    }

    /// <summary>
    /// Null until SetCallback runs. Answer reads it when the posted action runs, not when the
    /// request is made.
    /// </summary>
    public NativeDelegate? Delegate { get; private set; }
    /// <summary>
    /// Kept in call order and never cleared here, start-up calls included, so tests compare counts
    /// or skip what came before their own step.
    /// </summary>
    public List<(string Method, object?[] Args)> Calls { get; } = [];
    public string? InitAnswer { get; set; } = "{}";
    public string DeviceID { get; set; } = "host-device";
    public string DeviceInfo { get; set; } = "{\"os\":\"test\"}";
    public bool VideoReady { get; set; } = true;

    /// <summary>The answer to an order's information, delivered at the next frame; none when null.</summary>
    public Func<string, string?>? OnOrder { get; set; }

    /// <summary>
    /// Built anew on each read, so a list taken earlier does not grow with later calls.
    /// </summary>
    public List<string> Methods => Calls.Select(c => c.Method).ToList();
    public int CountOf(string method) => Calls.Count(c => c.Method == method);

    /// <summary>
    /// The compiler fills in the calling method's name, so Record must be called straight from the
    /// host method; through a helper the call would be filed under the helper's name. Only the
    /// first letter is lowered: InitAds becomes initAds.
    /// </summary>
    private void Record(object?[] args, [CallerMemberName] string member = "") =>
        Calls.Add((char.ToLowerInvariant(member[0]) + member[1..], args));

    /// <summary>
    /// A negative id means that the caller wants no reply, as NativeCallbacks gives -1 for a null
    /// callback. Null content leaves the request pending for good.
    /// </summary>
    private void Answer(int id, string? content)
    {
        if (id >= 0 && content is not null) _stage.Post(() => Delegate!.onCallback(id, content));
    }

    public void SetCallback(NativeDelegate callback)
    {
        Record([callback]);
        Delegate = callback;
    }

    public void Init(int cbId)
    {
        Record([cbId]);
        Answer(cbId, InitAnswer);
    }

    public string GetDeviceID() { Record([]); return DeviceID; }
    public string GetStatAppID() { Record([]); return "stat-app"; }
    public string GetChannelName() { Record([]); return "test-channel"; }
    public string GetPkgType() { Record([]); return "test-pkg"; }
    public string GetDeviceInfo() { Record([]); return DeviceInfo; }
    public bool IsVideoAdsReady(string placement) { Record([placement]); return VideoReady; }

    public void Order(string info, int cbId)
    {
        Record([info, cbId]);
        // OnOrder is asked at once, although its answer waits for a frame. Without an OnOrder the
        // order is recorded and stays unanswered.
        Answer(cbId, OnOrder?.Invoke(info));
    }

    public void Login(string ext, int cbId) => Record([ext, cbId]);
    public void Logout() => Record([]);
    public void Restore(string info, int cbId) => Record([info, cbId]);
    public void OpenUserCenter() => Record([]);
    public void OpenWebView(string url) => Record([url]);
    public void Review() => Record([]);
    public void InitAds() => Record([]);
    /// <summary>
    /// Both ids are only recorded, as Args[1] and Args[2], so an ad neither starts nor finishes by
    /// itself.
    /// </summary>
    public void ShowVideoAds(string placement, int startId, int finishId) => Record([placement, startId, finishId]);
    public void ShowInterAds(string placement, int startId, int finishId) => Record([placement, startId, finishId]);
    public void HideBannerAds() => Record([]);
    public void ShowNativeAds(string placement, string info) => Record([placement, info]);
    public void HideNativeAds() => Record([]);
    public void ShowFloatAds(string placement, string info) => Record([placement, info]);
    public void HideFloatAds() => Record([]);
    public void InitLeaderboard() => Record([]);
    public void ShowLeaderboard(string id) => Record([id]);
    public void ReportLeaderboard(string id, string score) => Record([id, score]);
    public void Share(string text, string imagePath, string url) => Record([text, imagePath, url]);
    public void Vibrator(int duration, int amplitude) => Record([duration, amplitude]);
    public void LocalNotification(string title, string message, long time, bool isRepeatDay) => Record([title, message, time, isRepeatDay]);
    public void CleanNotification() => Record([]);
    public void Quit() => Record([]);
}

/// <summary>An analytics service that keeps what it was told.</summary>
internal sealed class StatRecorder : StatService
{
    public List<string> Lines { get; } = [];
    /// <summary>
    /// Gets one entry per Event call, null included. Session and account lines add nothing here, so
    /// an index into Lines does not fit this list.
    /// </summary>
    public List<IReadOnlyDictionary<string, object>?> Params { get; } = [];

    public void StartSession(string appId, string channel) => Lines.Add($"start {appId} {channel}");
    public void EndSession() => Lines.Add("end");
    public void SetAccount(string id, string name) => Lines.Add($"account {id} {name}");

    public void Event(string id, IReadOnlyDictionary<string, object>? param)
    {
        Lines.Add("event " + id);
        Params.Add(param);
    }
}
