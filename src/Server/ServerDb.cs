using System.Collections.Concurrent;
using System.Data.Common;
using System.Text;
using System.Threading;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Crusher.Server;

/// <summary>
/// The server's state: one SQLite file by default, or a PostgreSQL database that several server processes share.
/// Both hold the same schema. Every statement takes its values as parameters, written "$name" for either backend.
/// Reads take a pooled connection of their own; writes go through <see cref="WriteAsync{T}"/>, one queue per
/// process that commits what has gathered in one transaction.
/// </summary>
public sealed class ServerDb : IDisposable
{
    public const string FileName = "server.db";

    /// <summary>The environment variable that may hold the PostgreSQL connection string, for the server and its commands.</summary>
    public const string DatabaseVariable = "CRUSHER_DATABASE";

    private readonly string? _sqlite;
    private readonly NpgsqlDataSource? _postgres;
    private readonly WriteQueue _writes;

    /// <summary>The SQLite file in <paramref name="directory"/>.</summary>
    public ServerDb(string directory) : this(directory, null)
    {
    }

    /// <summary>
    /// The PostgreSQL database of <paramref name="database"/> (a connection string) when given, else the SQLite file
    /// in <paramref name="directory"/>. A write waits up to <paramref name="busyPatience"/> (default 10 s) for a busy database.
    /// </summary>
    public ServerDb(string directory, string? database, TimeSpan? busyPatience = null)
    {
        if (string.IsNullOrWhiteSpace(database))
        {
            Directory.CreateDirectory(directory);
            _sqlite = new SqliteConnectionStringBuilder
            {
                DataSource = Path.Combine(directory, FileName),
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = true,
                DefaultTimeout = 5,
            }.ToString();
            Where = Path.Combine(directory, FileName);
        }
        else
        {
            var builder = new NpgsqlConnectionStringBuilder(database);
            // Reads hold a connection for a moment only; a small pool per process leaves room for several processes.
            if (!builder.ContainsKey("Maximum Pool Size")) builder.MaxPoolSize = 32;
            // The server's statements are a fixed few: prepared once a connection, they skip the parse and plan.
            if (!builder.ContainsKey("Max Auto Prepare")) builder.MaxAutoPrepare = 64;
            // Nothing here changes a session's state, so a pooled connection needs no reset.
            if (!builder.ContainsKey("No Reset On Close")) builder.NoResetOnClose = true;
            _postgres = NpgsqlDataSource.Create(builder.ConnectionString);
            Where = $"PostgreSQL database {builder.Database ?? builder.Username} on {builder.Host}:{builder.Port}" +
                (builder.SearchPath is { Length: > 0 } schema ? $" (schema {schema})" : "");
        }
        using (var connection = Open()) ServerMigrations.Apply(connection);
        _writes = new WriteQueue(OpenWriter, busyPatience ?? WriteQueue.DefaultPatience, _postgres is null ? 1 : PostgresWriters);
        if (_sqlite is not null) _checkpoints = new Timer(_ => Checkpoint(), null, CheckpointInterval, CheckpointInterval);
    }

    /// <summary>Writer connections per process on PostgreSQL; SQLite takes one writer at a time.</summary>
    private const int PostgresWriters = 4;

    private static readonly TimeSpan CheckpointInterval = TimeSpan.FromSeconds(1);
    private readonly Timer? _checkpoints;

    public bool IsPostgres => _postgres is not null;

    /// <summary>Where the state lies, for people: the file, or the database without its password.</summary>
    public string Where { get; }

    public DbConnection Open()
    {
        if (_postgres is not null) return _postgres.OpenConnection();
        var connection = new SqliteConnection(_sqlite);
        connection.Open();
        using var pragma = connection.CreateCommand();
        pragma.CommandText = "PRAGMA busy_timeout = 5000;";
        pragma.ExecuteNonQuery();
        return connection;
    }

