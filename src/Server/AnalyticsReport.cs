/*
 * Prints a summary of the stored analytics events to a text writer. Run reads the options, checks
 * that the state file exists, and has AnalyticsCollector.Read do the queries. It returns 0 on
 * success, 1 when there is no state file and 2 for a bad option.
 */
using System.Globalization;

namespace Crusher.Server;

/// <summary>The "analytics" command: what the collector has stored, read from the server's state file.</summary>
public static class AnalyticsReport
{
    public const string Usage = """
        analytics [--data DIR] [--last N]
          --data DIR   folder of the server's state (default ./server-data, as the server's own --data)
          --last N     also print the N latest events as they arrived (default 10, 0 for none)
        """;

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        string dir = Path.Combine(Environment.CurrentDirectory, "server-data");
        int last = 10;
        for (int i = 0; i < args.Length; i++)
        {
            // Null when the option is the last argument; both cases below then fail to match, and
            // the option is reported as bad.
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--data" when value is not null:
                    dir = Path.GetFullPath(value);
                    i++;
                    break;
                // NumberStyles.None admits digits alone, so "-1" is refused here. That matters
                // because SQLite reads a negative LIMIT as no limit at all.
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
        string file = Path.Combine(dir, ServerDb.FileName);
        // Tested before a ServerDb is made, so a mistyped folder gives a plain message and exit
        // code 1.
        if (!File.Exists(file))
        {
            errors.WriteLine($"analytics: no server state in {dir}");
            return 1;
        }
        var summary = AnalyticsCollector.Read(new ServerDb(dir), last);
        output.WriteLine($"{summary.Total} analytics events in {file}, from {summary.Sessions} sessions");
        foreach (var (type, count) in summary.ByType) output.WriteLine($"  {type,-16} {count,8}");
        if (summary.Latest.Count > 0)
        {
            output.WriteLine($"latest {summary.Latest.Count}:");
            foreach (string line in summary.Latest) output.WriteLine("  " + line);
        }
        return 0;
    }
}
