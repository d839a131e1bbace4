using BenchmarkDotNet.Attributes;
using Crusher.Engine.Storage;
using Crusher.Framework.Prefs;
using Crusher.Game.Simulation.Data;

namespace Crusher.Bench.Data;

/// <summary>1,000 assignments of autosaved values: each one encrypts and commits one entry to the SQLite store.</summary>
[MemoryDiagnoser]
public class SaveBenchmark
{
    private const int Assignments = 1000;
    private string _dir = "";
    private SqlitePreferences _store = null!;
    private ESDouble _money = null!;
    private ESInt _kills = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "crusher-bench-" + Guid.NewGuid().ToString("N"));
        _store = SqlitePreferences.Open(_dir);
        PrefsAES.Store = _store;
        _money = new ESDouble("money", 200, true);
        _kills = new ESInt("kills", 0, true);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Benchmark(OperationsPerInvoke = Assignments)]
    public void AutosavedAssignment()
    {
        for (int i = 0; i < Assignments; i++) _money.Value = 1000.5 + i;
    }

    /// <summary>The crusher's kill counter: an autosaved integer counted up on every kill.</summary>
    [Benchmark(OperationsPerInvoke = Assignments)]
    public void AutosavedCounter()
    {
        for (int i = 0; i < Assignments; i++) _kills.Value++;
    }
}
