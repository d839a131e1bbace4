using System.Diagnostics;
using System.Globalization;
using System.Threading;

namespace Crusher.Bench.Server;

/// <summary>
/// A fixed number of clients, each sending one request after another for a fixed time over keep-alive
/// connections; the latencies after the warm-up, the errors, and what each client had acknowledged.
/// </summary>
internal sealed class LoadRun
{
    public sealed record Result(int Requests, double Seconds, double P50, double P99, double Max, int Errors, string? FirstError)
    {
        public double PerSecond => Requests / Seconds;
    }

    /// <summary>
    /// Runs <paramref name="send"/> (client, sequence number, target url) until the time is up; it answers whether
    /// the server acknowledged the request, and throws or answers false for an error.
    /// </summary>
    public static async Task<Result> Run(int clients, TimeSpan warmUp, TimeSpan measured, string[] urls, Func<int, int, string, Task<bool>> send)
    {
        var clock = Stopwatch.StartNew();
        var latencies = new List<long>[clients];
        int errors = 0;
        string? firstError = null;
        var measureFrom = warmUp;
        var end = warmUp + measured;
        var tasks = Enumerable.Range(0, clients).Select(client => Task.Run(async () =>
        {
            var mine = latencies[client] = new List<long>(1 << 14);
            string url = urls[client % urls.Length];
            for (int seq = 0; clock.Elapsed < end; seq++)
            {
                long start = clock.ElapsedTicks;
                bool ok;
                string? why = null;
                try
                {
                    ok = await send(client, seq, url);
                    if (!ok) why = "refused";
                }
                catch (Exception e)
                {
                    ok = false;
                    why = e.Message;
                }
                long took = clock.ElapsedTicks - start;
                if (TimeSpan.FromTicks(start * TimeSpan.TicksPerSecond / Stopwatch.Frequency) < measureFrom) continue;
                mine.Add(took);
                if (!ok)
                {
                    Interlocked.Increment(ref errors);
                    Interlocked.CompareExchange(ref firstError, why, null);
                }
            }
        })).ToArray();
        await Task.WhenAll(tasks);
        var all = latencies.SelectMany(l => l).ToArray();
        Array.Sort(all);
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        double At(double q) => all.Length == 0 ? 0 : Ms(all[Math.Min(all.Length - 1, (int)(q * all.Length))]);
        return new Result(all.Length, measured.TotalSeconds, At(0.50), At(0.99), all.Length == 0 ? 0 : Ms(all[^1]), errors, firstError);
    }

    public static string Format(double value) => value.ToString(value >= 100 ? "F0" : "F1", CultureInfo.InvariantCulture);
}
