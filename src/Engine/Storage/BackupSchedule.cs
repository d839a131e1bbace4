using Crusher.Engine.Core;

namespace Crusher.Engine.Storage;

/// <summary>Backs the store up every ten minutes of play (unscaled time), on top of the backup taken at start.</summary>
public sealed class BackupSchedule : StageSystem
{
    public const double IntervalSeconds = 600;

    private double _lastBackup;

    public SqlitePreferences? Store { get; set; }

    protected internal override void OnEndOfFrame()
    {
        if (Store is null) return;
        double now = Stage.Clock.RealTime;
        if (now - _lastBackup < IntervalSeconds) return;
        _lastBackup = now;
        try
        {
            Store.Backup();
        }
        catch (Exception e) when (e is IOException or Microsoft.Data.Sqlite.SqliteException or UnauthorizedAccessException)
        {
            Log.Warning($"preferences: the periodic backup failed: {e.Message}");
        }
    }
}
