using System.Threading;

namespace Crusher.Game.Services;

/// <summary>How the analytics poster batches, bounds and retries; tests replace the waiting and the transport.</summary>
public sealed record StatPosterOptions
{
    /// <summary>Lines the game may hand over before the worker has put them in the outbox.</summary>
    public int QueueLimit { get; init; } = 1000;

    /// <summary>Bytes of undelivered lines the outbox keeps; beyond it the oldest go.</summary>
    public long OutboxLimit { get; init; } = 2L * 1024 * 1024;

    public int BatchLines { get; init; } = 200;

    /// <summary>At least one line of the longest kind posted, so every line fits a batch.</summary>
    public int BatchBytes { get; init; } = 256 * 1024;

    /// <summary>How long new lines wait for others to join their batch.</summary>
    public TimeSpan Gather { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>The pause after the first failed post; it doubles with each further failure up to MaxRetry.</summary>
    public TimeSpan FirstRetry { get; init; } = TimeSpan.FromSeconds(1);

    public TimeSpan MaxRetry { get; init; } = TimeSpan.FromMinutes(1);

    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How long stopping waits for the worker to put its last lines in the outbox.</summary>
    public TimeSpan StopWait { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>The worker's waits (the gathering and the pauses between attempts).</summary>
    public Func<TimeSpan, CancellationToken, Task> Delay { get; init; } = Task.Delay;

    /// <summary>The transport; null for the network.</summary>
    public HttpMessageHandler? Handler { get; init; }
}
