/*
 * Turns the command's arguments into a state folder, an optional database connection and a count,
 * then prints what AnalyticsCollector.Read finds there: a total, a line per event type and the
 * latest events. Options are parsed in full before the store is opened, so a bad one touches no
 * data. Run returns 0 after printing, 1 when no state is found and 2 for a bad option.
 */
using System.Globalization;

namespace Crusher.Server;

/// <summary>The "analytics" command: what the collector has stored, read from the server's state file.</summary>
public static class AnalyticsReport
{
    public const string Usage = """
        analytics [--data DIR | --database CONN] [--last N]
          --data DIR       folder of the server's state (default ./server-data, as the server's own --data)
          --database CONN  the server's PostgreSQL database instead (default: $CRUSHER_DATABASE)
          --last N     also print the N latest events as they arrived (default 10, 0 for none)
        """;

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        string dir = Path.Combine(Environment.CurrentDirectory, "server-data");
        string? database = Environment.GetEnvironmentVariable(ServerDb.DatabaseVariable);
        int last = 10;
        for (int i = 0; i < args.Length; i++)
        {
            // Null after the last argument, so a trailing "--data" fails its guard and ends in the
            // default case.
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--data" when value is not null:
                    dir = Path.GetFullPath(value);
                    i++;
                    break;
                case "--database" when value is not null:
                    database = value;
                    i++;
                    break;
                // NumberStyles.None takes bare digits only: "--last 25" gives 25, while "-1", "+5"
                // or a missing value is refused as a bad option.
                case "--last" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n):
                    last = n;
                    i++;
                    break;
                default:
                    errors.WriteLine($"analytics: bad option {args[i]}");
                    errors.WriteLine(Usage);
                    return 2;
            }
        }
        // A non-blank connection string skips this file check, even when --data was given too.
        if (string.IsNullOrWhiteSpace(database) && !File.Exists(Path.Combine(dir, ServerDb.FileName)))
        {
            errors.WriteLine($"analytics: no server state in {dir}");
            return 1;
        }
        using var db = new ServerDb(dir, database);
        var summary = AnalyticsCollector.Read(db, last);
        output.WriteLine($"{summary.Total} analytics events in {db.Where}, from {summary.Sessions} sessions");
        foreach (var (type, count) in summary.ByType) output.WriteLine($"  {type,-16} {count,8}");
        if (summary.Latest.Count > 0)
        {
            output.WriteLine($"latest {summary.Latest.Count}:");
            foreach (string line in summary.Latest) output.WriteLine("  " + line);
        }
        return 0;
    }
}
