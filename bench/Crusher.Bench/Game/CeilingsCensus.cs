using System.Diagnostics;
using Crusher.Engine.Physics;
using Crusher.Game.Simulation.Blocks;
using Crusher.Game.Simulation.Factories;
using Crusher.Game.Simulation.FullAreas;
using Crusher.Game.Simulation.Scene;

namespace Crusher.Bench.Game;

/// <summary>
/// Where the crowd stands at the ceilings: the frames binned by active bodies, with their mean time and tracked
/// and touching contacts, and how many whole vehicles stand in each height band of the machine (from the
/// layout file), so a slow frame can be traced to the part of the machine that holds its bodies. Ends with what
/// the factories made, what the machine broke and what left the machine unpaid.
/// </summary>
public static class CeilingsCensus
{
    private const int BinSize = 100;
    private const int Bins = 10;

    public static void Run(int seconds)
    {
        using var game = new CrusherGame();
        var layout = MachineLayout.Load();
        var (bounds, names) = Bands(layout);
        var pile = new PileWatch(layout);
        var world = game.Stage.GetSystem<PhysicsWorld>();
        var factories = Factorys.Ins!.factorys;
        var outside = new List<OutOfBounds>();
        for (int i = 0; i < game.Stage.RootCount; i++) game.Stage.GetRoot(i).GetComponentsInChildren(outside, includeInactive: true);
        game.Run(60 * 60);
        int made = factories.Sum(f => f.MadeCount), broken = game.Data.DestroyCount.Value, unpaid = outside.Sum(o => o.Returned);

        var frames = new int[Bins];
        var ms = new double[Bins];
        var tracked = new double[Bins];
        var touching = new double[Bins];
        var vehicles = new double[Bins, names.Length];
        for (int f = 0; f < seconds * 60; f++)
        {
            long start = Stopwatch.GetTimestamp();
            game.Frame();
            double elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            pile.Sample(world, f, CrusherGame.FrameTime);
            int bin = Math.Min(Bins - 1, world.BodyCount / BinSize);
            frames[bin]++;
            ms[bin] += elapsed;
            tracked[bin] += world.NativeContactCount;
            touching[bin] += world.TouchingPairCount;
            foreach (var body in world.Native.BodyList)
            {
                if (!body.Enabled || body.Tag is not PhysicsBody core) continue;
                if (core.Owner.GetComponent<Block>() is not { type: BlockType.Car }) continue;
                int band = 0;
                while (band < bounds.Length && body.Position.Y > bounds[band]) band++;
                vehicles[bin, band]++;
            }
        }

        Console.WriteLine($"the crusher at the ceilings over {seconds} s, after a minute of warm-up; whole vehicles by height:");
        Console.WriteLine("| active bodies | frames | mean ms | tracked contacts | touching pairs | " + string.Join(" | ", names) + " |");
        Console.WriteLine("|---|---|---|---|---|" + string.Concat(Enumerable.Repeat("---|", names.Length)));
        for (int b = 0; b < Bins; b++)
        {
            if (frames[b] == 0) continue;
            int n = frames[b];
            var row = $"| {b * BinSize}{(b == Bins - 1 ? "+" : $"–{b * BinSize + BinSize - 1}")} | {n} | {ms[b] / n:0.00} | {tracked[b] / n:0} | {touching[b] / n:0} |";
            for (int band = 0; band < names.Length; band++) row += $" {vehicles[b, band] / n:0.0} |";
            Console.WriteLine(row);
        }
        Console.WriteLine($"made {factories.Sum(f => f.MadeCount) - made} vehicles, broke {game.Data.DestroyCount.Value - broken}, " +
            $"{outside.Sum(o => o.Returned) - unpaid} blocks squeezed out of the machine unpaid");
        Console.WriteLine($"every frame sampled: {pile}");
    }

    /// <summary>Upper bounds of the bands and their names: the hammers, the made area, the factories' rows.</summary>
    private static (float[] Bounds, string[] Names) Bands(MachineLayout layout)
    {
        float hammers = layout.Point("hammers.left").Y;
        var (madeCentre, madeSize) = MachineLayout.Box(layout["madeAreas"][0]);
        var rows = layout["factories.positions"];
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < rows.Count; i++)
        {
            float y = MachineLayout.Point(rows[i]).Y;
            lowest = Math.Min(lowest, y);
            highest = Math.Max(highest, y);
        }
        float[] bounds = [hammers, madeCentre.Y - madeSize.Y / 2, madeCentre.Y + madeSize.Y / 2, lowest, highest];
        string[] names =
        [
            $"below y {bounds[0]:0.#}", $"hopper to {bounds[1]:0.#}", $"made area to {bounds[2]:0.#}",
            $"to the first factories {bounds[3]:0.#}", $"among the factories to {bounds[4]:0.#}", "above the factories",
        ];
        return (bounds, names);
    }
}
