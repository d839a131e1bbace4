using System.Security.Cryptography;
using System.Text;
using Npgsql;

namespace Crusher.Server.Tests;

/// <summary>
/// The backend the server tests run on: SQLite in each test's folder, or PostgreSQL when CRUSHER_TEST_POSTGRES
/// holds a connection string. On PostgreSQL each data folder gets a schema of its own, named after the folder, so
/// tests stay apart and a server started again on the same folder finds its state.
/// </summary>
internal static class TestDatabase
{
    public const string Variable = "CRUSHER_TEST_POSTGRES";

    public static string? Postgres => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } s ? s : null;

    public static string SkipReason => $"needs PostgreSQL: {Variable} names no database (.ci/run starts a throwaway one)";

    public static ServerOptions OnTestDatabase(this ServerOptions options) =>
        Postgres is null ? options : options with { Database = SchemaFor(options.DataDirectory) };

    /// <summary>The connection string of the folder's schema, made when missing.</summary>
    public static string SchemaFor(string folder)
    {
        string name = "t_" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(folder))))[..24];
        var builder = new NpgsqlConnectionStringBuilder(Postgres) { SearchPath = name };
        using var connection = new NpgsqlConnection(Postgres);
        connection.Open();
        using var command = new NpgsqlCommand($"CREATE SCHEMA IF NOT EXISTS {name}", connection);
        command.ExecuteNonQuery();
        return builder.ConnectionString;
    }
}
