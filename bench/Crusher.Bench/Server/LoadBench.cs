/*
 * Measures the reference server under load, one setup after another, and checks what each left in
 * its store. Run reads the options into a list of backend and process-count pairs, then gives each
 * pair a fresh temporary folder and, for PostgreSQL, a fresh schema. Within a pair, each kind of
 * request runs to its end before the next starts, and only then is the store opened and compared.
 * Clean-up goes in reverse: servers stop first, then the schema and the folder go.
 */
using System.Globalization;
using System.Threading;
using Crusher.Server;
using Npgsql;

namespace Crusher.Bench.Server;

/// <summary>
/// The reference server under load on loopback: reports, analytics lines and logins from a bounded number of
/// clients for a bounded time, on SQLite, on PostgreSQL, and on two server processes sharing one PostgreSQL
/// database; then the store is read to check that every acknowledged record is there exactly once.
/// </summary>
internal static class LoadBench
{
    /// <summary>
    /// The limits and defaults quoted here are repeated by hand in Run's variables and switch, so
    /// change both together.
    /// </summary>
    public const string Usage = """
        server-load [--clients N] [--seconds S] [--lines L] [--kinds reports,analytics,logins] [--backends sqlite,postgres]
                    [--postgres CONN] [--before DLL]
          --clients N     concurrent clients, each one request after another (default 50, at most 200)
          --seconds S     measured seconds per kind, after a warm-up of a fifth of it (default 10, at most 120)
          --lines L       event lines per analytics post (default 100, at most 1000)
          --backends B    which to measure (default both; postgres means one process and two)
          --postgres CONN a PostgreSQL connection string (default: $CRUSHER_BENCH_POSTGRES); the bench works in a
                          schema of its own, dropped at the end. Without one, SQLite alone is measured.
          --before DLL    another build of the server (Crusher.Server.dll, say of the main branch), measured on
                          SQLite first, then this one, for a before-and-after in one run
        The servers are started by the bench on free loopback ports; nothing else is contacted.
        """;

