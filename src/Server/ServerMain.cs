/*
 * Turns the command line into a ServerOptions record, starts ReferenceServer with it and waits
 * until the server shuts down. Options are read from left to right and the loop finishes before
 * anything starts, so a bad one ends the command with no server running. Each case replaces the
 * record with a changed copy, so a repeated option takes its last value. Normal output and errors
 * go to the two writers passed in, and the returned number is the exit code.
 */
using System.Globalization;

namespace Crusher.Server;

/// <summary>The server command: options, start-up and its exit codes (2 bad option, 3 cannot start).</summary>
public static class ServerMain
{
    public const int BadOption = 2, CannotStart = 3;

    public const string Usage = """
        Crusher.Server: the reference server of the game's outside services, on 127.0.0.1.
          dotnet run --project src/Server [-- options]
            --port N         port to listen on (default 5280; 0 picks a free one)
            --data DIR       folder of the server's SQLite state and its pay key file (default ./server-data)
            --database CONN  keep the state in PostgreSQL instead: a connection string such as
                             "Host=db;Database=crusher;Username=crusher;Password=…" (default: $CRUSHER_DATABASE)
            --retention-days N  days the log, heartbeat and analytics rows are kept (default 30; 0 keeps them)
            --patches DIR    patch folder offered by the update service (see make-patch)
            --pay-key KEY    secret that payment notices to /pay/notify must carry (default: a random one, kept in DIR/pay.key)
          dotnet run --project src/Server -- make-patch ...   (make-patch --help)
          dotnet run --project src/Server -- analytics ...    what the analytics collector has stored (analytics --help)
        """;

    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter errors)
    {
        // Read before the arguments, so that --database replaces the variable's value. An empty
        // variable counts as unset.
        var options = new ServerOptions { Database = Environment.GetEnvironmentVariable(ServerDb.DatabaseVariable) is { Length: > 0 } d ? d : null };
        for (int i = 0; i < args.Length; i++)
        {
            // Null when the option is the last argument. The guards below then fail and the option
            // falls through to the default case: "--port" alone is a bad option. A case that uses
            // the value steps i past it, or the value would be read as an option next.
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--help" or "-h":
                    output.WriteLine(Usage);
                    return 0;
                // NumberStyles.None takes digits only, so a sign or a space fails the parse and
                // only the upper bound needs a check. "--port 70000" parses but fails the guard,
                // and ends as a bad option.
                case "--port" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int port) && port <= 65535:
                    options = options with { Port = port };
                    i++;
                    break;
                case "--data" when value is not null:
                    // Made absolute here, against the current directory at start.
                    options = options with { DataDirectory = Path.GetFullPath(value) };
                    i++;
                    break;
                case "--database" when value is not null:
                    options = options with { Database = value };
                    i++;
                    break;
                case "--retention-days" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int days):
                    options = options with { RetentionDays = days };
                    i++;
                    break;
                case "--patches" when value is not null:
                    options = options with { PatchDirectory = Path.GetFullPath(value) };
                    i++;
                    break;
                case "--pay-key" when value is not null:
                    options = options with { PayKey = value };
                    i++;
                    break;
                // Reached by an unknown name and by a known one whose value is missing or out of
                // range. Only the name is printed, not the value.
                default:
                    errors.WriteLine($"Crusher.Server: bad option {args[i]}");
                    errors.WriteLine(Usage);
                    return BadOption;
            }
        }

        ReferenceServer server;
        try
        {
            // Only a ServerStartException becomes exit code 3; another exception leaves this
            // method.
            server = await ReferenceServer.StartAsync(options);
        }
        catch (ServerStartException e)
        {
            errors.WriteLine("Crusher.Server: " + e.Message);
            return CannotStart;
        }
        // Declared after the try, so only a started server is disposed, on the normal return and
        // when a line below throws.
        await using var running = server;
        output.WriteLine($"Crusher reference server listening on {server.BaseUrl}");
        output.WriteLine($"state in {server.Db.Where}; patches from {options.PatchDirectory ?? "(none)"}");
        // Shown only when no key was given; it prints the key file's path, not the key.
        if (options.PayKey is null) output.WriteLine($"pay key for /pay/notify in {PayKeyFile.PathIn(options.DataDirectory)} (readable by its owner only)");
        await server.WaitForShutdownAsync();
        return 0;
    }
}
