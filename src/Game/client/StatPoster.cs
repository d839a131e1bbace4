using System.Net;
using System.Net.Http.Headers;
using System.Threading;
using Crusher.Engine.Core;

namespace Crusher.Game.Services;

/// <summary>
/// Posts the analytics lines to the collector in batches, from a worker thread of its own. The game's thread
/// only hands a line over (no waiting, no allocation); the worker keeps the lines in the outbox beside the
/// analytics file until the collector has taken them, and retries with a growing pause while it is away. Every
/// line carries its own id, so a batch posted twice (a crash before the outbox learnt of the answer) is stored once.
/// </summary>
public sealed class StatPoster : IDisposable
{
    public const string ROUTE = "/analytics/events";
    /// <summary>Longer lines are not posted: the collector refuses them.</summary>
    public const int MAX_LINE_BYTES = 16 * 1024;

    private readonly string _endpoint;
    private readonly StatPosterOptions _options;
    private readonly StatOutbox _outbox;
    private readonly HttpClient _http;
    private readonly object _gate = new();
    private readonly Queue<string> _queue;
    private readonly List<string> _taken = [];
    private readonly SemaphoreSlim _wake = new(0, 1);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _worker;
    private CancellationTokenSource _pause = new();
    private int _dropping;
    private bool _away;
    private bool _outboxFull;
    private bool _flushing;
    private int _failures;
    private int _failedAttempts;
    private int _delivered;

    /// <summary>Starts the worker over the outbox in folder; lines a run before left undelivered go first.</summary>
    public StatPoster(string folder, string collector, StatPosterOptions? options = null)
    {
        _options = options ?? new StatPosterOptions();
        if (_options.BatchBytes <= MAX_LINE_BYTES) throw new ArgumentException($"a batch must hold more than {MAX_LINE_BYTES} bytes", nameof(options));
        _endpoint = collector.TrimEnd('/') + ROUTE;
        _outbox = new StatOutbox(folder, _options.OutboxLimit);
        _queue = new Queue<string>(_options.QueueLimit);
        _http = _options.Handler is null ? new HttpClient() : new HttpClient(_options.Handler, disposeHandler: false);
        _http.Timeout = _options.RequestTimeout;
        _worker = Task.Run(Run);
    }

    public string Endpoint => _endpoint;

    /// <summary>Lines handed over and not yet taken by the collector.</summary>
    public int Pending
    {
        get
        {
            lock (_gate) return PendingLocked();
        }
    }

    // The outbox's count changes on the worker outside the lock (its file work must not hold up Add); a read
    // between two of its steps may count a line twice, never miss one.
    private int PendingLocked() => _queue.Count + _taken.Count + _outbox.Count;

    /// <summary>Lines the collector has taken since this poster started.</summary>
    public int Delivered => Volatile.Read(ref _delivered);

    /// <summary>
    /// Hands one line (a JSON object without its line break) to the worker. When the worker cannot keep up the
    /// oldest waiting line makes room, with one warning for the whole run of losses.
    /// </summary>
    public void Add(string line)
    {
        if (line.Length > MAX_LINE_BYTES / 3 && System.Text.Encoding.UTF8.GetByteCount(line) > MAX_LINE_BYTES)
        {
            Log.Warning($"[StatPoster] an analytics line of {line.Length} characters is too long for the collector; it stays in the file only");
            return;
        }
        bool firstLoss = false;
        lock (_gate)
        {
            if (_queue.Count == _options.QueueLimit)
            {
                _queue.Dequeue();
                firstLoss = _dropping++ == 0;
            }
            _queue.Enqueue(line);
        }
        if (firstLoss) Log.Warning($"[StatPoster] the analytics queue is full ({_options.QueueLimit} lines); the oldest are dropped until the collector catches up");
        Wake();
    }

