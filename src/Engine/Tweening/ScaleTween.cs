/*
 * Takes an object's local scale to a fixed end, interpolating by eased progress.
 */
using System.Numerics;
using Crusher.Engine.Core;

namespace Crusher.Engine.Tweening;

internal sealed class ScaleTween : PropertyTween
{
    private readonly SceneObject _target;
    private readonly Vector2 _to;
    private Vector2 _from;

    public ScaleTween(SceneObject target, Vector2 to, float duration) : base(duration, target)
    {
        _target = target;
        _to = to;
    }

    /// <summary>
    /// Runs again after a Restart, so a replay begins from the scale at that time.
    /// </summary>
    private protected override void Begin() => _from = _target.LocalScale;

    private protected override void Apply(float e) => _target.LocalScale = TweenMath.Lerp(_from, _to, e);
}
