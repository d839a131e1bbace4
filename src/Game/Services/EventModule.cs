using Crusher.Engine.Core;

namespace Crusher.Game.Services;

/// <summary>The client layer's small event bus: listeners by event, called in registration order.</summary>
public sealed class EventModule : BaseModule
{
    private readonly Dictionary<ClientEvent, List<Action<ClientEvent, object?[]>>> _evtMap = [];

    public void Init(Action cb) => cb();
    public void Ready() { }
    public void Destroy() { }

    public void Register(ClientEvent evt, Action<ClientEvent, object?[]> listener)
    {
        if (!_evtMap.TryGetValue(evt, out var list)) _evtMap[evt] = list = [];
        list.Add(listener);
    }

    public void Remove(ClientEvent evt, Action<ClientEvent, object?[]> listener)
    {
        if (_evtMap.TryGetValue(evt, out var list)) list.Remove(listener);
    }

    public void RemoveAll(ClientEvent evt) => _evtMap.Remove(evt);
    public void RemoveAll() => _evtMap.Clear();

    /// <summary>A failing listener is logged and stops this trigger; the listeners before it have run.</summary>
    public void Trigger(ClientEvent evt, params object?[] args)
    {
        if (!_evtMap.TryGetValue(evt, out var list)) return;
        foreach (var listener in list.ToArray())
        {
            try
            {
                listener(evt, args);
            }
            catch (Exception e) when (CallbackGuard.Catches(Stage.CurrentOrNull))
            {
                Log.Error($"[EventModule] a listener of event {evt.ID} failed: {e}");
                return;
            }
        }
    }
}
