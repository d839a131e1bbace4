using Crusher.Engine.Core;
using Crusher.Engine.Tweening;
using Crusher.Engine.UI;

namespace Crusher.Framework.UI.Effects;

/// <summary>
/// A pointer-driven look of a button: towards the hover value on enter, the pressed value on down, back to the
/// value remembered at start on exit and up, linearly, on unscaled time. Disabled, it puts the value back.
/// </summary>
public abstract class UIButtonEffect : SceneComponent, IPointerEnterReceiver, IPointerExitReceiver, IPointerDownReceiver, IPointerUpReceiver
{
    /// <summary>The object animated; this object when not set.</summary>
    public SceneObject? tweenTarget;

    private bool _remembered;
    private Tween? _tween;

    protected SceneObject Target => tweenTarget ?? Object;

    public void OnPointerEnter(UIPointer pointer) => Play(State.Hover);
    public void OnPointerExit(UIPointer pointer) => Play(State.Back);
    public void OnPointerDown(UIPointer pointer) => Play(State.Pressed);
    public void OnPointerUp(UIPointer pointer) => Play(State.Back);

    protected override void OnStart() => EnsureRemembered();

    protected override void OnDisable()
    {
        _tween?.Stop();
        _tween = null;
        if (_remembered) Restore();
    }

    protected enum State { Back, Hover, Pressed }

    /// <summary>Keeps the target's current value as the rest value.</summary>
    protected abstract void Remember();

    /// <summary>Puts the target back at the rest value at once.</summary>
    protected abstract void Restore();

    /// <summary>A tween from the current value towards the value of the state.</summary>
    protected abstract Tween TweenTo(State state);

    private void EnsureRemembered()
    {
        if (_remembered) return;
        _remembered = true;
        Remember();
    }

    private void Play(State state)
    {
        if (!IsActiveAndEnabled) return;
        EnsureRemembered();
        _tween?.Stop();
        _tween = TweenTo(state).WithEase(Ease.Linear).InRealTime();
    }
}