    /// <summary>The writer's connection: on SQLite it gives up on a lock soon, so that its own patience decides how long a write waits.</summary>
    private DbConnection OpenWriter()
    {
        var connection = Open();
        // The writer leaves checkpoints to a timer of their own, so that no commit waits for one.
        if (_sqlite is not null) Execute(connection, "PRAGMA busy_timeout = 100; PRAGMA wal_autocheckpoint = 0; PRAGMA cache_size = -65536;");
        return connection;
    }

    /// <summary>Copies the SQLite log back into the file, beside the writer rather than in its way; busy now means next time.</summary>
    private void Checkpoint()
    {
        try
        {
            using var connection = Open();
            Execute(connection, "PRAGMA wal_checkpoint(PASSIVE);");
        }
        catch (SqliteException e) when (IsBusy(e))
        {
        }
    }

    /// <summary>The transactions the writer has committed; fewer than the writes when they gathered.</summary>
    internal long Commits => _writes.Commits;

    /// <summary>
    /// A connection for a request's reads: on PostgreSQL a request waiting for a free pooled connection waits without
    /// holding a thread, so a crowd of requests cannot starve the server of threads.
    /// </summary>
    public async ValueTask<DbConnection> OpenAsync() =>
        _postgres is not null ? await _postgres.OpenConnectionAsync() : Open();

    /// <summary>A read on a connection of its own, given back before the caller goes on.</summary>
    public T Read<T>(Func<DbConnection, T> read)
    {
        using var connection = Open();
        return read(connection);
    }

    /// <summary>
    /// Runs <paramref name="work"/> in the writer's transaction, together with whatever other writes are waiting;
    /// the task ends once they are committed. The work may run more than once (a busy database, or another write
    /// of the same transaction at fault), so it must do nothing but statements on the connection it is given.
    /// </summary>
    public Task<T> WriteAsync<T>(Func<DbConnection, T> work) => _writes.Enqueue(work);

    public Task WriteAsync(Action<DbConnection> work) => _writes.Enqueue(connection =>
    {
        work(connection);
        return true;
    });

    public static int Execute(DbConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = Command(connection, sql, parameters);
        return command.ExecuteNonQuery();
    }

    public static object? Scalar(DbConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = Command(connection, sql, parameters);
        var value = command.ExecuteScalar();
        return value is DBNull ? null : value;
    }

