using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;

namespace Crusher.Bench.Physics;

/// <summary>Median, 95th and 99th percentile of the measured iterations beside the default columns.</summary>
public sealed class StepPercentilesConfig : ManualConfig
{
    public StepPercentilesConfig()
    {
        AddColumn(StatisticColumn.Median, StatisticColumn.P95, new P99Column());
    }
}