    public static async Task<int> Run(string[] args)
    {
        int clients = 50, seconds = 10, lines = 100;
        string[] kinds = ["reports", "analytics", "logins"];
        string[] backends = ["sqlite", "postgres"];
        string? postgres = Environment.GetEnvironmentVariable("CRUSHER_BENCH_POSTGRES");
        string? before = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Looks one argument ahead; a case that uses the value does its own i++ to step over
            // it.
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            int n = 0;
            // NumberStyles.None takes bare digits, so "-5" or "1,000" is no number and the option
            // falls through to the default case.
            bool number = value is not null && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out n);
            switch (args[i])
            {
                case "--clients" when number && n is >= 1 and <= 200: clients = n; i++; break;
                case "--seconds" when number && n is >= 1 and <= 120: seconds = n; i++; break;
                case "--lines" when number && n is >= 1 and <= 1000: lines = n; i++; break;
                case "--kinds" when value is not null: kinds = value.Split(','); i++; break;
                case "--backends" when value is not null: backends = value.Split(','); i++; break;
                case "--postgres" when value is not null: postgres = value; i++; break;
                case "--before" when value is not null && File.Exists(value): before = Path.GetFullPath(value); i++; break;
                // Also reached by a known option whose value is missing or out of range, such as
                // "--clients 0".
                default:
                    Console.Error.WriteLine($"server-load: bad option {args[i]}");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        // Eight lower-case hex digits that mark this run's schemas, accounts and records, so the
        // checks count its own rows. The schema name is used unquoted, which PostgreSQL folds to
        // lower case; capitals here would no longer match the search path.
        string run = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(4));
        var setups = new List<(string Backend, int Processes)>();
        // "before" is a label, not a store: it picks the other build below and leaves the database
        // null, which means SQLite.
        if (before is not null) setups.Add(("before", 1));
        if (backends.Contains("sqlite")) setups.Add(("sqlite", 1));
        // Left empty so that the skip message appears only when PostgreSQL was asked for and has
        // no connection string.
        if (!backends.Contains("postgres")) { }
        else if (!string.IsNullOrWhiteSpace(postgres)) setups.AddRange([("postgres", 1), ("postgres", 2)]);
        else Console.WriteLine("PostgreSQL skipped: no --postgres or CRUSHER_BENCH_POSTGRES");
        Console.WriteLine($"{clients} clients, {seconds} s measured per kind, {lines} lines per analytics post; load {LoadAverage()}");
        var rows = new List<string>();
        foreach (var (backend, processes) in setups)
        {
            string dir = Directory.CreateTempSubdirectory("crusher-load-").FullName;
            // The process count is part of the name, so the one-process and two-process setups
            // each start in an empty schema, such as bench_1a2b3c4d_1 and bench_1a2b3c4d_2.
            string? schema = backend == "postgres" ? $"bench_{run}_{processes}" : null;
            string? database = schema is null ? null : MakeSchema(postgres!, schema);
            try
            {
                // ToList starts the servers here, once; left lazy, the query would start new ones
                // each time it was enumerated.
                var servers = Enumerable.Range(0, processes).Select(_ => ServerProcess.Start(dir, database, backend == "before" ? before : null)).ToList();
                try
                {
                    string[] urls = servers.Select(s => s.Url).ToArray();
                    var done = new List<(Workload Work, LoadRun.Result Result)>();
                    foreach (string kind in kinds)
                    {
                        Workload work = kind switch
                        {
                            "reports" => new Reports(run, clients),
                            "analytics" => new AnalyticsLines(run, clients, lines),
                            "logins" => new Logins(run, clients),
                            _ => throw new ArgumentException($"no kind \"{kind}\""),
                        };
                        // One connection per client is enough, as a client has one request open at
                        // a time, and the endless lifetime avoids reconnects during a measurement.
                        // A request over 30 seconds throws, which LoadRun takes as an error.
                        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients, PooledConnectionLifetime = Timeout.InfiniteTimeSpan })
                        { Timeout = TimeSpan.FromSeconds(30) };
                        await work.Prepare(http, urls);
                        // Dividing by 5.0 keeps the fraction: 1 second measured gets 0.2 of
                        // warm-up. Warm-up requests are not timed, but the workload still notes
                        // their acknowledgements, so the ledger can count more requests than were
                        // measured.
                        var result = await LoadRun.Run(clients, TimeSpan.FromSeconds(seconds / 5.0), TimeSpan.FromSeconds(seconds), urls,
                            (client, seq, url) => work.Send(http, client, seq, url));
                        done.Add((work, result));
                        if (result.FirstError is { } why) Console.WriteLine($"{backend} {work.Name}: first error: {why}");
                    }
                    // Read back once the load is over, so that the check neither slows a run nor changes a
                    // before-build's file while it is measured (opening it brings the schema up to date).
                    using var db = new ServerDb(dir, database);
                    foreach (var (work, result) in done)
                    {
                        rows.Add(Row(backend, processes, work, result, work.Check(db)));
                        Console.WriteLine(rows[^1]);
                    }
                }
                finally
                {
                    // Dispose waits for the process to exit, so no server still uses the schema or
                    // the folder when the outer block removes them.
                    foreach (var server in servers) server.Dispose();
                }
            }
            finally
            {
                if (schema is not null) DropSchema(postgres!, schema);
                // Pooled connections keep the database file open, which can make deleting the
                // folder fail.
                Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
                Directory.Delete(dir, recursive: true);
            }
        }
        Console.WriteLine();
        Console.WriteLine(Header);
        foreach (string row in rows) Console.WriteLine(row);
        Console.WriteLine($"load {LoadAverage()}");
        return 0;
    }

    /// <summary>
    /// Column widths are set by hand to those in Row.
    /// </summary>
    private const string Header =
        "backend   procs kind        req/s  records/s   p50 ms   p99 ms   max ms  errors     acked    stored  dupl  lost";

    /// <summary>
    /// Records per second is requests times records per request: 200 posts of 100 lines give 20000.
    /// Failed requests count in the rate and the percentiles too. For reports and analytics, acked,
    /// stored and lost count requests, while dupl counts surplus rows.
    /// </summary>
    private static string Row(string backend, int processes, Workload work, LoadRun.Result r, Ledger l) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{backend,-9} {processes,5} {work.Name,-10} {r.PerSecond,6:F0} {r.PerSecond * work.PerRequest,10:F0} {LoadRun.Format(r.P50),8} {LoadRun.Format(r.P99),8} {LoadRun.Format(r.Max),8} {r.Errors,7} {l.Acknowledged,9} {l.Stored,9} {l.Duplicates,5} {l.Lost,5}");

    /// <summary>
    /// The first three fields are the averages over 1, 5 and 15 minutes; systems without this file
    /// print "unknown".
    /// </summary>
    private static string LoadAverage() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ')[..3]) : "unknown";

    /// <summary>
    /// Returns the connection string with the schema as search path, so unqualified table names
    /// resolve there for the servers and for the final check alike. The name goes into the SQL as
    /// text, since an identifier cannot be a parameter, and must stay a plain one.
    /// </summary>
    private static string MakeSchema(string postgres, string schema)
    {
        using var connection = new NpgsqlConnection(postgres);
        connection.Open();
        using (var command = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection)) command.ExecuteNonQuery();
        return new NpgsqlConnectionStringBuilder(postgres) { SearchPath = schema }.ConnectionString;
    }

    private static void DropSchema(string postgres, string schema)
    {
        // Closes this process's idle pooled connections before the drop; CASCADE then removes the
        // tables along with the schema.
        NpgsqlConnection.ClearAllPools();
        using var connection = new NpgsqlConnection(postgres);
        connection.Open();
        using var command = new NpgsqlCommand($"DROP SCHEMA IF EXISTS {schema} CASCADE", connection);
        command.ExecuteNonQuery();
    }
}
