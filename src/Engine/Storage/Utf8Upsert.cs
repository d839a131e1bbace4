using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Crusher.Engine.Storage;

/// <summary>
/// The store's upsert prepared on the connection's native handle, so a value goes in straight from UTF-8
/// bytes with no string or parameter object per write. It runs in whatever transaction the connection has
/// open, and commits on its own otherwise.
/// </summary>
internal sealed class Utf8Upsert : IDisposable
{
    private const string Sql = "INSERT INTO prefs(key, value) VALUES(?1, ?2) ON CONFLICT(key) DO UPDATE SET value = excluded.value";

    private readonly SqliteConnection _connection;
    private readonly sqlite3_stmt _statement;

    public Utf8Upsert(SqliteConnection connection)
    {
        _connection = connection;
        var db = connection.Handle ?? throw new InvalidOperationException("the connection is not open");
        SqliteException.ThrowExceptionForRC(raw.sqlite3_prepare_v2(db, Sql, out _statement), db);
    }

    /// <summary>Writes one entry. The value must not be empty (an empty span may bind as NULL); SQLite copies both spans.</summary>
    public void Run(ReadOnlySpan<byte> key, ReadOnlySpan<byte> value)
    {
        var db = _connection.Handle!;
        try
        {
            SqliteException.ThrowExceptionForRC(raw.sqlite3_bind_text(_statement, 1, key), db);
            SqliteException.ThrowExceptionForRC(raw.sqlite3_bind_text(_statement, 2, value), db);
            long deadline = Environment.TickCount64 + _connection.DefaultTimeout * 1000L;
            int rc;
            // Waits out another connection's lock like the command path does, up to the same timeout.
            while (((rc = raw.sqlite3_step(_statement)) & 0xFF) is raw.SQLITE_BUSY or raw.SQLITE_LOCKED && Environment.TickCount64 < deadline)
            {
                raw.sqlite3_reset(_statement);
                System.Threading.Thread.Sleep(1);
            }
            SqliteException.ThrowExceptionForRC(rc, db);
        }
        finally
        {
            raw.sqlite3_reset(_statement);
        }
    }

    public void Dispose() => _statement.Dispose();
}
