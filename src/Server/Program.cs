using System.Globalization;
using Crusher.Server;

const string usage = """
    Crusher.Server: the reference server of the game's outside services, on 127.0.0.1.
      dotnet run --project src/Server [-- options]
        --port N         port to listen on (default 5280; 0 picks a free one)
        --data DIR       folder of the server's SQLite state (default ./server-data)
        --database CONN  keep the state in PostgreSQL instead: a connection string such as
                         "Host=db;Database=crusher;Username=crusher;Password=…" (default: $CRUSHER_DATABASE)
        --retention-days N  days the log, heartbeat and analytics rows are kept (default 30; 0 keeps them)
        --patches DIR    patch folder offered by the update service (see make-patch)
        --pay-key KEY    secret that payment notices to /pay/notify must carry (default: a random one, printed)
      dotnet run --project src/Server -- make-patch ...   (make-patch --help)
      dotnet run --project src/Server -- analytics ...    what the analytics collector has stored (analytics --help)
    """;

if (args.Length > 0 && args[0] == "make-patch")
{
    if (args.Length > 1 && args[1] is "--help" or "-h")
    {
        Console.WriteLine(MakePatch.Usage);
        return 0;
    }
    return MakePatch.Run(args[1..], Console.Out, Console.Error);
}
if (args.Length > 0 && args[0] == "analytics")
{
    if (args.Length > 1 && args[1] is "--help" or "-h")
    {
        Console.WriteLine(AnalyticsReport.Usage);
        return 0;
    }
    return AnalyticsReport.Run(args[1..], Console.Out, Console.Error);
}

var options = new ServerOptions { Database = Environment.GetEnvironmentVariable(ServerDb.DatabaseVariable) };
for (int i = 0; i < args.Length; i++)
{
    string? value = i + 1 < args.Length ? args[i + 1] : null;
    switch (args[i])
    {
        case "--help" or "-h":
            Console.WriteLine(usage);
            return 0;
        case "--port" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int port) && port <= 65535:
            options = options with { Port = port };
            i++;
            break;
        case "--data" when value is not null:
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
        default:
            Console.Error.WriteLine($"Crusher.Server: bad option {args[i]}");
            Console.Error.WriteLine(usage);
            return 2;
    }
}

ReferenceServer started;
try
{
    started = await ReferenceServer.StartAsync(options);
}
catch (Exception e) when (e is System.Data.Common.DbException or ArgumentException && options.Database is not null)
{
    // The message names the host or the fault, never the connection string with its password.
    Console.Error.WriteLine($"Crusher.Server: cannot use the PostgreSQL database: {e.Message}");
    return 1;
}
await using var server = started;
Console.WriteLine($"Crusher reference server listening on {server.BaseUrl}");
Console.WriteLine($"state in {server.Db.Where}; patches from {options.PatchDirectory ?? "(none)"}");
if (options.PayKey is null) Console.WriteLine($"pay key for /pay/notify: {server.PayKey}");
await server.WaitForShutdownAsync();
return 0;
