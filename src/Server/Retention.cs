using System.Data.Common;
using System.Threading;

namespace Crusher.Server;

/// <summary>
/// Keeps the record tables from growing without end: rows of the game center's log, the report batch ids, the
/// heartbeats and the analytics events older than the retention are deleted, in small chunks through the writer so that the
/// requests' writes go on between them. Every process prunes; a row already gone is simply not found.
/// </summary>
internal sealed class Retention(ServerDb db, int days)
{
    public const int DefaultDays = 30;
    public const int Chunk = 2000;
    public static readonly TimeSpan Interval = TimeSpan.FromHours(1);

    /// <summary>Prunes now and then once an interval until stopped; nothing with a retention of 0 days.</summary>
    public async Task RunAsync(CancellationToken stop)
    {
        if (days <= 0) return;
        try
        {
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    await PruneAsync(DateTimeOffset.UtcNow);
                }
                catch (Exception e) when (ServerDb.IsBusy(e))
                {
                    // Busy now; the next round takes what this one left.
                }
                await Task.Delay(Interval, stop);
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>Deletes what is older than the retention at <paramref name="now"/>; the rows deleted, by table.</summary>
    public async Task<(long Logs, long Heartbeats, long Analytics)> PruneAsync(DateTimeOffset now)
    {
        var cutoff = now - TimeSpan.FromDays(days);
        long seconds = cutoff.ToUnixTimeSeconds();
        long logs = await Prune("DELETE FROM logs WHERE id IN (SELECT id FROM logs WHERE received < $cut LIMIT $n)", seconds);
        // A client repeats a report within minutes, so a batch id older than the log rows it kept out is no longer needed.
        await Prune("DELETE FROM report_batches WHERE batch_id IN (SELECT batch_id FROM report_batches WHERE received < $cut LIMIT $n)", seconds);
        long heartbeats = await Prune("DELETE FROM heartbeats WHERE session_id IN (SELECT session_id FROM heartbeats WHERE last < $cut LIMIT $n)", seconds);
        long analytics = await Prune("DELETE FROM analytics WHERE id IN (SELECT id FROM analytics WHERE received < $cut LIMIT $n)", cutoff.ToUnixTimeMilliseconds());
        return (logs, heartbeats, analytics);
    }

    private async Task<long> Prune(string sql, long cut)
    {
        long total = 0;
        int deleted;
        do
        {
            deleted = await db.WriteAsync((DbConnection connection) => ServerDb.Execute(connection, sql, ("$cut", cut), ("$n", Chunk)));
            total += deleted;
        }
        while (deleted == Chunk);
        return total;
    }
}
