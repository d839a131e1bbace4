using Crusher.Engine.Core;
using Crusher.Engine.UI;

namespace Crusher.Game.Screens;

/// <summary>
/// A button that repeats its press while held: after <see cref="Delay"/> the press comes again and again, each
/// time sooner, down to <see cref="FastestInterval"/>; it stops when the button can no longer be used (the money
/// ran out) or is let go. A tap presses once; the release that ends a hold presses no more.
/// </summary>
public sealed class HoldRepeat : SceneComponent, IPointerDownReceiver, IPointerUpReceiver
{
    public const float Delay = 0.4f;
    public const float FirstInterval = 0.2f;
    public const float FastestInterval = 0.04f;
    /// <summary>Each interval is this share of the one before.</summary>
    public const float Speedup = 0.85f;

    /// <summary>The press: what a tap and every repeat do.</summary>
    public Action press = static () => { };

    private Button _button = null!;
    private bool _down;
    private bool _held;
    private bool _repeated;
    private bool _swallowClick;
    private float _untilNext;
    private float _interval;

    /// <summary>Held and already repeating: what the presses open waits for the release.</summary>
    public bool IsRepeating => _down && _repeated;

    protected override void OnCreate()
    {
        _button = GetComponent<Button>()!;
        _button.OnClick.AddListener(OnClick);
    }

    public void OnPointerDown(UIPointer pointer)
    {
        _down = true;
        _held = _button.IsInteractable;
        _repeated = false;
        _swallowClick = false;
        _untilNext = Delay;
        _interval = FirstInterval;
    }

    // Hidden while held (the list closed): the hold is over, though no release comes.
    protected override void OnDisable()
    {
        _down = false;
        _held = false;
    }

    public void OnPointerUp(UIPointer pointer)
    {
        _down = false;
        _held = false;
        // The click of this release, if it lands on the button, follows at once: it must not buy once more.
        _swallowClick = _repeated;
    }

    private void OnClick()
    {
        if (_swallowClick)
        {
            _swallowClick = false;
            return;
        }
        press();
    }

    protected override void OnFrame()
    {
        // A release away from the button brings no click: the swallow lasts only for the release's own.
        _swallowClick = false;
        if (!_held) return;
        // A drag (the list scrolling) takes the press over and lets go of the button.
        if (!_button.IsPressed || !_button.IsInteractable)
        {
            _held = false;
            return;
        }
        _untilNext -= Clock.UnscaledDelta;
        if (_untilNext > 0f) return;
        _repeated = true;
        press();
        _interval = MathF.Max(FastestInterval, _interval * Speedup);
        _untilNext += _interval;
    }
}
