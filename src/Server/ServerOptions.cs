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

    /// <summary>The secret a payment notice must carry; without one the server keeps its own in an owner-only file of the data folder.</summary>
    public string? PayKey { get; init; }

    /// <summary>How many attempts the accounts, guests and house-ad rewards allow.</summary>
    public ServerLimits Limits { get; init; } = new();

    /// <summary>The clock of the limits (tests move it by hand).</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>A log sink beside the console (tests read what the server logged).</summary>
    public ILoggerProvider? ExtraLog { get; init; }
}

/// <summary>The server's limits against guessing and farming. Days are UTC days.</summary>
public sealed record ServerLimits
{
    /// <summary>Failed logins or password changes of one name before each further try must wait.</summary>
    public int NameFailuresFree { get; init; } = 5;

    /// <summary>The same for one address, which many players may share.</summary>
    public int AddressFailuresFree { get; init; } = 20;

    /// <summary>The wait after the first failure beyond the free ones; it doubles with each further failure.</summary>
    public TimeSpan FirstDelay { get; init; } = TimeSpan.FromSeconds(2);

    public TimeSpan MaxDelay { get; init; } = TimeSpan.FromMinutes(15);

    public int GuestsPerDevice { get; init; } = 3;
    public int GuestsPerAddress { get; init; } = 20;

    /// <summary>New named accounts a day from one address (registration tells whether a name is taken).</summary>
    public int RegistrationsPerAddress { get; init; } = 20;

    /// <summary>House-ad rewards a day; each ad pays a device once a day anyway, so these stop invented device ids.</summary>
    public int AdRewardsPerDevice { get; init; } = 5;
    public int AdRewardsPerAddress { get; init; } = 6;
}
