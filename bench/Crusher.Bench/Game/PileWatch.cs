using Crusher.Engine.Physics;
using Crusher.Game.Simulation.Blocks;
using Crusher.Game.Simulation.Scene;

namespace Crusher.Bench.Game;

/// <summary>
/// Whole vehicles standing above the lowest factory outlet, frame by frame. A vehicle counts once it has been out
/// for half a second and has moved slower than one unit a second for a quarter of one: one that falls freely from
/// any row is faster by then, and one that two falling vehicles slowed for a moment speeds up again, so what
/// counts is a vehicle held up by the pile (or one that never left its factory).
/// </summary>
public sealed class PileWatch
{
    public const float SettledAge = 0.5f;
    public const float StandingSpeed = 1f;
    public const float StandingTime = 0.25f;

    private readonly Dictionary<object, int> _firstSeen = [];
    private readonly Dictionary<object, int> _slowSince = [];
    private readonly HashSet<object> _seen = [];
    private readonly List<object> _gone = [];

    public PileWatch(MachineLayout layout)
    {
        var rows = layout["factories.positions"];
        float lowest = float.MaxValue;
        for (int i = 0; i < rows.Count; i++) lowest = Math.Min(lowest, MachineLayout.Point(rows[i]).Y);
        Outlet = lowest - MachineLayout.Point(layout["factories.size"]).Y / 2;
    }

    /// <summary>The lowest factory's bottom edge, where its vehicles leave it.</summary>
    public float Outlet { get; }

    public int Frames { get; private set; }
    public int FramesWithAny { get; private set; }
    public int MostAtOnce { get; private set; }
    public float HighestStanding { get; private set; } = float.MinValue;

    /// <summary>Looks at one frame; returns how many whole vehicles stand above the outlet in it.</summary>
    public int Sample(PhysicsWorld world, int frame, float frameTime)
    {
        int above = 0;
        _seen.Clear();
        foreach (var body in world.Native.BodyList)
        {
            if (!body.Enabled || body.Tag is not PhysicsBody core) continue;
            if (core.Owner.GetComponent<Block>() is not { type: BlockType.Car }) continue;
            _seen.Add(core);
            if (!_firstSeen.TryGetValue(core, out int first)) _firstSeen[core] = first = frame;
            if (body.LinearVelocity.Length() >= StandingSpeed)
            {
                _slowSince.Remove(core);
                continue;
            }
            if (!_slowSince.TryGetValue(core, out int slow)) _slowSince[core] = slow = frame;
            if ((frame - first) * frameTime < SettledAge || (frame - slow) * frameTime < StandingTime) continue;
            HighestStanding = Math.Max(HighestStanding, body.Position.Y);
            if (body.Position.Y > Outlet) above++;
        }
        // A body back in the pool starts again from its next hand-out.
        _gone.Clear();
        foreach (var key in _firstSeen.Keys) if (!_seen.Contains(key)) _gone.Add(key);
        foreach (var key in _gone)
        {
            _firstSeen.Remove(key);
            _slowSince.Remove(key);
        }
        Frames++;
        if (above > 0) FramesWithAny++;
        MostAtOnce = Math.Max(MostAtOnce, above);
        return above;
    }

    public override string ToString() =>
        $"{FramesWithAny} of {Frames} frames held a whole vehicle standing above the lowest factory outlet (y {Outlet:0.##}), " +
        $"at most {MostAtOnce} at once; " +
        (HighestStanding > float.MinValue ? $"the highest standing vehicle's centre was at y {HighestStanding:0.0}" : "no vehicle stood anywhere");
}
