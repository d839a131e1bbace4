namespace Crusher.Engine.Storage;

/// <summary>An open group of sets written in one transaction; disposing it ends the group, a second time nothing.</summary>
public readonly struct PreferencesBatch : IDisposable
{
    private readonly IBatchedStore? _store;
    private readonly long _serial;

    internal PreferencesBatch(IBatchedStore store, long serial)
    {
        _store = store;
        _serial = serial;
    }

    public void Dispose() => _store?.EndBatch(_serial);
}

/// <summary>A store whose batches end by the serial they were opened with.</summary>
internal interface IBatchedStore
{
    void EndBatch(long serial);
}
