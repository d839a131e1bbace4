using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Crusher.Engine.Storage;

/// <summary>
/// A statement prepared once on the connection's native handle, run with UTF-8 text straight from spans, so
/// a run makes no string, command or parameter object. It runs in whatever transaction the connection has open.
/// </summary>
internal sealed class NativeStatement : IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly sqlite3_stmt _statement;

    public NativeStatement(SqliteConnection connection, string sql)
    {
        _connection = connection;
        var db = connection.Handle ?? throw new InvalidOperationException("the connection is not open");
        SqliteException.ThrowExceptionForRC(raw.sqlite3_prepare_v2(db, sql, out _statement), db);
    }

    public void Run() => Run([], [], 0);

    /// <summary>Runs with two text parameters. Neither may be empty (an empty span may bind as NULL); SQLite copies both.</summary>
    public void Run(ReadOnlySpan<byte> first, ReadOnlySpan<byte> second) => Run(first, second, 2);

    private void Run(ReadOnlySpan<byte> first, ReadOnlySpan<byte> second, int parameters)
    {
        var db = _connection.Handle!;
        try
        {
            if (parameters > 0)
            {
                SqliteException.ThrowExceptionForRC(raw.sqlite3_bind_text(_statement, 1, first), db);
                SqliteException.ThrowExceptionForRC(raw.sqlite3_bind_text(_statement, 2, second), db);
            }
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
