using Crusher.Engine.Core;

namespace Crusher.Game.Services;

/// <summary>One event of the client layer's bus: its identity is the object; the id names it in the log.</summary>
public sealed class ClientEvent
{
    /// <summary>Ids go up from 1 on each stage; an event made with no stage running has none (0) and no bus to name it on.</summary>
    public int ID { get; } = Stage.CurrentOrNull?.ServiceOrAdd<EventIds>().Next() ?? 0;

    /// <summary>The bus of the hub on this thread's stage; none before a hub exists, and then nothing happens.</summary>
    private static EventModule? Bus => Client.InsOrNull?.Event;

    public void Register(Action<ClientEvent, object?[]> listener) => Bus?.Register(this, listener);
    public void Remove(Action<ClientEvent, object?[]> listener) => Bus?.Remove(this, listener);
    public void RemoveAll() => Bus?.RemoveAll(this);
    public void Trigger(params object?[] args) => Bus?.Trigger(this, args);

    public override string ToString() => "ClientEvent " + ID;

    /// <summary>The last id handed out on a stage.</summary>
    private sealed class EventIds
    {
        private int _evtID;
        public int Next() => ++_evtID;
    }
}
