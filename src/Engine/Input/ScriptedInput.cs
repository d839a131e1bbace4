/*
 * Collects events in a private frame through chainable calls, then copies them into the caller's
 * frame on Poll and empties its own. Everything queued between two polls therefore arrives
 * together in the next one. Positions pass through unscaled, so callers give them in window pixels
 * with y up.
 */
using System.Numerics;

namespace Crusher.Engine.Input;

/// <summary>An input source fed by code: queue events, and the next frame's poll reports them (tests, replays, the tutorial's demos).</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly InputFrame _next = new();

    public ScriptedInput(int width = 1080, int height = 1920)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; set; }
    public int Height { get; set; }
    public int FullscreenToggles { get; private set; }

    public ScriptedInput Down(Vector2 p, int id = 0) { _next.Add(PointerEvent.Down(id, p)); return this; }
    public ScriptedInput Move(Vector2 p, int id = 0, bool pressed = true) { _next.Add(PointerEvent.Move(id, p, pressed)); return this; }
    public ScriptedInput Up(Vector2 p, int id = 0) { _next.Add(PointerEvent.Up(id, p)); return this; }
    public ScriptedInput Press(Key key) { _next.Press(key); return this; }
    public ScriptedInput Type(string text) { _next.Type(text); return this; }

    public ScriptedInput Wheel(float notches, Vector2 at)
    {
        // Notches add up but the last position wins: 1 at A and then 2 at B is polled as 3 at B.
        _next.Wheel += notches;
        _next.WheelPosition = at;
        return this;
    }

    public void Poll(InputFrame frame)
    {
        frame.Width = Width;
        frame.Height = Height;
        for (int i = 0; i < _next.Pointers.Count; i++) frame.Add(_next.Pointers[i]);
        for (int i = 0; i < _next.KeysPressed.Count; i++) frame.Press(_next.KeysPressed[i]);
        for (int i = 0; i < _next.Typed.Count; i++) frame.Type(_next.Typed[i]);
        frame.Wheel = _next.Wheel;
        frame.WheelPosition = _next.WheelPosition;
        // Without this, the next poll would report the same events again.
        _next.Clear();
    }

    /// <summary>
    /// Only counts the request; Width and Height stay as they are.
    /// </summary>
    public void ToggleFullscreen() => FullscreenToggles++;
}
