using System.Numerics;

namespace Crusher.Engine.Physics;

/// <summary>
/// Bodies that come alive at exactly the same point between two steps (the parts of a breaking vehicle)
/// would stack in a perfect, unnatural column; each repeat is nudged a few millimetres along a fixed
/// spiral, the same every run.
/// </summary>
internal sealed class SpawnSpreader
{
    public const float Spacing = 0.005f;
    private const float GoldenAngle = 2.3999631f;

    private readonly List<Vector2> _points = [];
    private readonly List<int> _repeats = [];

    public void Separate(PhysicsBody core)
    {
        var at = core.Native.Position.ToEngine();
        for (int i = 0; i < _points.Count; i++)
        {
            if (_points[i] != at) continue;
            int k = ++_repeats[i];
            float angle = k * GoldenAngle;
            var nudge = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (Spacing * MathF.Sqrt(k));
            core.Native.Position = (at + nudge).ToNative();
            return;
        }
        _points.Add(at);
        _repeats.Add(0);
    }

    public void Clear()
    {
        _points.Clear();
        _repeats.Clear();
    }
}
