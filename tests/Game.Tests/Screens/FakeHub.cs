using Crusher.Framework.Json;
using Crusher.Game.Services;

namespace Crusher.Game.Tests.Screens;

/// <summary>A client hub for tests: a video is ready when told, each shown video waits for <see cref="Finish"/>, events are kept.</summary>
internal sealed class FakeHub : Client, IAds, IAnalytics, IDisposable
{
    private readonly List<(Action<JObject?>? Start, Action<JObject?>? Finish)> _pending = [];

    public FakeHub(bool ready = true)
    {
        Ready = ready;
        Install();
    }

    public bool Ready { get; set; }
    public List<string> Placements { get; } = [];
    public List<(string Id, IReadOnlyDictionary<string, object>? Param)> Events { get; } = [];

    public override IAds Ads => this;
    public override IAnalytics Analytcs => this;

    public bool IsVideoReady(string placement) => Ready;

    public void ShowVideo(string placement, Action<JObject?>? start, Action<JObject?>? finish)
    {
        Placements.Add(placement);
        _pending.Add((start, finish));
        start?.Invoke(null);
    }

    /// <summary>Ends the oldest video: "Status" true or false, or a result without it when null.</summary>
    public void Finish(bool? status)
    {
        var (_, finish) = _pending[0];
        _pending.RemoveAt(0);
        var result = new JObject();
        if (status is { } s) result.Add("Status", new JBool(s));
        finish?.Invoke(result);
    }

    public new void Event(string id, string? label, IReadOnlyDictionary<string, object>? param) => Events.Add((id, param));

    /// <summary>The events with this id, each as "key=value" pairs in key order.</summary>
    public List<string> Of(StatEvent e) =>
        Events.Where(x => x.Id == e.Id).Select(x => string.Join(" ", (x.Param ?? new Dictionary<string, object>()).OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + p.Value))).ToList();

    public void Dispose() => Uninstall();
}
