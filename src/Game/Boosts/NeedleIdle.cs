using Crusher.Engine.Core;
using Crusher.Engine.Tweening;

namespace Crusher.Game.Boosts;

/// <summary>The needle at rest: a slow sway just above the gauge's first mark, as if the engine idled.</summary>
public sealed class NeedleIdle : SceneComponent
{
    public float from = 80f;
    public float to = 66f;
    public float seconds = 0.9f;

    private Tween? _tween;

    protected override void OnEnable()
    {
        _tween?.Stop();
        Object.LocalRotation = from;
        _tween = Object.RotateLocalTo(to, seconds).WithEase(Ease.InOutSine).WithLoops(-1, LoopStyle.BackAndForth);
    }

    protected override void OnDisable()
    {
        _tween?.Stop();
        _tween = null;
    }
}
