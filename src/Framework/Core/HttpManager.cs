using Crusher.Engine.Core;
using Crusher.Engine.Net;

namespace Crusher.Framework.Core;

/// <summary>
/// The simple request manager: form POSTs and GETs with a time-out in wall-clock seconds, one per stage on a hidden object that
/// survives scene loads. Each frame it hands finished requests to their callbacks on the main thread, so
/// an answer arrives at the earliest in the frame after the call and nothing ever waits for the network.
/// </summary>
public sealed class HttpManager : SceneComponent
{
    public const string TIMEOUT_ERROR = "TimeOut";
    public const float DEFAUT_TIMEOUT = 20f;
    public const string OBJECT_NAME = "HttpManager(Auto)";

    private readonly List<Pending> _pending = [];

    public int PendingCount => _pending.Count;

    public static HttpManager Ins => For(Stage.Current);

    public static HttpManager For(Stage stage)
    {
        if (stage.Service<HttpManager>() is { IsDestroyed: false } existing) return existing;
        var holder = new SceneObject(stage, OBJECT_NAME);
        holder.KeepAcrossSceneLoads();
        var created = holder.AddComponent<HttpManager>();
        stage.SetService(created);
        return created;
    }

    public static WebRequest SimplePost(string url, WebForm form, Action<string?, WebRequest> onResponse, Action<float>? onProgress = null) =>
        Post(url, form, onResponse, onProgress, DEFAUT_TIMEOUT);

    /// <summary>Starts a form POST; a time-out of 0 or less means none.</summary>
    public static WebRequest Post(string url, WebForm form, Action<string?, WebRequest> onResponse, Action<float>? onProgress, float timeOut) =>
        Ins.Add(WebRequest.Post(url, form), onResponse, onProgress, timeOut);

    public static WebRequest SimpleGet(string url, Action<string?, WebRequest> onResponse, Action<float>? onProgress = null) =>
        Get(url, onResponse, onProgress, DEFAUT_TIMEOUT);

    /// <summary>Starts a GET (a download when the caller watches progress); a time-out of 0 or less means none.</summary>
    public static WebRequest Get(string url, Action<string?, WebRequest> onResponse, Action<float>? onProgress, float timeOut) =>
        Ins.Add(WebRequest.Get(url), onResponse, onProgress, timeOut);

    /// <summary>Watches a started request; its callback runs on the main thread in a later frame.</summary>
    public WebRequest Add(WebRequest request, Action<string?, WebRequest> onResponse, Action<float>? onProgress, float timeOut)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onResponse);
        _pending.Add(new Pending(request, onResponse, onProgress, WallClock.For(Stage).Seconds, timeOut));
        return request;
    }

    protected override void OnFrame()
    {
        int count = _pending.Count;
        int i = 0;
        double now = count == 0 ? 0 : WallClock.For(Stage).Seconds;
        for (int visited = 0; visited < count && i < _pending.Count; visited++)
        {
            var pending = _pending[i];
            var request = pending.Request;
            if (request.IsDone)
            {
                _pending.RemoveAt(i);
                Deliver(pending, request.Error.Length == 0 ? null : request.Error);
            }
            else if (pending.TimeOut > 0 && now - pending.StartTime >= pending.TimeOut)
            {
                _pending.RemoveAt(i);
                // A transfer nobody waits for any more would hold its connection open for good.
                request.Abort();
                Deliver(pending, TIMEOUT_ERROR);
            }
            else
            {
                i++;
            }
            if (pending.OnProgress is not null) Notify(pending.OnProgress, request.Progress);
        }
    }

    private static void Deliver(Pending pending, string? error)
    {
        try
        {
            pending.OnResponse(error, pending.Request);
        }
        catch (Exception e)
        {
            Log.Error($"[HttpManager] callback for {pending.Request.Url} failed: {e}");
        }
    }

    private static void Notify(Action<float> onProgress, float progress)
    {
        try
        {
            onProgress(progress);
        }
        catch (Exception e)
        {
            Log.Error($"[HttpManager] progress callback failed: {e}");
        }
    }

    private readonly record struct Pending(WebRequest Request, Action<string?, WebRequest> OnResponse, Action<float>? OnProgress, double StartTime, float TimeOut);
}
