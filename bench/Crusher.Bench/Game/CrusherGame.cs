using System.Diagnostics;
using Crusher.Engine.Core;
using Crusher.Engine.Physics;
using Crusher.Engine.Storage;
using Crusher.Game;
using Crusher.Game.Boosts;
using Crusher.Framework.Prefs;
using Crusher.Game.Simulation;
using Crusher.Game.Simulation.Data;
using Crusher.Game.Simulation.Blocks;
using Crusher.Game.Simulation.Diagnostics;
using Crusher.Game.Simulation.Payout;

namespace Crusher.Bench.Game;

/// <summary>
/// The real game scene headless over an in-memory save, every vehicle kind owned and every component at its
/// highest level, fire mode kept running (the real boost at its full rate) so every speed sits at its ceiling. Saves go to a real store file in a
/// temporary folder, so the autosaved counters cost what they cost in the game.
/// </summary>
public sealed class CrusherGame : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "crusher-bench-" + Guid.NewGuid().ToString("N"));
    private readonly SqlitePreferences _store;

    public CrusherGame()
    {
        _store = SqlitePreferences.Open(_dir, backupOnOpen: false);
        // The store goes on this game's own stage, made current by its creation.
        Stage = new Stage();
        PrefsAES.Store = _store;
        // As in the game: the sets of a frame go to the file in one commit at its end.
        Stage.GetSystem<StoreFrame>().Store = _store;
        PrefsAES.SetInt("finish_tutorial", 1);
        Stage.LoadScene(MenuScene.Name, MenuScene.Build);
        Stage.Frame(FrameTime);
        DebugOverlay.MaxAll();
        // The free first use is long taken: the fire button comes and goes as for any player.
        FireModel.Ins!.finishTutorial.Value = true;
        KeepFire();
    }

    /// <summary>Another minute of fire mode whenever less than one is left, as a player watching videos would.</summary>
    private static void KeepFire()
    {
        var fire = FireModel.Ins!;
        if (fire.leftTime.Value < FireModel.SecondsPerVideo) fire.OpenFireModel();
    }

    public Stage Stage { get; }

    public void Dispose()
    {
        _store.Dispose();
        Directory.Delete(_dir, recursive: true);
    }
    public DataController Data => DataController.Ins!;
    public GameController Game => GameController.Ins!;
    public int Bodies => Stage.GetSystem<PhysicsWorld>().BodyCount;

    public void Frame()
    {
        KeepFire();
        Stage.Frame(FrameTime);
    }

    /// <summary>Runs frames and reports what the machine did meanwhile.</summary>
    public Stats Run(int frames)
    {
        int destroyed = Data.DestroyCount.Value;
        long paid = Collector.Ins!.PaidCount;
        double moneyPool = Data.MoneyPool.Value;
        var pool = ObjectPool.Instance;
        long created = pool.CreatedCount, onDemand = pool.BuiltOnDemandCount, firsts = pool.FirstHandOutCount;
        int madeStopped = 0, hammerStopped = 0, madeStops = 0, madeReleases = 0, maxBodies = 0;
        bool wasStopped = Game.IsStopMade;
        var times = new double[frames];
        long bytes = 0;
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            Frame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            if (Game.IsStopMade) madeStopped++;
            if (Game.IsStopHammer) hammerStopped++;
            if (Game.IsStopMade && !wasStopped) madeStops++;
            if (!Game.IsStopMade && wasStopped) madeReleases++;
            wasStopped = Game.IsStopMade;
            maxBodies = Math.Max(maxBodies, Bodies);
        }
        Array.Sort(times);
        double seconds = frames * FrameTime;
        return new Stats(
            times[frames / 2], times[(int)(frames * 0.99)], times[^1],
            bytes / (double)frames,
            (Data.DestroyCount.Value - destroyed) / seconds,
            (Collector.Ins.PaidCount - paid) / seconds,
            (Data.MoneyPool.Value - moneyPool) / seconds,
            Game.MadeRate,
            madeStopped / (double)frames, hammerStopped / (double)frames, madeStops, madeReleases,
            Bodies, maxBodies, pool.CreatedCount, pool.CreatedCount - created, pool.BuiltOnDemandCount - onDemand,
            pool.FirstHandOutCount - firsts);
    }

    public readonly record struct Stats(
        double MedianMs, double P99Ms, double MaxMs, double BytesPerFrame,
        double VehiclesBrokenPerSecond, double BlocksPaidPerSecond, double IncomePerSecond, double MadeRate,
        double MadeStoppedShare, double HammerStoppedShare, int MadeStops, int MadeReleases, int Bodies, int MaxBodies,
        long PooledInstances, long PoolGrowth, long BuiltOnDemand, long FirstHandOuts)
    {
        public override string ToString() =>
            $"frame median {MedianMs:0.000} ms, p99 {P99Ms:0.000} ms, max {MaxMs:0.000} ms; {BytesPerFrame:0.#} bytes per frame; " +
            $"{VehiclesBrokenPerSecond:0.00} vehicles broken per second, {BlocksPaidPerSecond:0.0} blocks paid per second; " +
            $"income {IncomePerSecond:0} per second against MadeRate {MadeRate:0}; " +
            $"production stopped {MadeStoppedShare:P0} of frames ({MadeStops} stops, {MadeReleases} releases), hammers stopped {HammerStoppedShare:P0}; " +
            $"{Bodies} active bodies (at most {MaxBodies}); {PooledInstances} pooled instances, " +
            $"{PoolGrowth} of them built during the run ({BuiltOnDemand} in the frame that needed one), {FirstHandOuts} handed out for the first time";
    }
}
