/*
 * Gives UIButtonEffect a scale to animate, with hover and pressed as factors on the remembered
 * rest scale rather than absolute sizes.
 */
using System.Numerics;
using Crusher.Engine.Tweening;

namespace Crusher.Framework.UI.Effects;

/// <summary>Scales the button: slightly smaller while pressed.</summary>
public sealed class UIButtonScale : UIButtonEffect
{
    public Vector2 hover = Vector2.One;
    public Vector2 pressed = new(0.95f);
    public float duration = 0.1f;

    private Vector2 _scale;

    protected override void Remember() => _scale = Target.LocalScale;

    protected override void Restore() => Target.LocalScale = _scale;

    /// <summary>
    /// Multiplies per axis, so proportions hold: rest (2, 1) pressed by 0.95 gives (1.9, 0.95).
    /// </summary>
    protected override Tween TweenTo(State state) => Target.ScaleTo(state switch
    {
        State.Hover => _scale * hover,
        State.Pressed => _scale * pressed,
        _ => _scale,
    }, duration);
}
