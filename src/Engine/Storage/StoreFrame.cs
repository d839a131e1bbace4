using Crusher.Engine.Core;

namespace Crusher.Engine.Storage;

/// <summary>
/// Gathers the store's sets of each frame into one commit at the end of that frame, so no commit runs inside
/// contact delivery or a money change; a kill loses at most the frame in progress.
/// </summary>
public sealed class StoreFrame : StageSystem
{
    private SqlitePreferences? _store;

    public SqlitePreferences? Store
    {
        get => _store;
        set
        {
            if (_store == value) return;
            if (_store is not null) _store.GatherWrites = false;
            _store = value;
            if (value is not null) value.GatherWrites = true;
        }
    }

    protected internal override void OnEndOfFrame() => _store?.CommitGathered();
}
