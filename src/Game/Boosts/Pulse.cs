using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Tweening;

namespace Crusher.Game.Boosts;

/// <summary>A gentle endless scale pulse while enabled; the object returns to its size when switched off.</summary>
public sealed class Pulse : SceneComponent
{
    public float scale = 1.08f;
    public float seconds = 0.45f;
    /// <summary>The object's own scale, which the pulse starts from and returns to.</summary>
    public float baseScale = 1f;

    private Tween? _tween;

    protected override void OnEnable()
    {
        Object.LocalScale = new Vector2(baseScale);
        _tween = Object.ScaleTo(scale, seconds).WithEase(Ease.InOutSine).WithLoops(-1, LoopStyle.BackAndForth);
    }

    protected override void OnDisable()
    {
        _tween?.Stop();
        _tween = null;
        Object.LocalScale = new Vector2(baseScale);
    }
}
