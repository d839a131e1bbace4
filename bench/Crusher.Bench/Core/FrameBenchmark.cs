/*
 * Times Stage.Frame at a fixed 1/60 s step on a stage that Setup fills once with rotating objects,
 * endless routines and endless tweens. The stage carries over from one measured call to the next,
 * and since neither routines nor tweens finish, the load does not run down.
 */
using BenchmarkDotNet.Attributes;
using Crusher.Engine.Core;

namespace Crusher.Bench.Core;

/// <summary>One frame of a busy scene: many per-frame components, running routines and tweens.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private Stage _stage = null!;

    private sealed class Spinner : SceneComponent
    {
        protected override void OnFrame() => Object.LocalRotation += 90f * Clock.Delta;
    }

    private sealed class Ticker : SceneComponent
    {
        public int Ticks;

        public IEnumerator<Wait> EveryFrame()
        {
            while (true)
            {
                Ticks++;
                yield return Wait.NextFrame;
            }
        }

        public IEnumerator<Wait> EveryHalfSecond()
        {
            // Built once before the loop, so each pass yields the same wait again.
            var wait = Wait.Seconds(0.5f);
            while (true)
            {
                Ticks++;
                yield return wait;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _stage = new Stage();
        var root = new SceneObject(_stage, "root");
        for (int i = 0; i < 5000; i++)
            new SceneObject($"spinner {i}", root).AddComponent<Spinner>();
        var ticker = new SceneObject(_stage, "ticker").AddComponent<Ticker>();
        // Even indexes take the per-frame routine, so 500 of each kind run on one component and
        // share its Ticks.
        for (int i = 0; i < 1000; i++)
            ticker.StartRoutine(i % 2 == 0 ? ticker.EveryFrame() : ticker.EveryHalfSecond());
        FrameTweens.Start(_stage, 200);
        // Warm up: let lists and caches reach their steady size.
        for (int i = 0; i < 120; i++) _stage.Frame(1f / 60f);
    }

    [Benchmark]
    public void Frame() => _stage.Frame(1f / 60f);
}