    public static DbCommand Command(DbConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        bool postgres = connection is NpgsqlConnection;
        command.CommandText = postgres ? PostgresText(sql) : sql;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = postgres && name.StartsWith('$') ? name[1..] : name;
            parameter.Value = value ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    /// <summary>
    /// Many rows inserted after <paramref name="head"/> ("INSERT INTO t (a, b)") and before <paramref name="tail"/>
    /// (say "ON CONFLICT DO NOTHING"); the rows it added. Values are text, whole numbers, reals or null.
    /// </summary>
    public static int InsertMany(DbConnection connection, string head, IReadOnlyList<object?[]> rows, string tail = "")
    {
        if (rows.Count == 0) return 0;
        int columns = rows[0].Length;
        if (connection is not NpgsqlConnection || rows.Count < ManyRows) return InsertEach(connection, head, rows, tail, columns);
        // Many rows on PostgreSQL: one array a column, unpacked by the database, so the statement has a few
        // parameters however many rows it carries (a column of nulls only goes as text).
        var select = new StringBuilder(head).Append(" SELECT * FROM unnest(");
        var parameters = new (string, object?)[columns];
        for (int c = 0; c < columns; c++)
        {
            var (array, type) = ColumnArray(rows, c);
            string name = "$c" + c.ToString(System.Globalization.CultureInfo.InvariantCulture);
            select.Append(c == 0 ? "" : ", ").Append(name).Append("::").Append(type).Append("[]");
            parameters[c] = (name, array);
        }
        select.Append(')');
        if (tail.Length > 0) select.Append(' ').Append(tail);
        using var command = Command(connection, select.ToString(), parameters);
        return command.ExecuteNonQuery();
    }

    /// <summary>Below this many rows, PostgreSQL's arrays cost more than they save (measured with the two rows of a report).</summary>
    private const int ManyRows = 16;

    /// <summary>
    /// A few rows on PostgreSQL: one "VALUES (…), (…)". On SQLite, which has no round trip to save, one prepared row
    /// run again for each is the quickest (measured against longer VALUES and against one JSON text of all rows).
    /// </summary>
    private static int InsertEach(DbConnection connection, string head, IReadOnlyList<object?[]> rows, string tail, int columns)
    {
        int perStatement = connection is NpgsqlConnection ? rows.Count : 1;
        var sql = new StringBuilder(head).Append(" VALUES ");
        var parameters = new (string, object?)[perStatement * columns];
        for (int r = 0; r < perStatement; r++)
        {
            sql.Append(r == 0 ? "(" : ", (");
            for (int c = 0; c < columns; c++)
            {
                string name = "$v" + (r * columns + c).ToString(System.Globalization.CultureInfo.InvariantCulture);
                sql.Append(c == 0 ? name : ", " + name);
                parameters[r * columns + c] = (name, null);
            }
            sql.Append(')');
        }
        if (tail.Length > 0) sql.Append(' ').Append(tail);
        using var command = Command(connection, sql.ToString(), parameters);
        int added = 0;
        for (int start = 0; start < rows.Count; start += perStatement)
        {
            for (int r = 0; r < perStatement; r++)
                for (int c = 0; c < columns; c++) command.Parameters[r * columns + c].Value = rows[start + r][c] ?? DBNull.Value;
            added += command.ExecuteNonQuery();
        }
        return added;
    }

    private static (Array Values, string Type) ColumnArray(IReadOnlyList<object?[]> rows, int column)
    {
        object? sample = null;
        for (int r = 0; r < rows.Count && sample is null; r++) sample = rows[r][column];
        switch (sample)
        {
            case null or string:
                var texts = new string?[rows.Count];
                for (int r = 0; r < rows.Count; r++) texts[r] = (string?)rows[r][column];
                return (texts, "text");
            case long or int:
                var numbers = new long?[rows.Count];
                for (int r = 0; r < rows.Count; r++) numbers[r] = rows[r][column] is { } v ? Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture) : null;
                return (numbers, "bigint");
            case double:
                var reals = new double?[rows.Count];
                for (int r = 0; r < rows.Count; r++) reals[r] = (double?)rows[r][column];
                return (reals, "double precision");
            default:
                throw new ArgumentException($"InsertMany takes text, whole numbers and reals, not {sample.GetType().Name}");
        }
    }

    /// <summary>A database that is busy or briefly away: the write is tried again, and a client is told to come back.</summary>
    public static bool IsBusy(Exception e) => e switch
    {
        SqliteException s => s.SqliteErrorCode is 5 or 6,
        NpgsqlException n => n.IsTransient,
        ServerBusy => true,
        _ => e.InnerException is { } inner && IsBusy(inner),
    };

    private static readonly ConcurrentDictionary<string, string> PostgresTexts = new();

    /// <summary>The statement with its "$name" parameters written "@name", as PostgreSQL's client takes them; literals are left alone.</summary>
    internal static string PostgresText(string sql)
    {
        if (PostgresTexts.TryGetValue(sql, out var known)) return known;
        var text = new StringBuilder(sql.Length);
        bool quoted = false;
        for (int i = 0; i < sql.Length; i++)
        {
            char ch = sql[i];
            if (ch == '\'') quoted = !quoted;
            bool parameter = !quoted && ch == '$' && i + 1 < sql.Length && (char.IsAsciiLetter(sql[i + 1]) || sql[i + 1] == '_');
            text.Append(parameter ? '@' : ch);
        }
        string result = text.ToString();
        // Statements are the code's own texts and the few row counts of InsertMany; the bound is a safety net.
        if (PostgresTexts.Count < 4096) PostgresTexts[sql] = result;
        return result;
    }

