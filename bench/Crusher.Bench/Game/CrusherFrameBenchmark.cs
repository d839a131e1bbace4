using BenchmarkDotNet.Attributes;
using Crusher.Bench.Physics;

namespace Crusher.Bench.Game;

/// <summary>
/// One frame of the whole game at the ceilings (physics, machines, factories, collector, texts), each frame
/// measured alone so the median and the 99th percentile are those of single frames.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(StepPercentilesConfig))]
[InvocationCount(1, 1)]
[WarmupCount(60)]
[IterationCount(600)]
public class CrusherFrameBenchmark
{
    private CrusherGame _game = null!;

    [GlobalSetup]
    public void Build()
    {
        _game = new CrusherGame();
        // A minute at the ceilings: piles form, the stops engage, the pools reach their working size.
        _game.Run(60 * 60);
        var stats = _game.Run(120 * 60);
        Console.WriteLine($"// crusher at the ceilings over 120 s: {stats}");
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    [Benchmark]
    public void Frame() => _game.Frame();
}
