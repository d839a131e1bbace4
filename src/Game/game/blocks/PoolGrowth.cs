using Crusher.Engine.Core;
using Crusher.Game.Simulation.Data;

namespace Crusher.Game.Simulation;

/// <summary>
/// Keeps the block pool ahead of the machine, a few instances at the end of each frame. Once a kind is owned,
/// its factory's stock is what the factory makes at the ceiling speed while a full area takes to stop it,
/// and each part below gets a stock of its own as soon as an instance of its parent shows what its parts
/// are; from then on a stock grows ahead whenever few of its instances are left free (<see cref="ObjectPool.Headroom"/>).
/// </summary>
public sealed class PoolGrowth : SceneComponent
{
    /// <summary>Instances built per frame at most: enough to keep ahead, never a visible cost.</summary>
    public const int BuildsPerFrame = 4;

    public Factorys factorys = null!;

    private bool[] _reserved = [];
    // Templates whose parts are not reserved yet: they wait for an instance that shows them.
    private readonly List<Template> _unexpanded = [];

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
            float ceiling = ConfigController.Ins!.MaxSpeedLimitMap[ComponentType.MadeSpeed];
            pool.Reserve(factory.ProPre, (int)MathF.Ceiling(ceiling * FullAreaController.FullTime), factory.Object);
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
                // What two breaks at once ask for.
                int once = 0;
                for (int q = 0; q < parts.Length; q++) if (parts[q] == parts[p]) once++;
                pool.Reserve(parts[p], (int)MathF.Ceiling(once * ObjectPool.GrowthFactor), top);
                if (!_unexpanded.Contains(parts[p])) _unexpanded.Add(parts[p]);
            }
        }
    }
}
