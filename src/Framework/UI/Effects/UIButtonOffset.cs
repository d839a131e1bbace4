/*
 * Gives UIButtonEffect a position to animate: the base class calls Remember once before its first
 * tween, TweenTo on pointer events while active, and Restore on disable.
 */
using System.Numerics;
using Crusher.Engine.Tweening;
using Crusher.Engine.UI;

namespace Crusher.Framework.UI.Effects;

/// <summary>Shifts the button from its place: down and to the right while pressed. A UI element moves its anchored position.</summary>
public sealed class UIButtonOffset : UIButtonEffect
{
    public Vector2 hover = Vector2.Zero;
    public Vector2 pressed = new(2f, -2f);
    public float duration = 0.2f;

    /// <summary>
    /// Targets add to this rest place, not to the current one, so repeated presses never drift:
    /// from (10, 5) the default press always ends at (12, 3).
    /// </summary>
    private Vector2 _position;

    private UIRect? Rect => Target.GetComponent<UIRect>();

    private Vector2 Position
    {
        get => Rect is { } r ? r.AnchoredPosition : Target.LocalPosition;
        set
        {
            if (Rect is { } r) r.AnchoredPosition = value;
            else Target.LocalPosition = value;
        }
    }

    protected override void Remember() => _position = Position;

    protected override void Restore() => Position = _position;

    protected override Tween TweenTo(State state) => Tween.Vector(() => Position, v => Position = v, state switch
    {
        State.Hover => _position + hover,
        State.Pressed => _position + pressed,
        _ => _position,
    }, duration, Target);
}
