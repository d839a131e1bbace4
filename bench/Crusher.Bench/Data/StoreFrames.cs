using System.Diagnostics;
using System.Globalization;
using Crusher.Engine.Storage;

namespace Crusher.Bench.Data;

/// <summary>
/// "store-frames [frames] [sets]": frames that each set the money counters a number of times (as paid debris
/// does from contact callbacks), each set committed at once against the sets gathered into one commit at the
/// end of the frame; the two stores take turns frame by frame, so the machine's load falls on both alike.
/// </summary>
internal static class StoreFrames
{
    public static void Run(int frames, int setsPerFrame)
    {
        string root = Path.Combine(Path.GetTempPath(), "crusher-store-frames-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var each = SqlitePreferences.Open(Path.Combine(root, "each"), backupOnOpen: false);
            using var gathered = SqlitePreferences.Open(Path.Combine(root, "gathered"), backupOnOpen: false);
            gathered.GatherWrites = true;
            var eachTimes = new double[frames];
            var gatheredTimes = new double[frames];
            var eachSets = new double[frames];
            var gatheredSets = new double[frames];
            var eachBytes = 0L;
            var gatheredBytes = 0L;
            byte[] buffer = new byte[32];
            for (int warm = 0; warm < 60; warm++)
            {
                Frame(each, buffer, warm, setsPerFrame, null);
                Frame(gathered, buffer, warm, setsPerFrame, null);
            }
            for (int f = 0; f < frames; f++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                eachTimes[f] = Frame(each, buffer, f, setsPerFrame, eachSets);
                long middle = GC.GetAllocatedBytesForCurrentThread();
                gatheredTimes[f] = Frame(gathered, buffer, f, setsPerFrame, gatheredSets);
                gatheredBytes += GC.GetAllocatedBytesForCurrentThread() - middle;
                eachBytes += middle - before;
            }
            Console.WriteLine($"store, {frames} frames of {setsPerFrame} sets each, the two stores in turn:");
            Console.WriteLine("| store | commits per frame | frame median ms | frame p99 ms | time inside the sets, median ms | bytes per frame |");
            Console.WriteLine("|---|---|---|---|---|---|");
            Row("each set committed at once (before)", setsPerFrame, eachTimes, eachSets, eachBytes / (double)frames);
            Row("sets gathered, one commit at the frame's end (after)", 1, gatheredTimes, gatheredSets, gatheredBytes / (double)frames);
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>One frame: the sets (timed apart, the part that runs inside contact delivery), then the frame's end.</summary>
    private static double Frame(SqlitePreferences store, byte[] buffer, int frame, int sets, double[]? setTimes)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < sets; i++)
        {
            (frame * 1000L + i).TryFormat(buffer, out int length, default, CultureInfo.InvariantCulture);
            store.SetUtf8("money", buffer.AsSpan(0, length));
        }
        if (setTimes is not null) setTimes[frame] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        store.CommitGathered();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static void Row(string name, int commits, double[] times, double[] setTimes, double bytes) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {name} | {commits} | {Percentile(times, 0.5):0.000} | {Percentile(times, 0.99):0.000} | {Percentile(setTimes, 0.5):0.000} | {bytes:0.#} |"));

    private static double Percentile(double[] values, double p)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[(int)(sorted.Length * p)];
    }
}
