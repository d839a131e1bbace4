using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering;

namespace Crusher.Desktop.Demo;

/// <summary>Throws a spark burst from a few points in turn (where teeth would break things).</summary>
public sealed class SparkTimer : SceneComponent
{
    private float _wait;
    private int _next;

    public SparkBurst? Sparks { get; set; }
    public Vector2[] Points { get; set; } = [];
    public float Interval { get; set; } = 0.25f;

    protected override void OnFrame()
    {
        if (Sparks is null || Points.Length == 0) return;
        _wait -= Clock.Delta;
        if (_wait > 0f) return;
        _wait += Interval;
        Sparks.Emit(Points[_next], 24);
        _next = (_next + 1) % Points.Length;
    }
}
