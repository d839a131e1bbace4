namespace Crusher.Game.Services;

/// <summary>How the analytics poster batches, bounds and retries; tests hold the clock.</summary>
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

    /// <summary>The time the pauses and the time-out are measured in; real time unless a test holds it.</summary>
    public Func<TimeSpan> Clock { get; init; } = StatPoster.RealTime;
}