    /// <summary>Commits what is queued, then closes the writer; the pools of either backend are left to their owner.</summary>
    public void Dispose()
    {
        // A checkpoint still running would open the file again after its owner removed it.
        if (_checkpoints is not null)
        {
            using var stopped = new ManualResetEvent(false);
            if (_checkpoints.Dispose(stopped)) stopped.WaitOne();
        }
        _writes.Dispose();
        _postgres?.Dispose();
    }

    /// <summary>The first form of the tables, created when missing on every start; later changes are steps of <see cref="ServerMigrations"/>.</summary>
    internal const string Schema = """
        CREATE TABLE IF NOT EXISTS logs (
            id INTEGER PRIMARY KEY, app_id TEXT, udid TEXT, type TEXT NOT NULL, sid TEXT, time INTEGER,
            uid TEXT, name TEXT, received INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS heartbeats (session_id TEXT PRIMARY KEY, count INTEGER NOT NULL, last INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS app_config (app_id TEXT PRIMARY KEY, hb_time INTEGER NOT NULL, config TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS feedback (app_id TEXT NOT NULL, udid TEXT NOT NULL, uid TEXT NOT NULL, text TEXT NOT NULL,
            answered INTEGER NOT NULL DEFAULT 0, read INTEGER NOT NULL DEFAULT 0, time INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS products (id INTEGER PRIMARY KEY, name TEXT NOT NULL, payload TEXT NOT NULL, info TEXT NOT NULL,
            us_price REAL NOT NULL, cn_price REAL NOT NULL, sort INTEGER NOT NULL, app_store_id TEXT, google_play_id TEXT);
        CREATE TABLE IF NOT EXISTS orders (order_id TEXT PRIMARY KEY, app_id TEXT NOT NULL, pkg_type TEXT, udid TEXT NOT NULL,
            uid TEXT NOT NULL, product_id INTEGER NOT NULL, count INTEGER NOT NULL, pay_type TEXT, state TEXT NOT NULL,
            created INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS users (id INTEGER PRIMARY KEY, username TEXT NOT NULL UNIQUE COLLATE NOCASE,
            salt BLOB NOT NULL, hash BLOB NOT NULL, iterations INTEGER NOT NULL, open_id TEXT NOT NULL UNIQUE,
            token_hash BLOB, app_id TEXT, device TEXT, visitor INTEGER NOT NULL, created INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS ads (id INTEGER PRIMARY KEY, type INTEGER NOT NULL, url TEXT NOT NULL, rewarded INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS ad_rewards (app_id TEXT NOT NULL, udid TEXT NOT NULL, adv_id INTEGER NOT NULL, day TEXT NOT NULL,
            PRIMARY KEY (app_id, udid, adv_id, day));
        CREATE TABLE IF NOT EXISTS analytics (id INTEGER PRIMARY KEY, line_id TEXT UNIQUE, type TEXT NOT NULL,
            time INTEGER NOT NULL, session TEXT, line TEXT NOT NULL, received INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS device_tokens (app_id TEXT NOT NULL, udid TEXT NOT NULL, token_hash TEXT NOT NULL,
            created BIGINT NOT NULL, PRIMARY KEY (app_id, udid));
        CREATE TABLE IF NOT EXISTS report_batches (batch_id TEXT PRIMARY KEY, received BIGINT NOT NULL);
        CREATE TABLE IF NOT EXISTS cloud_saves (open_id TEXT PRIMARY KEY, version BIGINT NOT NULL, upload_id TEXT NOT NULL,
            summary TEXT NOT NULL, save TEXT NOT NULL, saved BIGINT NOT NULL);
        """;
}
