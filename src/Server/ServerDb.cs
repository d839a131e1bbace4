using Microsoft.Data.Sqlite;

namespace Crusher.Server;

/// <summary>The server's state: one SQLite file. Every statement takes its values as parameters.</summary>
public sealed class ServerDb
{
    public const string FileName = "server.db";

    private readonly string _connectionString;

    public ServerDb(string directory)
    {
        Directory.CreateDirectory(directory);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(directory, FileName),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 5,
        }.ToString();
        using var connection = Open();
        Execute(connection, Schema);
        ServerSeed.Fill(connection);
    }

    public SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        using var pragma = connection.CreateCommand();
        pragma.CommandText = "PRAGMA busy_timeout = 5000;";
        pragma.ExecuteNonQuery();
        return connection;
    }

    public static int Execute(SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = Command(connection, sql, parameters);
        return command.ExecuteNonQuery();
    }

    public static object? Scalar(SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = Command(connection, sql, parameters);
        var value = command.ExecuteScalar();
        return value is DBNull ? null : value;
    }

    public static SqliteCommand Command(SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    private const string Schema = """
        PRAGMA journal_mode = WAL;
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
