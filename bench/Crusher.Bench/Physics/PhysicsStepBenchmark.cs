using BenchmarkDotNet.Attributes;

namespace Crusher.Bench.Physics;

/// <summary>
/// One physics step of the stirred debris bin, each measured alone (one invocation per iteration) so the
/// median and the 99th percentile are those of single steps. Allocated is bytes per step.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(StepPercentilesConfig))]
[InvocationCount(1, 1)]
[WarmupCount(20)]
[IterationCount(150)]
public class PhysicsStepBenchmark
{
    private CrusherScene _scene = null!;

    [Params(500, 1000, 2000)]
    public int Bodies { get; set; }

    [Params(PhysicsSetup.Default, PhysicsSetup.Tuned, PhysicsSetup.TunedDebrisApart)]
    public PhysicsSetup Setup { get; set; }

    [GlobalSetup]
    public void Build()
    {
        _scene = new CrusherScene(Bodies, Setup);
        // Let the pile form and the lists of contacts and pairs reach their working size.
        for (int i = 0; i < 600; i++) _scene.Step();

        // The diagnoser's figure for single invocations carries its own noise; count this thread's bytes too.
        const int steps = 200;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < steps; i++) _scene.Step();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"// {Bodies} bodies, {Setup}: {bytes / (double)steps:0.#} bytes allocated per step over {steps} warm steps");
    }

    [Benchmark]
    public void Step() => _scene.Step();
}
