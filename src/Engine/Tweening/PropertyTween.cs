using Crusher.Engine.Core;

namespace Crusher.Engine.Tweening;

/// <summary>A tween of one value from a start captured when it starts to an end, shaped by its ease.</summary>
internal abstract class PropertyTween : Tween
{
    private readonly float _duration;

    protected PropertyTween(float duration, SceneObject? owner) : base(owner)
    {
        _duration = duration;
    }

    public override float Duration => _duration;

    private protected sealed override void Render(long loop, float p, bool silent) => Apply(Easing.Evaluate(Ease, p));

    /// <summary>Writes the value at eased progress e (0 is the start, 1 the end; back and elastic eases overshoot).</summary>
    private protected abstract void Apply(float e);
}
