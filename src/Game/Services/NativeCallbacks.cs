using Crusher.Framework.Json;

namespace Crusher.Game.Services;

/// <summary>The host's pending one-shot answers by request id, and the host events the game listens to.</summary>
public sealed class NativeCallbacks
{
    private readonly Dictionary<string, Action<JObject?>?> _evtList = [];
    private readonly Dictionary<int, Action<JObject?>> _cbList = [];
    private int _cbID;

    public NativeCallbacks() { }

    /// <summary>Goes on from the last id a hub before it handed out, so a restart never reuses one in this run.</summary>
    public NativeCallbacks(int lastID) => _cbID = lastID;

    public int LastID => _cbID;
    public int PendingCount => _cbList.Count;

    /// <summary>-1 for no callback (the host is to answer nothing); otherwise a new id, never reused in this run.</summary>
    public int WrapCallback(Action<JObject?>? cb)
    {
        if (cb is null) return -1;
        _cbID++;
        _cbList[_cbID] = cb;
        return _cbID;
    }

    /// <summary>Answers a pending id once; an unknown or already answered id is dropped.</summary>
    public void OnCallback(int id, string? content)
    {
        if (!_cbList.Remove(id, out var cb)) return;
        cb(Parse(content));
    }

    public void RegisterEvent(string evt, Action<JObject?> cb)
    {
        _evtList.TryGetValue(evt, out var listeners);
        _evtList[evt] = listeners + cb;
    }

    public void RemoveEvent(string evt, Action<JObject?> cb)
    {
        if (_evtList.TryGetValue(evt, out var listeners)) _evtList[evt] = listeners - cb;
    }

    public void OnEvent(string evt, string? content)
    {
        if (_evtList.TryGetValue(evt, out var listeners)) listeners?.Invoke(Parse(content));
    }

    private static JObject? Parse(string? content) => JToken.OptParse(content, null) as JObject;
}
