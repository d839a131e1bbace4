/*
 * Fills an input frame from Raylib once per poll, converting mouse and touch positions from
 * top-left screen units to bottom-left pixels with y up. Mouse buttons come from the hook's queue
 * when it is active, otherwise from Raylib's per-frame state, and MouseEvents turns either into
 * events for finger 0. Extra touches have no event queue here, so their events come from comparing
 * this poll's points with those kept from the last one.
 */
using System.Numerics;
using Raylib_cs;

namespace Crusher.Engine.Input;

/// <summary>Input of the open window: the mouse as finger 0, further touch points where the platform reports them, wheel, keys, typed text.</summary>
public sealed class RaylibInputSource : IInputSource
{
    /// <summary>
    /// Offsets touch ids so that they stay apart from the mouse's id 0: touch point id 3 becomes
    /// finger 1003.
    /// </summary>
    private const int TouchIdBase = 1000;
    private const int MaxTouches = 10;

    private readonly MouseEvents _mouse = new();
    private readonly List<(bool, Vector2)> _converted = [];
    private MouseButtonHook? _hook;
    private readonly int[] _touchIds = new int[MaxTouches];
    private readonly Vector2[] _touchPositions = new Vector2[MaxTouches];
    private int _touchCount;
    private readonly int[] _seenIds = new int[MaxTouches];
    private readonly Vector2[] _seenPositions = new Vector2[MaxTouches];

    public void Poll(InputFrame frame)
    {
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        frame.Width = width;
        frame.Height = height;
        // Mouse coordinates are in screen units, which differ from pixels on high-density displays.
        float sx = width / (float)Math.Max(1, Raylib.GetScreenWidth());
        float sy = height / (float)Math.Max(1, Raylib.GetScreenHeight());
        var raw = Raylib.GetMousePosition();
        // The y axis flips after scaling: with a render height of 1920 and a screen height of 960,
        // sy is 2 and a raw y of 100 becomes 1920 - 200 = 1720.
        var mouse = new Vector2(raw.X * sx, height - raw.Y * sy);

        // Installed on the first poll because the hook needs the open window's handle; an inactive
        // hook is kept too, so placing it is not retried.
        var hook = _hook ??= MouseButtonHook.Install();
        List<(bool, Vector2)>? queued = null;
        if (hook.Active)
        {
            _converted.Clear();
            foreach (var (down, at) in hook.Queue) _converted.Add((down, new Vector2(at.X * sx, height - at.Y * sy)));
            hook.Drain();
            // An empty list still means the hook is working, while null makes MouseEvents use the
            // folded button state.
            queued = _converted;
        }
        _mouse.Report(frame, queued, Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonDown(MouseButton.Left), mouse);

        PollTouches(frame, height, sx, sy);

        frame.Wheel = Raylib.GetMouseWheelMove();
        frame.WheelPosition = mouse;

        // GetKeyPressed takes one key off Raylib's queue per call and returns 0 once it is empty,
        // so several presses in one frame all arrive.
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
            if (Map((KeyboardKey)key) is { } k) frame.Press(k);
        if (Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) frame.Press(Key.Backspace);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) frame.Type(c);
    }

    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    // The window library mirrors the mouse as touch point 0; real extra fingers come after it.
    private void PollTouches(InputFrame frame, int height, float sx, float sy)
    {
        int count = Math.Min(Raylib.GetTouchPointCount(), MaxTouches);
        int seen = 0;
        for (int i = 1; i < count; i++)
        {
            var p = Raylib.GetTouchPosition(i);
            _seenIds[seen] = TouchIdBase + Raylib.GetTouchPointId(i);
            _seenPositions[seen] = new Vector2(p.X * sx, height - p.Y * sy);
            seen++;
        }
        // Fingers are matched by id, since an index can shift when another finger lifts. A
        // vanished id gets its Up at the last known position, before any new Down is added.
        for (int i = 0; i < _touchCount; i++)
            if (IndexOf(_seenIds, seen, _touchIds[i]) < 0) frame.Add(PointerEvent.Up(_touchIds[i], _touchPositions[i]));
        for (int i = 0; i < seen; i++)
        {
            int before = IndexOf(_touchIds, _touchCount, _seenIds[i]);
            if (before < 0) frame.Add(PointerEvent.Down(_seenIds[i], _seenPositions[i]));
            else if (_touchPositions[before] != _seenPositions[i]) frame.Add(PointerEvent.Move(_seenIds[i], _seenPositions[i]));
        }
        // This poll's points become the baseline for the next; entries past _touchCount are stale
        // and not searched.
        Array.Copy(_seenIds, _touchIds, seen);
        Array.Copy(_seenPositions, _touchPositions, seen);
        _touchCount = seen;
    }

    private static int IndexOf(int[] ids, int count, int id)
    {
        for (int i = 0; i < count; i++)
            if (ids[i] == id) return i;
        return -1;
    }

    private static Key? Map(KeyboardKey key) => key switch
    {
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.F11 => Key.F11,
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.Delete => Key.Delete,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Home => Key.Home,
        KeyboardKey.End => Key.End,
        KeyboardKey.Tab => Key.Tab,
        KeyboardKey.Space => Key.Space,
        _ => null,
    };
}
