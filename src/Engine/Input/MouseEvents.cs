using System.Numerics;

namespace Crusher.Engine.Input;

/// <summary>
/// Turns the mouse's queued presses and releases (when the window can queue them) or its folded per-frame button
/// state (when it cannot) into pointer events for finger 0, in order, so a press and release within one frame both arrive.
/// </summary>
internal sealed class MouseEvents
{
    private bool _down;
    private Vector2 _last = new(float.NaN);

    public bool IsDown => _down;

    /// <summary>
    /// Adds this frame's events. <paramref name="queued"/> holds the presses (true) and releases in order when the
    /// window queues them, null when it does not; <paramref name="pressedNow"/> and <paramref name="heldNow"/> are the folded state.
    /// </summary>
    public void Report(InputFrame frame, IReadOnlyList<(bool Down, Vector2 Position)>? queued, bool pressedNow, bool heldNow, Vector2 mouse)
    {
        if (queued is not null)
        {
            for (int i = 0; i < queued.Count; i++)
            {
                var (down, at) = queued[i];
                if (down == _down) continue;
                if (at != _last && !float.IsNaN(_last.X)) frame.Add(PointerEvent.Move(0, at, _down));
                frame.Add(down ? PointerEvent.Down(0, at) : PointerEvent.Up(0, at));
                _down = down;
                _last = at;
            }
            // A release the window never reported (the button let go elsewhere) still ends the press.
            if (_down && !heldNow && queued.Count == 0) Release(frame, mouse);
        }
        else if (pressedNow && !_down)
        {
            _down = true;
            frame.Add(PointerEvent.Down(0, mouse));
            _last = mouse;
        }
        else if (_down && !heldNow)
        {
            Release(frame, mouse);
        }
        if (mouse != _last) frame.Add(PointerEvent.Move(0, mouse, _down));
        _last = mouse;
    }

    private void Release(InputFrame frame, Vector2 mouse)
    {
        _down = false;
        frame.Add(PointerEvent.Up(0, mouse));
        _last = mouse;
    }
}
