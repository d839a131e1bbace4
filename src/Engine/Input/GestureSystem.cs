using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering;

namespace Crusher.Engine.Input;

/// <summary>
/// The touch gestures on the world, for presses the UI did not take: touch start with the object under the
/// finger, drag with the movement since the previous drag event, drag end with the last frame's movement and
/// its duration. The mouse wheel drags vertically. <see cref="Enabled"/> switches all of it off.
/// </summary>
public sealed class GestureSystem : StageSystem, IPointerHandler
{
    public const int Priority = 100;

    private readonly GestureEvent _event = new();
    private int _finger = -1;
    private Vector2 _last;
    private bool _dragged;
    private Vector2 _lastMove;
    private float _lastMoveTime;
    private long _lastMoveFrame;
    private bool _enabled = true;

    public event Action<GestureEvent>? TouchStart;
    public event Action<GestureEvent>? Drag;
    public event Action<GestureEvent>? DragEnd;

    /// <summary>Off: no gesture events at all, and a gesture under way ends silently.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            if (!value) _finger = -1;
        }
    }

    /// <summary>Finds the picked object of a touch start; the stage's physics world when not set.</summary>
    public IWorldPicker? Picker { get; set; }

    /// <summary>Pixels of drag per wheel notch.</summary>
    public float WheelStep { get; set; } = 60f;

    public bool IsTracking => _finger >= 0;

    int IPointerHandler.PointerPriority => Priority;

    protected internal override void OnAttached() => Stage.GetSystem<InputSystem>().AddHandler(this);

    bool IPointerHandler.PointerDown(in PointerEvent e)
    {
        if (!_enabled || _finger >= 0) return false;
        _finger = e.Id;
        _last = e.Position;
        _dragged = false;
        _lastMove = Vector2.Zero;
        Fill(e.Id, e.Position);
        _event.Picked = (Picker ?? Stage.FindSystem<Physics.PhysicsWorld>())?.Pick(_event.WorldPosition);
        Raise(TouchStart);
        return true;
    }

    void IPointerHandler.PointerMove(in PointerEvent e)
    {
        if (e.Id != _finger || !_enabled) return;
        MoveTo(e.Position);
    }

    void IPointerHandler.PointerUp(in PointerEvent e)
    {
        if (e.Id != _finger || !_enabled) return;
        MoveTo(e.Position);
        _finger = -1;
        if (!_dragged) return;
        var clock = Stage.Clock;
        bool recent = clock.FrameCount - _lastMoveFrame <= 1;
        Fill(e.Id, e.Position);
        _event.LastDelta = recent ? _lastMove : Vector2.Zero;
        _event.LastDeltaTime = recent ? _lastMoveTime : clock.UnscaledDelta;
        Raise(DragEnd);
    }

    void IPointerHandler.PointerHover(in PointerEvent e) { }

    bool IPointerHandler.Wheel(Vector2 position, float notches)
    {
        if (!_enabled) return false;
        // A notch away from the user scrolls the view up, as a finger pulling the scene down would.
        Fill(-1, position);
        _event.Swipe = new Vector2(0f, -notches * WheelStep);
        Raise(Drag);
        return true;
    }

    private void MoveTo(Vector2 position)
    {
        var delta = position - _last;
        if (delta == Vector2.Zero) return;
        _last = position;
        _dragged = true;
        _lastMove = delta;
        _lastMoveTime = Stage.Clock.UnscaledDelta;
        _lastMoveFrame = Stage.Clock.FrameCount;
        Fill(_finger, position);
        _event.Swipe = delta;
        Raise(Drag);
    }

    private void Fill(int id, Vector2 position)
    {
        _event.PointerId = id;
        _event.Position = position;
        var camera = Stage.GetSystem<RenderSystem>().MainCamera;
        _event.WorldPosition = camera is null ? position : camera.ScreenToWorld(position);
        _event.Picked = null;
        _event.Swipe = Vector2.Zero;
        _event.LastDelta = Vector2.Zero;
        _event.LastDeltaTime = 0f;
    }

    private void Raise(Action<GestureEvent>? handlers)
    {
        if (handlers is null) return;
        try
        {
            handlers(_event);
        }
        catch (Exception e) when (CallbackGuard.Catches(Stage))
        {
            CallbackGuard.Report("gesture handler", _event.Picked, e);
        }
    }
}
