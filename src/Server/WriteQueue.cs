using System.Collections.Concurrent;
using System.Data.Common;
using System.Diagnostics;
using System.Threading;

namespace Crusher.Server;

/// <summary>
/// The process's one write queue: a writer thread takes its share of the writes waiting in it (all of them when it
/// is the only writer), runs them in one transaction
/// and commits them together, so that many concurrent requests cost one commit. SQLite has one writer; a server
/// database that lets transactions run side by side may have a few, each with its own connection, so that one
/// batch's round trips overlap another's. When the database is busy the
/// whole batch is tried again for a while (the patience); when one write fails, the batch is rolled back
/// and each write runs alone, so that only the faulty one fails.
/// </summary>
internal sealed class WriteQueue : IDisposable
{
    public const int MaxBatch = 256;
    public static readonly TimeSpan DefaultPatience = TimeSpan.FromSeconds(10);

    private readonly BlockingCollection<Job> _jobs = new();
    private readonly Func<DbConnection> _open;
    private readonly TimeSpan _patience;
    private readonly Thread[] _writers;
    private long _commits;

    public WriteQueue(Func<DbConnection> open, TimeSpan patience, int writers = 1)
    {
        _open = open;
        _patience = patience;
        _writers = new Thread[writers];
        for (int i = 0; i < writers; i++)
        {
            _writers[i] = new Thread(() => new Writer(this).Loop()) { IsBackground = true, Name = "server writer " + i };
            _writers[i].Start();
        }
    }

    public Task<T> Enqueue<T>(Func<DbConnection, T> work)
    {
        var job = new Job<T>(work);
        try
        {
            _jobs.Add(job);
        }
        catch (InvalidOperationException)
        {
            throw new ServerBusy("the server is stopping");
        }
        return job.Done.Task;
    }

    public long Commits => Interlocked.Read(ref _commits);

    /// <summary>One writer thread and its connection.</summary>
    private sealed class Writer(WriteQueue queue)
    {
        private DbConnection? _connection;

        public void Loop()
        {
            var batch = new List<Job>(MaxBatch);
            foreach (var first in queue._jobs.GetConsumingEnumerable())
            {
                batch.Add(first);
                // A writer takes its share of what waits (this first job and the rest, divided, rounded up), so the
                // other writers' commits overlap with its own.
                int writers = queue._writers.Length;
                int share = Math.Min(MaxBatch, (queue._jobs.Count + writers) / writers);
                while (batch.Count < share && queue._jobs.TryTake(out var more)) batch.Add(more);
                Commit(batch);
                batch.Clear();
            }
            _connection?.Dispose();
        }

        private void Commit(List<Job> batch)
        {
            var waited = Stopwatch.StartNew();
            for (int attempt = 0; ; attempt++)
            {
                try
                {
                    RunTogether(batch);
                    foreach (var job in batch) job.Succeed();
                    return;
                }
                catch (Exception e) when (ServerDb.IsBusy(e) && waited.Elapsed < queue._patience)
                {
                    Thread.Sleep(Math.Min(5 << Math.Min(attempt, 6), 250));
                }
                catch (Exception e) when (ServerDb.IsBusy(e))
                {
                    var busy = new ServerBusy("the database stayed busy; try again", e);
                    foreach (var job in batch) job.Fail(busy);
                    return;
                }
                catch (Exception) when (batch.Count > 1)
                {
                    foreach (var job in batch) Commit([job]);
                    return;
                }
                catch (Exception e)
                {
                    batch[0].Fail(e);
                    return;
                }
            }
        }

        private void RunTogether(List<Job> batch)
        {
            var connection = _connection ??= queue._open();
            try
            {
                using var transaction = connection.BeginTransaction();
                foreach (var job in batch) job.Run(connection);
                transaction.Commit();
                Interlocked.Increment(ref queue._commits);
            }
            catch
            {
                // A connection that broke is opened anew for the next try; the transaction is gone with it either way.
                if (connection.State != System.Data.ConnectionState.Open)
                {
                    connection.Dispose();
                    _connection = null;
                }
                throw;
            }
        }
    }

    /// <summary>Commits everything queued so far, then stops the writers.</summary>
    public void Dispose()
    {
        _jobs.CompleteAdding();
        foreach (var writer in _writers) writer.Join();
        _jobs.Dispose();
    }

    private abstract class Job
    {
        public abstract void Run(DbConnection connection);
        public abstract void Succeed();
        public abstract void Fail(Exception e);
    }

    private sealed class Job<T>(Func<DbConnection, T> work) : Job
    {
        private T _result = default!;

        public TaskCompletionSource<T> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public override void Run(DbConnection connection) => _result = work(connection);
        public override void Succeed() => Done.TrySetResult(_result);
        public override void Fail(Exception e) => Done.TrySetException(e);
    }
}
