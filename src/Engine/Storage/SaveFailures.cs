using Crusher.Engine.Core;
using Microsoft.Data.Sqlite;

namespace Crusher.Engine.Storage;

/// <summary>
/// The store's record of failing writes: one error line when saving starts to fail, a summary every few minutes
/// at most while it goes on, one line when it works again; and when the next attempt is due.
/// </summary>
internal sealed class SaveFailures
{
    public const long RetryMilliseconds = 3000;
    public const long SummaryMilliseconds = 5 * 60 * 1000;

    private long _nextRetry;
    private long _nextSummary;
    private long _since;
    private int _failedSinceSummary;
    private bool _announced;
    private bool _episodeAnnounced;

    /// <summary>The save's folder, so a failure on a full disk is called so whatever SQLite's words.</summary>
    public string? Folder { get; init; }

    /// <summary>Milliseconds of a monotonic clock; tests replace it.</summary>
    public Func<long> Now { get; set; } = static () => Environment.TickCount64;

    /// <summary>Why saving fails, or null while it works.</summary>
    public string? Reason { get; private set; }

    public bool RetryDue => Now() >= _nextRetry;

    /// <summary>Whether the latest failure was another connection's lock, which waiting may end.</summary>
    public bool LastWasLock { get; private set; }

    /// <summary>Whether the latest failure was a full disk.</summary>
    public bool LastWasDiskFull { get; private set; }

    public void Failed(SqliteException e)
    {
        LastWasLock = IsLock(e);
        LastWasDiskFull = Cause(e, Folder) == 13;
        long now = Now();
        _nextRetry = now + RetryMilliseconds;
        string reason = Describe(e, Folder);
        if (Reason is null)
        {
            Reason = reason;
            // A disk on the edge of full fails, works and fails again: within minutes of the last line that is one story.
            _episodeAnnounced = !(_announced && now < _nextSummary);
            if (!_episodeAnnounced)
            {
                _failedSinceSummary++;
                return;
            }
            _announced = true;
            _since = now;
            _nextSummary = now + SummaryMilliseconds;
            _failedSinceSummary = 0;
            Log.Error($"preferences: saving fails: {reason}; progress is kept in memory and saved again as soon as the save can be written");
            return;
        }
        Reason = reason;
        _failedSinceSummary++;
        if (now < _nextSummary) return;
        Log.Error($"preferences: saving still fails ({reason}): {_failedSinceSummary} more failed attempts, {(now - _since) / 60000} minutes since the first");
        _failedSinceSummary = 0;
        _nextSummary = now + SummaryMilliseconds;
    }

    public void Recovered(int entries)
    {
        if (Reason is null) return;
        Reason = null;
        if (!_episodeAnnounced) return;
        Log.Info($"preferences: saving works again; the {entries} unsaved entries were written");
    }

    /// <summary>True when the failure is a lock another connection holds, which ends by waiting.</summary>
    public static bool IsLock(SqliteException e) => (e.SqliteErrorCode & 0xFF) is 5 or 6;

    /// <summary>
    /// A short cause a player can act on, with SQLite's own words after it. With the save's folder, an I/O or open
    /// error on a disk with next to no room left is called a full disk, which is what it is.
    /// </summary>
    public static string Describe(SqliteException e, string? folder = null)
    {
        string cause = Cause(e, folder) switch
        {
            13 => "the disk is full",
            8 => "the save is read-only",
            5 or 6 => "another program holds the save locked",
            3 or 23 => "there is no permission to write the save",
            10 => "the disk reported an error",
            14 => "the save file cannot be opened",
            _ => "the save cannot be written",
        };
        return $"{cause} ({e.Message.TrimEnd('.')})";
    }

    // SQLite's primary result code, with a full disk named as one whatever SQLite's words.
    private static int Cause(SqliteException e, string? folder)
    {
        int code = e.SqliteErrorCode & 0xFF;
        return code is 10 or 14 && DiskSpace.IsFull(folder) ? 13 : code;
    }
}
