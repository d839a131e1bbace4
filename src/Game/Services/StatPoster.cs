using System.Diagnostics;
using System.Threading;
using Crusher.Engine.Core;
using Crusher.Engine.Net;

namespace Crusher.Game.Services;

/// <summary>
/// Posts the analytics lines to the collector in batches through the engine's web requests, on the game's
/// thread: handing a line over neither waits nor allocates, and <see cref="Pump"/> (once a frame) keeps the
/// lines in the outbox beside the analytics file until the collector has taken them, retrying with a growing
/// pause while it is away. Every line carries its own id, so a batch posted twice (a crash before the outbox
/// learnt of the answer) is stored once.
/// </summary>
public sealed class StatPoster : IDisposable
{
    public const string ROUTE = "/analytics/events";
    /// <summary>Longer lines are not posted: the collector refuses them.</summary>
    public const int MAX_LINE_BYTES = 16 * 1024;
    private const string CONTENT_TYPE = "application/x-ndjson";

    private readonly string _endpoint;
    private readonly StatPosterOptions _options;
    private readonly StatOutbox _outbox;
    private readonly Queue<string> _queue;
    private readonly List<string> _taken = [];
    private WebRequest? _sending;
    private int _sendingLines;
    private long _sendingEnd;
    private TimeSpan _sentAt;
    private TimeSpan _firstQueued = TimeSpan.MinValue;
    private TimeSpan _nextAttempt = TimeSpan.Zero;
    private int _dropping;
    private bool _away;
    private bool _outboxFull;
    private bool _flushing;
    private bool _timedOut;
    private bool _disposed;
    private int _failures;

    /// <summary>Opens the outbox in folder; lines a run before left undelivered go first.</summary>
    public StatPoster(string folder, string collector, StatPosterOptions? options = null)
    {
        _options = options ?? new StatPosterOptions();
        if (_options.BatchBytes <= MAX_LINE_BYTES) throw new ArgumentException($"a batch must hold more than {MAX_LINE_BYTES} bytes", nameof(options));
        _endpoint = collector.TrimEnd('/') + ROUTE;
        _outbox = new StatOutbox(folder, _options.OutboxLimit);
        _queue = new Queue<string>(_options.QueueLimit);
    }

    public string Endpoint => _endpoint;

    /// <summary>Lines handed over and not yet taken by the collector.</summary>
    public int Pending => _queue.Count + _outbox.Count;

    /// <summary>Lines the collector has taken since this poster started.</summary>
    public int Delivered { get; private set; }

    /// <summary>Posts that found no collector since this poster started.</summary>
    public int FailedAttempts { get; private set; }

    /// <summary>The pause before the next post after the last failed one; zero while the collector answers.</summary>
    public TimeSpan RetryWait { get; private set; }

    public bool IsSending => _sending is not null;

    /// <summary>
    /// Hands one line (a JSON object without its line break) over. When the lines come faster than they reach
    /// the outbox the oldest waiting line makes room, with one warning for the whole run of losses.
    /// </summary>
    public void Add(string line)
    {
        if (_disposed) return;
        if (line.Length > MAX_LINE_BYTES / 3 && System.Text.Encoding.UTF8.GetByteCount(line) > MAX_LINE_BYTES)
        {
            Log.Warning($"[StatPoster] an analytics line of {line.Length} characters is too long for the collector; it stays in the file only");
            return;
        }
        if (_queue.Count == _options.QueueLimit)
        {
            _queue.Dequeue();
            if (_dropping++ == 0)
                Log.Warning($"[StatPoster] the analytics queue is full ({_options.QueueLimit} lines); the oldest are dropped until the collector catches up");
        }
        _queue.Enqueue(line);
    }

    /// <summary>One step: new lines into the outbox, the answer of the post on its way, the next batch when it is due.</summary>
    public void Pump()
    {
        if (_disposed) return;
        try
        {
            Step();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game goes on without posting; the lines are still in the analytics file.
            Log.Error($"[StatPoster] analytics lines are no longer posted this run: {e.Message}");
            _sending?.Abort();
            _sending = null;
            _disposed = true;
        }
    }

    private void Step()
    {
        var now = _options.Clock();
        if (_queue.Count > 0 && _firstQueued == TimeSpan.MinValue) _firstQueued = now;
        Persist();
        if (_sending is not null && !Answered(now)) return;
        if (_outbox.Count == 0 || now < _nextAttempt) return;
        // A moment for more lines to join the batch; they are safe on disk meanwhile.
        if (!_flushing && _firstQueued != TimeSpan.MinValue && now - _firstQueued < _options.Gather) return;
        _firstQueued = TimeSpan.MinValue;
        Send(now);
    }

