using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Crusher.Bench.Game;

// "ceilings [seconds]": the crusher at its ceilings without the benchmark harness (a minute of warm-up, then
// the measured run), with the garbage collections it caused; quicker to read while tuning.
if (args is ["ceilings", ..])
{
    int seconds = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 120;
    using var game = new CrusherGame();
    game.Run(60 * 60);
    int collections = GC.CollectionCount(0);
    var stats = game.Run(seconds * 60);
    Console.WriteLine($"crusher at the ceilings over {seconds} s: {stats}; {GC.CollectionCount(0) - collections} garbage collections");
    return 0;
}

// "ceilings-allocs [seconds]": what a warm run at the ceilings allocates, by type, from the runtime's events.
if (args is ["ceilings-allocs", ..])
{
    AllocationSources.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 60);
    return 0;
}

// "ceilings-census [seconds]": where the bodies of the ceilings run stand, binned by how many are active.
if (args is ["ceilings-census", ..])
{
    CeilingsCensus.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 120);
    return 0;
}

// "autoplay-census [seconds]": the bot from an empty save (20 minutes by default), whole vehicles above the factories' outlet.
if (args is ["autoplay-census", ..])
{
    AutoplayCensus.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1200);
    return 0;
}

// "tumbler [steps] [folder] [engine|plain]": the engine's physics against native Box2D v3 and plain Aether, step
// by step in turn; with a world named, that world alone and untimed, for counting instructions.
if (args is ["tumbler", ..])
{
    int steps = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 749;
    return Crusher.Bench.Tumbler.TumblerRun.Run(
        steps, args.Length > 2 ? args[2] : Crusher.Bench.Tumbler.NativeTumbler.DefaultFolder, args.Length > 3 ? args[3] : null);
}

// "store-frames [frames] [sets]": sets committed one by one against gathered into one commit per frame.
if (args is ["store-frames", ..])
{
    Crusher.Bench.Data.StoreFrames.Run(
        args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 600,
        args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 20);
    return 0;
}

// "net-frames [seconds]": frame times of the game online with no server and with one that never answers.
if (args is ["net-frames", ..])
{
    NetFrames.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 60);
    return 0;
}

// "server-load [options]": the reference server under load on loopback, each backend side by side (server-load --help).
if (args is ["server-load", ..])
    return await Crusher.Bench.Server.LoadBench.Run(args[1..]);

// In-process: the benchmarks need no generated project and run offline.
var config = DefaultConfig.Instance
    .AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance))
    .AddDiagnoser(MemoryDiagnoser.Default)
    .WithOptions(ConfigOptions.DisableOptimizationsValidator);
BenchmarkSwitcher.FromAssembly(typeof(CrusherGame).Assembly).Run(args, config);
return 0;
