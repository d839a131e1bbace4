/*
 * Stands in for the platform side of the native bridge and for the analytics service, so tests can
 * check what the game asked of both. Code under test finds the host as the stage's NativePlugin
 * single; a call is recorded first, then answered from fixed texts or settable properties. Traffic
 * from host to game goes through the delegate the game hands over in setCallback.
 */
using Crusher.Engine.Core;
using Crusher.Game.Services;

namespace Crusher.Game.Tests.Services;

/// <summary>A platform host for tests: records every call, answers "init" at the next frame with <see cref="InitAnswer"/> (never when null).</summary>
internal sealed class FakeHost : NativePlugin
{
    private readonly Stage _stage;

    public FakeHost(Stage stage)
    {
        _stage = stage;
        stage.SetSingle<NativePlugin>(this);
    }

    /// <summary>
    /// Null until the game calls setCallback; a later call replaces the delegate.
    /// </summary>
    public NativeDelegate? Delegate { get; private set; }
    public List<(string Method, object?[] Args)> Calls { get; } = [];
    public string? InitAnswer { get; set; } = "{}";
    public string DeviceID { get; set; } = "host-device";
    public bool VideoReady { get; set; } = true;

    public List<string> Methods => Calls.Select(c => c.Method).ToList();
    public int CountOf(string method) => Calls.Count(c => c.Method == method);

    public object? Call(string method, params object?[] args)
    {
        Calls.Add((method, args));
        switch (method)
        {
            case "setCallback":
                Delegate = (NativeDelegate)args[0]!;
                return null;
            case "init":
                // The answer text is fixed when init is called, but Delegate is read when the
                // posted action runs, so setCallback must have happened by then. A first argument
                // that is not an int gets no answer.
                if (InitAnswer is { } answer && args[0] is int id) _stage.Post(() => Delegate!.onCallback(id, answer));
                return null;
            case "getDeviceID": return DeviceID;
            case "getStatAppID": return "stat-app";
            case "getChannelName": return "test-channel";
            case "getPkgType": return "test-pkg";
            case "getDeviceInfo": return "{\"os\":\"test\"}";
            case "isVideoAdsReady": return VideoReady;
            default: return null;
        }
    }
}

/// <summary>An analytics service that keeps what it was told.</summary>
internal sealed class StatRecorder : StatService
{
    public List<string> Lines { get; } = [];
    /// <summary>
    /// Grows only with Event, so its indexes count events and do not match those of Lines.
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
