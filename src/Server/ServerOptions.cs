namespace Crusher.Server;

/// <summary>How one server runs: where it listens, where its state and its patch folder lie.</summary>
public sealed record ServerOptions
{
    public const int DefaultPort = 5280;

    /// <summary>0 picks a free port (tests).</summary>
    public int Port { get; init; } = DefaultPort;

    /// <summary>The folder of the SQLite state file; created when missing.</summary>
    public string DataDirectory { get; init; } = Path.Combine(Environment.CurrentDirectory, "server-data");

    /// <summary>A PostgreSQL connection string; when given, the state lies there instead of the SQLite file.</summary>
    public string? Database { get; init; }

    /// <summary>Days the log, heartbeat and analytics rows are kept; 0 keeps them for ever.</summary>
    public int RetentionDays { get; init; } = Retention.DefaultDays;

    /// <summary>How long a write waits for a busy database before the client is told to try again.</summary>
    internal TimeSpan BusyPatience { get; init; } = WriteQueue.DefaultPatience;

    /// <summary>The patch folder made by make-patch; none means no patch is offered.</summary>
    public string? PatchDirectory { get; init; }

    /// <summary>The secret a payment notice must carry; a random one is made when none is given.</summary>
    public string? PayKey { get; init; }
}
