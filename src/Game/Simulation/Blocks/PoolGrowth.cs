using Crusher.Engine.Core;
using Crusher.Game.Simulation.Data;
using Crusher.Game.Simulation.Factories;
using Crusher.Game.Simulation.FullAreas;

namespace Crusher.Game.Simulation.Blocks;

/// <summary>
/// Keeps the block pool ahead of the machine, a few instances at the end of each frame. A factory's burst is
/// what it makes at the ceiling speed while a full area takes to stop it; once a kind is owned, its vehicles
/// and, as soon as an instance shows what its parts are, every part below get stocks sized from that burst.
/// From then on a stock also grows whenever few of its instances are left free (<see cref="ObjectPool.Headroom"/>).
/// </summary>
public sealed class PoolGrowth : SceneComponent
{
    /// <summary>Instances built per frame at most: enough to keep ahead, never a visible cost.</summary>
    public const int BuildsPerFrame = 4;

    /// <summary>
    /// Vehicles of one kind in the machine at once, in bursts: the piles of the big kinds break slowly and
    /// carry over into the next burst (at the ceilings, at most 52 of one kind, 3.25 bursts, in the first three
    /// minutes, and 62, 3.9 bursts, in six), so a stock grows no more once the first minute is past.
    /// </summary>
    public const float BurstsInAPile = 4f;

    /// <summary>Instances of one part in flight at once, against its parent's burst (at most 7 of 16 at the ceilings).</summary>
    public const float PartsPerBurst = 0.5f;

    public Factorys factorys = null!;

    private bool[] _reserved = [];
    // Templates whose parts are not reserved yet: they wait for an instance that shows them.
    private readonly List<Template> _unexpanded = [];

    /// <summary>Vehicles a factory makes at the ceiling speed while a full area takes to stop it.</summary>
    public static float Burst => ConfigController.Ins.MaxSpeedLimitMap[ComponentType.MadeSpeed] * FullAreaController.FullTime;

    /// <summary>The stock of a vehicle kind, and of a part that one break of its parent asks for <paramref name="once"/> times.</summary>
    public static int VehicleStock => Stock(Burst * BurstsInAPile);
    public static int PartStock(int once) => Stock(once * Burst * PartsPerBurst);

    private static int Stock(float inUse) => (int)MathF.Ceiling(inUse * ObjectPool.Headroom);

    protected override void OnLate()
    {
        var pool = ObjectPool.Instance;
        ReserveOwnedKinds(pool);
        ReserveParts(pool);
        pool.GrowAhead(BuildsPerFrame);
    }

    private void ReserveOwnedKinds(ObjectPool pool)
    {
        var list = factorys.factorys;
        if (_reserved.Length != list.Length) _reserved = new bool[list.Length];
        for (int i = 0; i < list.Length; i++)
        {
            var factory = list[i];
            if (_reserved[i] || factory.Level <= 0) continue;
            _reserved[i] = true;
            pool.Reserve(factory.ProPre, VehicleStock, factory.Object);
            _unexpanded.Add(factory.ProPre);
        }
    }

    private void ReserveParts(ObjectPool pool)
    {
        for (int i = _unexpanded.Count - 1; i >= 0; i--)
        {
            if (pool.PeekFree(_unexpanded[i]) is not { } sample) continue;
            _unexpanded.RemoveAt(i);
            if (sample.GetComponent<Block>() is not { } block) continue;
            // Parts come alive under the top of the tree, as a breaking block places them.
            var top = sample;
            while (top.Parent is not null) top = top.Parent;
            var parts = block.parts;
            for (int p = 0; p < parts.Length; p++)
            {
                int once = 0;
                for (int q = 0; q < parts.Length; q++) if (parts[q] == parts[p]) once++;
                pool.Reserve(parts[p], PartStock(once), top);
                if (!_unexpanded.Contains(parts[p])) _unexpanded.Add(parts[p]);
            }
        }
    }
}
