using System.Diagnostics;
using System.Globalization;

namespace Crusher.Bench.Tumbler;

/// <summary>
/// "tumbler [steps] [folder]": the same scene stepped in turn on native Box2D v3, the engine's physics at the
/// game's solver passes and the physics library alone with the same passes, one step each, so the machine's
/// load falls on all three alike. Prints the per-step times and the ratios. Skips itself where the native
/// library is absent.
/// </summary>
internal static class TumblerRun
{
    public static int Run(int steps, string folder, string? only = null)
    {
        if (only is not null) return RunOnly(steps, only);
        if (!NativeTumbler.TryLoad(folder))
        {
            Console.WriteLine($"tumbler: skipped, no native reference library in \"{Path.GetFullPath(folder)}\"");
            return 0;
        }
        const int velocity = 3, position = 1;
        NativeTumbler.Create(kinematic: 1);
        var engine = new EngineTumbler(velocity, position);
        var plain = new AetherTumbler(velocity, position);
        var plainOurs = new AetherTumbler(velocity, position, ourPairs: true);
        // The first step builds the contacts; it is not timed (as in the native driver).
        NativeTumbler.Step();
        engine.Step();
        plain.Step();
        plainOurs.Step();

        var native = new double[steps - 1];
        var ours = new double[steps - 1];
        var aether = new double[steps - 1];
        var aetherOurs = new double[steps - 1];
        long ourContacts = 0, plainContacts = 0, plainOursContacts = 0;
        for (int i = 0; i < steps - 1; i++)
        {
            native[i] = Time(NativeTumbler.Step);
            // The two worlds on the same broad phase swap places every step, so neither always follows the same one.
            if (i % 2 == 0)
            {
                ours[i] = Time(engine.Step);
                aether[i] = Time(plain.Step);
                aetherOurs[i] = Time(plainOurs.Step);
            }
            else
            {
                aetherOurs[i] = Time(plainOurs.Step);
                aether[i] = Time(plain.Step);
                ours[i] = Time(engine.Step);
            }
            ourContacts += engine.World.NativeContactCount;
            plainContacts += plain.ContactCount;
            plainOursContacts += plainOurs.ContactCount;
        }
        Console.WriteLine($"at the end: native {NativeTumbler.Awake()} awake; engine {engine.AwakeCount} awake, {engine.World.TouchingPairCount} touching; plain {plain.AwakeCount} awake, {plain.TouchingCount} touching; plain on the engine's broad phase {plainOurs.AwakeCount} awake, {plainOurs.TouchingCount} touching");
        NativeTumbler.Destroy();

        Console.WriteLine($"tumbler, {steps - 1} timed steps of 2,025 boxes, {velocity} velocity and {position} position passes:");
        Console.WriteLine("| world | mean ms | median ms | p99 ms | × native (median) | × native (p99) | tracked contacts (mean) |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        Row("native Box2D v3", native, native, "");
        Row("engine physics", ours, native, (ourContacts / (steps - 1)).ToString("N0", CultureInfo.InvariantCulture));
        Row("plain Aether", aether, native, (plainContacts / (steps - 1)).ToString("N0", CultureInfo.InvariantCulture));
        Row("plain Aether on the engine's broad phase", aetherOurs, native, (plainOursContacts / (steps - 1)).ToString("N0", CultureInfo.InvariantCulture));
        Console.WriteLine($"engine against plain Aether: {Median(ours) / Median(aether) - 1:+0.0%;-0.0%} median, {Mean(ours) / Mean(aether) - 1:+0.0%;-0.0%} mean");
        Console.WriteLine($"engine against plain Aether on the same broad phase: {Median(ours) / Median(aetherOurs) - 1:+0.0%;-0.0%} median, {Mean(ours) / Mean(aetherOurs) - 1:+0.0%;-0.0%} mean");
        return 0;
    }

    /// <summary>One world alone, untimed, for an instruction count (valgrind --tool=callgrind): "engine", "plain" or "plain-ours".</summary>
    private static int RunOnly(int steps, string only)
    {
        const int velocity = 3, position = 1;
        Action step = only switch
        {
            "engine" => new EngineTumbler(velocity, position).Step,
            "plain" => new AetherTumbler(velocity, position).Step,
            "plain-ours" => new AetherTumbler(velocity, position, ourPairs: true).Step,
            _ => throw new ArgumentException($"tumbler: \"{only}\" is neither engine, plain nor plain-ours"),
        };
        for (int i = 0; i < steps; i++) step();
        Console.WriteLine($"tumbler: {steps} steps of the {only} world");
        return 0;
    }

    private static double Time(Action step)
    {
        long start = Stopwatch.GetTimestamp();
        step();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static void Row(string name, double[] times, double[] native, string contacts) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {name} | {Mean(times):0.00} | {Median(times):0.00} | {P99(times):0.00} | {Median(times) / Median(native):0.00} | {P99(times) / P99(native):0.00} | {contacts} |"));

    private static double Mean(double[] t) => t.Average();
    private static double Median(double[] t) => Sorted(t)[t.Length / 2];
    private static double P99(double[] t) => Sorted(t)[(int)(t.Length * 0.99)];
    private static double[] Sorted(double[] t)
    {
        var s = (double[])t.Clone();
        Array.Sort(s);
        return s;
    }
}