    /// <summary>
    /// Tries to deliver everything waiting, for at most limit: the pause after a failure is cut short, and one
    /// failed attempt ends the try. True when nothing is left waiting. Called once, on the way out.
    /// </summary>
    public bool Flush(TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        lock (_gate)
        {
            _flushing = true;
            int failed = _failedAttempts;
            // Cancelled without running the worker's continuation on this thread.
            _ = _pause.CancelAsync();
            Wake();
            while (PendingLocked() > 0 && _failedAttempts == failed && !_worker.IsCompleted)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) break;
                Monitor.Wait(_gate, left);
            }
            _flushing = false;
            return PendingLocked() == 0;
        }
    }

    /// <summary>Stops the worker; what was not delivered stays in the outbox for the next run.</summary>
    public void Dispose()
    {
        if (_stop.IsCancellationRequested) return;
        _stop.Cancel();
        Wake();
        if (!_worker.Wait(_options.StopWait)) Log.Warning("[StatPoster] the analytics worker did not stop in time");
        _http.Dispose();
    }

    private void Wake()
    {
        // A count of at most one: the worker takes everything waiting each time it wakes.
        if (_wake.CurrentCount == 0)
        {
            try
            {
                _wake.Release();
            }
            catch (SemaphoreFullException)
            {
            }
        }
    }

    private async Task Run()
    {
        var stop = _stop.Token;
        try
        {
            while (!stop.IsCancellationRequested)
            {
                if (_outbox.Count == 0 && QueueEmpty()) await _wake.WaitAsync(stop);
                Persist();
                // A moment for more lines to join the batch; they are safe on disk meanwhile.
                if (_options.Gather > TimeSpan.Zero) await Pause(_options.Gather);
                Persist();
                while (_outbox.Count > 0 && !stop.IsCancellationRequested)
                {
                    if (await SendBatch(stop)) continue;
                    await Pause(Backoff());
                    Persist();
                }
            }
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
        }
        catch (Exception e)
        {
            // The game goes on without posting; the lines are still in the analytics file.
            Log.Error($"[StatPoster] analytics lines are no longer posted this run: {e.Message}");
        }
        finally
        {
            try
            {
                Persist();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"[StatPoster] analytics lines waiting to be posted are lost: {e.Message}");
            }
            lock (_gate) Monitor.PulseAll(_gate);
        }
    }

    private bool QueueEmpty()
    {
        lock (_gate) return _queue.Count == 0;
    }

    /// <summary>Moves the queued lines into the outbox, so that they outlive the run.</summary>
    private void Persist()
    {
        lock (_gate)
        {
            if (_queue.Count == 0) return;
            _taken.AddRange(_queue);
            _queue.Clear();
            _dropping = 0;
        }
        int dropped = _outbox.Append(_taken);
        lock (_gate) _taken.Clear();
        if (dropped > 0 && !_outboxFull)
            Log.Warning($"[StatPoster] the collector has been away too long: the outbox is full and drops its oldest analytics lines until the collector is back");
        _outboxFull |= dropped > 0;
    }

    /// <summary>One batch from the outbox; true when the collector answered for it (taken or refused for good).</summary>
    private async Task<bool> SendBatch(CancellationToken stop)
    {
        var (body, lines, end) = _outbox.Peek(_options.BatchLines, _options.BatchBytes);
        if (lines == 0) return true;
        var outcome = await Post(body, stop);
        if (outcome is null)
        {
            lock (_gate)
            {
                _failures++;
                _failedAttempts++;
                Monitor.PulseAll(_gate);
            }
            return false;
        }
        if (outcome != HttpStatusCode.OK)
            Log.Warning($"[StatPoster] the collector refused {lines} analytics lines ({(int)outcome}); they stay in the file only");
        else Interlocked.Add(ref _delivered, lines);
        if (_away) Log.Info($"[StatPoster] the collector at {_endpoint} is reachable again");
        _away = _outboxFull = false;
        _outbox.Advance(end, lines);
        lock (_gate)
        {
            _failures = 0;
            Monitor.PulseAll(_gate);
        }
        return true;
    }

    /// <summary>The answer's status when the collector answered for the batch, null when it should be sent again.</summary>
    private async Task<HttpStatusCode?> Post(byte[] body, CancellationToken stop)
    {
        string? failure;
        try
        {
            using var content = new ByteArrayContent(body);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/x-ndjson");
            using var response = await _http.PostAsync(_endpoint, content, stop);
            if (response.IsSuccessStatusCode) return HttpStatusCode.OK;
            // A batch the collector will never take must not hold up the ones behind it.
            if (response.StatusCode is HttpStatusCode.BadRequest or HttpStatusCode.RequestEntityTooLarge) return response.StatusCode;
            failure = $"it answered {(int)response.StatusCode}";
        }
        catch (HttpRequestException e)
        {
            failure = e.Message;
        }
        catch (TaskCanceledException) when (!stop.IsCancellationRequested)
        {
            failure = "it did not answer in time";
        }
        if (!_away) Log.Warning($"[StatPoster] the collector at {_endpoint} cannot be reached ({failure}); analytics lines wait in the outbox");
        _away = true;
        return null;
    }

    private TimeSpan Backoff()
    {
        int failures;
        lock (_gate) failures = _failures;
        double seconds = _options.FirstRetry.TotalSeconds * Math.Pow(2, Math.Min(failures - 1, 16));
        return TimeSpan.FromSeconds(Math.Min(seconds, _options.MaxRetry.TotalSeconds));
    }

    /// <summary>Waits, unless a flush or the stop cuts the wait short.</summary>
    private async Task Pause(TimeSpan span)
    {
        CancellationTokenSource pause;
        lock (_gate)
        {
            if (_flushing) return;
            // A cancelled source may still be running its callbacks elsewhere: it is left to the collector, not disposed.
            if (_pause.IsCancellationRequested) _pause = new CancellationTokenSource();
            pause = _pause;
        }
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(pause.Token, _stop.Token);
        try
        {
            await _options.Delay(span, linked.Token);
        }
        catch (OperationCanceledException) when (pause.IsCancellationRequested)
        {
        }
    }
}
