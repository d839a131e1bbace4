/*
 * Turns the statistics gathered for a benchmark case into a table cell with its 99th percentile,
 * the short GetValue overload forwarding to the styled one so both give the same text.
 */
using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Crusher.Bench.Physics;

/// <summary>The 99th percentile of the measured iterations, in milliseconds (the library has columns up to P95 only).</summary>
public sealed class P99Column : IColumn
{
    public string Id => nameof(P99Column);
    public string ColumnName => "P99";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Statistics;
    public int PriorityInCategory => 10;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => "99th percentile of single measured iterations, ms";

    public bool IsAvailable(Summary summary) => true;
    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var statistics = summary[benchmarkCase]?.ResultStatistics;
        // A case without results, such as one that failed to run, has no statistics and shows NA
        // instead of throwing.
        if (statistics is null) return "NA";
        double nanoseconds = statistics.Percentiles.Percentile(99);
        // Statistics are in nanoseconds, so 2,345,678 becomes "2.346 ms"; the style passed in does
        // not affect the text.
        return (nanoseconds / 1e6).ToString("0.000 'ms'", CultureInfo.InvariantCulture);
    }
}
