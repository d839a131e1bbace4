/*
 * Turns pointer events into enter, exit, down, up, click, drag and scroll calls on scene objects.
 * Each entry point brings the layout up to date, asks it for the graphic at the position, then
 * searches upwards for an object with a suitable active receiver. What must outlast one event is
 * kept per pointer id, while a single UIPointer is refilled for the calls. Down picks the press
 * and drag targets, Move may hand the press over to the drag, and Up sends the closing calls and
 * clears both.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Input;

namespace Crusher.Engine.UI;

/// <summary>
/// Routes the pointer through the UI: each pointer's hover, press and drag. The pointer goes to the last
/// graphic drawn under it, and the events go up the hierarchy to the first object that receives them.
/// </summary>
internal sealed class UIPointerRouter
{
    private readonly UISystem _system;
    private readonly UILayout _layout;
    private readonly List<PointerState> _pointers = [];
    private readonly UIPointer _pointer = new();

    public UIPointerRouter(UISystem system, UILayout layout)
    {
        _system = system;
        _layout = layout;
    }

    private Stage Stage => _system.Stage;

    /// <summary>
    /// Returns true when a graphic was hit, even if nothing on it receives the press; a miss drops
    /// the focus and returns false.
    /// </summary>
    public bool Down(in PointerEvent e)
    {
        _layout.EnsureCurrent();
        var graphic = _layout.Hit(e.Position, out float scale);
        var state = State(e.Id);
        if (graphic is null)
        {
            UpdateHover(state, null, e.Position);
            if (_system.Focused is not null) _system.Focus(null);
            return false;
        }
        var obj = graphic.Object;
        // The state is set before any handler runs, because Fill copies PressPosition and Scale
        // from it into the pointer they get.
        state.Press = FindPressTarget(obj);
        state.Drag = Find<IDragReceiver>(obj);
        state.Dragging = false;
        state.PressPosition = e.Position;
        state.Last = e.Position;
        state.Scale = scale;
        UpdateHover(state, obj, e.Position);
        if (state.Press is not null) Send<IPointerDownReceiver>(state.Press, Fill(state, e.Position, Vector2.Zero), static (r, p) => r.OnPointerDown(p));
        var field = state.Press?.GetComponent<TextInputField>();
        // Focus stays only when the pressed object holds the focused field; with no field there,
        // field is null and the focus ends. A newly pressed field takes the focus on the click,
        // not here.
        if (_system.Focused is not null && _system.Focused != field) _system.Focus(null);
        return true;
    }

    public void Move(in PointerEvent e)
    {
        var state = State(e.Id);
        _layout.EnsureCurrent();
        var graphic = _layout.Hit(e.Position, out _);
        UpdateHover(state, graphic?.Object, e.Position);
        var delta = e.Position - state.Last;
        // Updated below the drag threshold too, so delta is one step and not the whole way: with a
        // threshold of 10, moves to 6 and then 12 pixels begin the drag with a delta of 6.
        state.Last = e.Position;
        if (state.Drag is null) return;
        if (!state.Dragging)
        {
            if (Vector2.Distance(e.Position, state.PressPosition) < _system.DragThreshold) return;
            state.Dragging = true;
            if (state.Press is not null && state.Press != state.Drag)
            {
                // The drag takes the press over: the pressed button lets go without a click.
                Send<IPointerUpReceiver>(state.Press, Fill(state, e.Position, delta), static (r, p) => r.OnPointerUp(p));
                state.Press = null;
            }
            Send<IDragReceiver>(state.Drag, Fill(state, e.Position, delta), static (r, p) => r.OnBeginDrag(p));
        }
        // The event that begins the drag gets here too, so OnBeginDrag is followed at once by
        // OnDrag with the same delta.
        Send<IDragReceiver>(state.Drag, Fill(state, e.Position, delta), static (r, p) => r.OnDrag(p));
    }

    public void Up(in PointerEvent e)
    {
        var state = State(e.Id);
        _layout.EnsureCurrent();
        var graphic = _layout.Hit(e.Position, out _);
        var delta = e.Position - state.Last;
        state.Last = e.Position;
        var press = state.Press;
        if (press is not null)
        {
            Send<IPointerUpReceiver>(press, Fill(state, e.Position, delta), static (r, p) => r.OnPointerUp(p));
            var clickTarget = graphic is null ? null : Find<IPointerClickReceiver>(graphic.Object);
            // A click needs the release over a graphic whose nearest click receiver is the pressed
            // object; a release elsewhere gives only the up call.
            if (clickTarget == press) Send<IPointerClickReceiver>(press, Fill(state, e.Position, delta), static (r, p) => r.OnPointerClick(p));
        }
        if (state.Dragging && state.Drag is not null)
            Send<IDragReceiver>(state.Drag, Fill(state, e.Position, delta), static (r, p) => r.OnEndDrag(p));
        state.Press = null;
        state.Drag = null;
        state.Dragging = false;
        // A finger leaves the screen; the mouse stays where it is.
        UpdateHover(state, e.Id == 0 ? graphic?.Object : null, e.Position);
    }

    public void Hover(in PointerEvent e)
    {
        _layout.EnsureCurrent();
        UpdateHover(State(e.Id), _layout.Hit(e.Position, out _)?.Object, e.Position);
    }

    public bool Wheel(Vector2 position, float notches)
    {
        _layout.EnsureCurrent();
        var graphic = _layout.Hit(position, out float scale);
        if (graphic is null) return false;
        var target = Find<IScrollReceiver>(graphic.Object);
        // The graphic still covers what lies behind it, so the wheel counts as taken without a
        // receiver.
        if (target is null) return true;
        _pointer.Id = 0;
        _pointer.Position = position;
        _pointer.Delta = Vector2.Zero;
        _pointer.Scale = scale;
        for (int i = 0; i < target.ComponentCount; i++)
        {
            if (target.GetComponentAt(i) is not (IScrollReceiver r and SceneComponent { IsActiveAndEnabled: true })) continue;
            try
            {
                r.OnScroll(_pointer, notches);
            }
            catch (Exception e) when (CallbackGuard.Catches(Stage))
            {
                CallbackGuard.Report(r, target, e);
            }
        }
        return true;
    }

    /// <summary>
    /// Objects above both the old and the new hover get no call. Moving from a button to its
    /// sibling exits the first and enters the second, while their parent stays entered; when now is
    /// null the whole old chain exits.
    /// </summary>
    private void UpdateHover(PointerState state, SceneObject? now, Vector2 position)
    {
        var before = state.Hover;
        if (before == now) return;
        var p = Fill(state, position, Vector2.Zero);
        for (var a = before; a is not null && !IsAncestorOrSelf(a, now); a = a.Parent)
            Send<IPointerExitReceiver>(a, p, static (r, x) => r.OnPointerExit(x));
        for (var a = now; a is not null && !IsAncestorOrSelf(a, before); a = a.Parent)
            Send<IPointerEnterReceiver>(a, p, static (r, x) => r.OnPointerEnter(x));
        state.Hover = now;
    }

    private static bool IsAncestorOrSelf(SceneObject ancestor, SceneObject? of)
    {
        for (var o = of; o is not null; o = o.Parent)
            if (o == ancestor) return true;
        return false;
    }

    /// <summary>
    /// Checks for both receivers in one walk, so the nearest object wins whichever of the two it
    /// has.
    /// </summary>
    private static SceneObject? FindPressTarget(SceneObject from)
    {
        for (var o = from; o is not null; o = o.Parent)
            for (int i = 0; i < o.ComponentCount; i++)
                if (o.GetComponentAt(i) is (IPointerDownReceiver or IPointerClickReceiver) and SceneComponent { IsActiveAndEnabled: true }) return o;
        return null;
    }

    private static SceneObject? Find<T>(SceneObject from) where T : class
    {
        for (var o = from; o is not null; o = o.Parent)
            for (int i = 0; i < o.ComponentCount; i++)
                if (o.GetComponentAt(i) is T and SceneComponent { IsActiveAndEnabled: true }) return o;
        return null;
    }

    private void Send<T>(SceneObject target, UIPointer pointer, Action<T, UIPointer> call) where T : class
    {
        // The target may have been destroyed since the press or hover was recorded, or by an
        // earlier handler.
        if (target.IsDestroyed) return;
        for (int i = 0; i < target.ComponentCount; i++)
        {
            if (target.GetComponentAt(i) is not (T receiver and SceneComponent { IsActiveAndEnabled: true })) continue;
            // When CallbackGuard catches, a failing receiver is reported and the next one still
            // runs; otherwise the exception leaves Send.
            try
            {
                call(receiver, pointer);
            }
            catch (Exception e) when (CallbackGuard.Catches(Stage))
            {
                CallbackGuard.Report(receiver, target, e);
            }
        }
    }

    /// <summary>
    /// PressPosition and Scale come from the last press that hit a graphic, for hover calls too;
    /// before any such press they are zero and 1.
    /// </summary>
    private UIPointer Fill(PointerState state, Vector2 position, Vector2 delta)
    {
        _pointer.Id = state.Id;
        _pointer.Position = position;
        _pointer.Delta = delta;
        _pointer.PressPosition = state.PressPosition;
        _pointer.Scale = state.Scale;
        return _pointer;
    }

    /// <summary>
    /// Makes a record on the first use of an id and keeps it, so a later touch with the same id
    /// gets the same record.
    /// </summary>
    private PointerState State(int id)
    {
        for (int i = 0; i < _pointers.Count; i++)
            if (_pointers[i].Id == id) return _pointers[i];
        var state = new PointerState { Id = id };
        _pointers.Add(state);
        return state;
    }

    private sealed class PointerState
    {
        public int Id;
        public SceneObject? Hover;
        public SceneObject? Press;
        public SceneObject? Drag;
        public bool Dragging;
        public Vector2 PressPosition;
        public Vector2 Last;
        public float Scale = 1f;
    }
}
