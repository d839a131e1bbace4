using Crusher.Engine.Tweening;

namespace Crusher.Framework.UI.Effects;

/// <summary>Turns the button by a hover or pressed angle (degrees, counter-clockwise) from its rest rotation.</summary>
public sealed class UIButtonRotation : UIButtonEffect
{
    public float hover;
    public float pressed;
    public float duration = 0.2f;

    private float _rotation;

    protected override void Remember() => _rotation = Target.LocalRotation;

    protected override void Restore() => Target.LocalRotation = _rotation;

    protected override Tween TweenTo(State state) => Target.RotateLocalTo(state switch
    {
        State.Hover => _rotation + hover,
        State.Pressed => _rotation + pressed,
        _ => _rotation,
    }, duration);
}
