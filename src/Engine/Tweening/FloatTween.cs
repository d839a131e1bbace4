/*
 * Drives a float through the caller's delegates: the getter runs once per play, after the delay,
 * and the setter on each render.
 */
using Crusher.Engine.Core;

namespace Crusher.Engine.Tweening;

internal sealed class FloatTween : PropertyTween
{
    private readonly Func<float> _getter;
    private readonly Action<float> _setter;
    private readonly float _to;
    private float _from;

    /// <summary>
    /// A null owner ties the tween to no object's destruction.
    /// </summary>
    public FloatTween(Func<float> getter, Action<float> setter, float to, float duration, SceneObject? owner) : base(duration, owner)
    {
        _getter = getter;
        _setter = setter;
        _to = to;
    }

    private protected override void Begin() => _from = _getter();

    private protected override void Apply(float e) => _setter(TweenMath.Lerp(_from, _to, e));
}
