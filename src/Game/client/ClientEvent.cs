using System.Threading;

namespace Crusher.Game.Services;

/// <summary>One event of the client layer's bus: its identity is the object; the id names it in the log.</summary>
public sealed class ClientEvent
{
    // Ids are unique in the process, whichever stage made the event; nothing else depends on them.
    private static int EvtID;

    public int ID { get; } = Interlocked.Increment(ref EvtID);

    /// <summary>The bus of the hub on this thread's stage; none before a hub exists, and then nothing happens.</summary>
    private static EventModule? Bus => Client.Ins?.Event;

    public void Register(Action<ClientEvent, object?[]> listener) => Bus?.Register(this, listener);
    public void Remove(Action<ClientEvent, object?[]> listener) => Bus?.Remove(this, listener);
    public void RemoveAll() => Bus?.RemoveAll(this);
    public void Trigger(params object?[] args) => Bus?.Trigger(this, args);

    public override string ToString() => "ClientEvent " + ID;
}