    /// <summary>
    /// Tries to deliver everything waiting, for at most limit, on the calling thread: the pause after a failure
    /// is cut short, and one failed attempt ends the try. True when nothing is left waiting. Called on the way out.
    /// </summary>
    public bool Flush(TimeSpan limit)
    {
        var until = _options.Clock() + limit;
        int failed = FailedAttempts;
        _flushing = true;
        _nextAttempt = TimeSpan.Zero;
        try
        {
            while (!_disposed && Pending > 0 && FailedAttempts == failed)
            {
                Pump();
                var left = until - _options.Clock();
                if (left <= TimeSpan.Zero) break;
                if (_sending is { } sending) sending.WaitFor(left < WaitSlice ? left : WaitSlice);
                else Thread.Sleep(1);
            }
            return Pending == 0;
        }
        finally
        {
            _flushing = false;
        }
    }

    private static readonly TimeSpan WaitSlice = TimeSpan.FromMilliseconds(20);

    /// <summary>Stops posting; what was not delivered stays in the outbox for the next run.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        // A batch on its way stays in the outbox: its lines go again next run and are stored once.
        _sending?.Abort();
        _sending = null;
        _timedOut = false;
        try
        {
            Persist();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[StatPoster] analytics lines waiting to be posted are lost: {e.Message}");
        }
        _disposed = true;
    }

    /// <summary>Moves the queued lines into the outbox, so that they outlive the run.</summary>
    private void Persist()
    {
        if (_queue.Count == 0) return;
        _taken.AddRange(_queue);
        _queue.Clear();
        _dropping = 0;
        int dropped = _outbox.Append(_taken);
        _taken.Clear();
        if (dropped > 0 && !_outboxFull)
            Log.Warning("[StatPoster] the collector has been away too long: the outbox is full and drops its oldest analytics lines until the collector is back");
        _outboxFull |= dropped > 0;
    }

    private void Send(TimeSpan now)
    {
        var (body, lines, end) = _outbox.Peek(_options.BatchLines, _options.BatchBytes);
        if (lines == 0) return;
        _sending = WebRequest.Post(_endpoint, body, CONTENT_TYPE);
        _sendingLines = lines;
        _sendingEnd = end;
        _sentAt = now;
    }

    /// <summary>False while the post is on its way; otherwise takes its outcome and clears it.</summary>
    private bool Answered(TimeSpan now)
    {
        var request = _sending!;
        if (!request.IsDone)
        {
            // Given up on: the abort ends the transfer off this thread, and a later frame takes it as a failure.
            if (!_timedOut && now - _sentAt >= _options.RequestTimeout)
            {
                _timedOut = true;
                request.Abort();
            }
            return false;
        }
        _sending = null;
        int code = request.ResponseCode;
        if (_timedOut)
        {
            _timedOut = false;
            Failed(now, "it did not answer in time");
        }
        else if (code is >= 200 and < 300) Taken(code);
        // A batch the collector will never take must not hold up the ones behind it.
        else if (code is 400 or 413) Taken(code);
        else Failed(now, code > 0 ? $"it answered {code}" : request.Error);
        return true;
    }

    private void Taken(int code)
    {
        if (code is 400 or 413)
            Log.Warning($"[StatPoster] the collector refused {_sendingLines} analytics lines ({code}); they stay in the file only");
        else Delivered += _sendingLines;
        if (_away) Log.Info($"[StatPoster] the collector at {_endpoint} is reachable again");
        _away = _outboxFull = false;
        _outbox.Advance(_sendingEnd, _sendingLines);
        _failures = 0;
        RetryWait = TimeSpan.Zero;
    }

    private void Failed(TimeSpan now, string failure)
    {
        if (!_away) Log.Warning($"[StatPoster] the collector at {_endpoint} cannot be reached ({failure}); analytics lines wait in the outbox");
        _away = true;
        _failures++;
        FailedAttempts++;
        double seconds = _options.FirstRetry.TotalSeconds * Math.Pow(2, Math.Min(_failures - 1, 16));
        RetryWait = TimeSpan.FromSeconds(Math.Min(seconds, _options.MaxRetry.TotalSeconds));
        _nextAttempt = now + RetryWait;
    }

    /// <summary>The time the poster goes by: real seconds, since frames may pass faster or slower.</summary>
    internal static TimeSpan RealTime() => Stopwatch.GetElapsedTime(Started);

    private static readonly long Started = Stopwatch.GetTimestamp();
}
