/*
 * Fades an alpha target from the opacity read once the delay has passed, and hands its owner to
 * the base so destruction ends the fade.
 */
namespace Crusher.Engine.Tweening;

internal sealed class FadeTween : PropertyTween
{
    private readonly IAlphaTarget _target;
    private readonly float _to;
    private float _from;

    public FadeTween(IAlphaTarget target, float to, float duration) : base(duration, target.Owner)
    {
        _target = target;
        _to = to;
    }

    private protected override void Begin() => _from = _target.Alpha;

    private protected override void Apply(float e) => _target.Alpha = TweenMath.Lerp(_from, _to, e);
}
