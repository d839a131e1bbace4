using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Input;
using Crusher.Engine.Rendering;
using Raylib_cs;

namespace Crusher.Engine.UI;

/// <summary>
/// Lays out, draws and routes the pointer for every canvas. The graphics are collected in drawing order
/// (canvases by sorting layer and order, then the hierarchy depth first); the pointer goes to the last one
/// drawn under it, and the events go up the hierarchy to the first object that receives them. A press the UI
/// takes never reaches the world's gestures.
/// </summary>
public sealed class UISystem : StageSystem, IPointerHandler, IScreenLayer
{
    public const int Priority = 0;

    private readonly List<Canvas> _canvases = [];
    private readonly List<CanvasBatch> _batches = [];
    private readonly List<CanvasBatch> _spare = [];
    private readonly List<PointerState> _pointers = [];
    private readonly UIPointer _pointer = new();
    private int _width = RenderSystem.DefaultWidth;
    private int _height = RenderSystem.DefaultHeight;

    /// <summary>Pixels a press must travel before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The text field receiving typed text, if any.</summary>
    public TextInputField? Focused { get; private set; }

    int IPointerHandler.PointerPriority => Priority;
    int IScreenLayer.LayerOrder => 100;

    protected internal override void OnAttached()
    {
        var input = Stage.GetSystem<InputSystem>();
        input.AddHandler(this);
        input.AfterInput += AfterInput;
        Stage.GetSystem<RenderSystem>().AddLayer(this);
    }

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);

    public void Focus(TextInputField? field)
    {
        if (Focused == field) return;
        var previous = Focused;
        Focused = field;
        previous?.EndEdit();
    }

    /// <summary>The top-most graphic under a pointer position (pixels, origin bottom-left), laying the UI out first.</summary>
    public UIGraphic? HitTest(Vector2 screen)
    {
        Collect();
        return Hit(screen, out _);
    }

    /// <summary>Lays out every canvas for the current screen and gathers the graphics in drawing order.</summary>
    public void Collect()
    {
        var rs = Stage.GetSystem<RenderSystem>();
        _width = rs.ScreenWidth;
        _height = rs.ScreenHeight;
        for (int i = 0; i < _batches.Count; i++) _spare.Add(_batches[i]);
        _batches.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRoot) continue;
            canvas.Layout(_width, _height);
            Traverse(canvas.Object, NewBatch(canvas, canvas.ScaleFactor), 1f, ClipRect.None, true, canvas);
        }
        _batches.Sort(BatchOrder);
    }

    public void DrawLayer(int width, int height)
    {
        Collect();
        var canvasToWindow = Matrix3x2.Identity;
        bool scissor = false;
        var currentClip = ClipRect.None;
        for (int b = 0; b < _batches.Count; b++)
        {
            var batch = _batches[b];
            canvasToWindow = UIDrawContext.CanvasMatrix(batch.Scale, _height);
            for (int i = 0; i < batch.Entries.Count; i++)
            {
                var e = batch.Entries[i];
                if (!e.Clip.Equals(currentClip))
                {
                    if (scissor) Raylib.EndScissorMode();
                    scissor = e.Clip.Active;
                    if (scissor) Raylib.BeginScissorMode((int)e.Clip.X0, (int)e.Clip.Y0, (int)MathF.Ceiling(e.Clip.X1 - e.Clip.X0), (int)MathF.Ceiling(e.Clip.Y1 - e.Clip.Y0));
                    currentClip = e.Clip;
                }
                if (e.Alpha <= 0f) continue;
                var context = new UIDrawContext(canvasToWindow, e.Graphic.Object.WorldMatrix * canvasToWindow, e.Alpha, batch.Scale);
                try
                {
                    e.Graphic.Draw(context);
                }
                catch (Exception ex)
                {
                    Log.Error($"{e.Graphic.GetType().Name} on \"{e.Graphic.Object.Name}\" failed to draw and was disabled: {ex}");
                    e.Graphic.Enabled = false;
                }
            }
        }
        if (scissor) Raylib.EndScissorMode();
    }

    private void Traverse(SceneObject obj, CanvasBatch batch, float alpha, ClipRect clip, bool blocks, Canvas root)
    {
        if (!obj.ActiveInHierarchy) return;
        UIRect? rect = null;
        bool clips = false;
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            switch (obj.GetComponentAt(i))
            {
                case UIRect r:
                    rect = r;
                    break;
                case OpacityGroup { IsActiveAndEnabled: true } g:
                    alpha *= g.Alpha;
                    blocks &= g.BlocksRaycasts;
                    break;
                case Canvas c when c != root:
                    // A switched-off canvas hides its subtree from the eye and the pointer.
                    if (!c.Enabled) return;
                    c.InheritScale(batch.Scale);
                    if (c.OverrideSorting) batch = NewBatch(c, batch.Scale);
                    break;
                case UIClip { IsActiveAndEnabled: true }:
                    clips = true;
                    break;
            }
        }
        rect?.Sync();
        for (int i = 0; i < obj.ComponentCount; i++)
            if (obj.GetComponentAt(i) is UIGraphic { IsActiveAndEnabled: true } graphic)
                batch.Entries.Add(new Entry(graphic, alpha, clip, blocks));
        if (clips && rect is not null) clip = clip.Intersect(WindowBounds(rect, batch.Scale));
        for (int i = 0; i < obj.ChildCount; i++) Traverse(obj.GetChild(i), batch, alpha, clip, blocks, root);
    }

    private ClipRect WindowBounds(UIRect rect, float scale)
    {
        var r = rect.Rect;
        var m = rect.Object.WorldMatrix * UIDrawContext.CanvasMatrix(scale, _height);
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(r.Max, m);
        var c = Vector2.Transform(new Vector2(r.Min.X, r.Max.Y), m);
        var d = Vector2.Transform(new Vector2(r.Max.X, r.Min.Y), m);
        return new ClipRect(
            MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)), true);
    }

    private UIGraphic? Hit(Vector2 screen, out float scale)
    {
        var window = new Vector2(screen.X, _height - screen.Y);
        for (int b = _batches.Count - 1; b >= 0; b--)
        {
            var batch = _batches[b];
            var canvasPoint = screen / batch.Scale;
            for (int i = batch.Entries.Count - 1; i >= 0; i--)
            {
                var e = batch.Entries[i];
                if (!e.Blocks || !e.Graphic.RaycastTarget) continue;
                if (e.Clip.Active && !e.Clip.Contains(window)) continue;
                var local = e.Graphic.Object.InverseTransformPoint(canvasPoint);
                if (!e.Graphic.Hits(local)) continue;
                scale = batch.Scale;
                return e.Graphic;
            }
        }
        scale = 1f;
        return null;
    }

    bool IPointerHandler.PointerDown(in PointerEvent e)
    {
        Collect();
        var graphic = Hit(e.Position, out float scale);
        var state = State(e.Id);
        if (graphic is null)
        {
            UpdateHover(state, null, e.Position);
            if (Focused is not null) Focus(null);
            return false;
        }
        var obj = graphic.Object;
        state.Press = FindPressTarget(obj);
        state.Drag = Find<IDragReceiver>(obj);
        state.Dragging = false;
        state.PressPosition = e.Position;
        state.Last = e.Position;
        state.Scale = scale;
        UpdateHover(state, obj, e.Position);
        if (state.Press is not null) Send<IPointerDownReceiver>(state.Press, Fill(state, e.Position, Vector2.Zero), static (r, p) => r.OnPointerDown(p));
        var field = state.Press?.GetComponent<TextInputField>();
        if (Focused is not null && Focused != field) Focus(null);
        return true;
    }

    void IPointerHandler.PointerMove(in PointerEvent e)
    {
        var state = State(e.Id);
        Collect();
        var graphic = Hit(e.Position, out _);
        UpdateHover(state, graphic?.Object, e.Position);
        var delta = e.Position - state.Last;
        state.Last = e.Position;
        if (state.Drag is null) return;
        if (!state.Dragging)
        {
            if (Vector2.Distance(e.Position, state.PressPosition) < DragThreshold) return;
            state.Dragging = true;
            if (state.Press is not null && state.Press != state.Drag)
            {
                // The drag takes the press over: the pressed button lets go without a click.
                Send<IPointerUpReceiver>(state.Press, Fill(state, e.Position, delta), static (r, p) => r.OnPointerUp(p));
                state.Press = null;
            }
            Send<IDragReceiver>(state.Drag, Fill(state, e.Position, delta), static (r, p) => r.OnBeginDrag(p));
        }
        Send<IDragReceiver>(state.Drag, Fill(state, e.Position, delta), static (r, p) => r.OnDrag(p));
    }

    void IPointerHandler.PointerUp(in PointerEvent e)
    {
        var state = State(e.Id);
        Collect();
        var graphic = Hit(e.Position, out _);
        var delta = e.Position - state.Last;
        state.Last = e.Position;
        var press = state.Press;
        if (press is not null)
        {
            Send<IPointerUpReceiver>(press, Fill(state, e.Position, delta), static (r, p) => r.OnPointerUp(p));
            var clickTarget = graphic is null ? null : Find<IPointerClickReceiver>(graphic.Object);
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

    void IPointerHandler.PointerHover(in PointerEvent e)
    {
        Collect();
        UpdateHover(State(e.Id), Hit(e.Position, out _)?.Object, e.Position);
    }

    bool IPointerHandler.Wheel(Vector2 position, float notches)
    {
        Collect();
        var graphic = Hit(position, out float scale);
        if (graphic is null) return false;
        var target = Find<IScrollReceiver>(graphic.Object);
        if (target is null) return true;
        _pointer.Id = 0;
        _pointer.Position = position;
        _pointer.Delta = Vector2.Zero;
        _pointer.Scale = scale;
        for (int i = 0; i < target.ComponentCount; i++)
            if (target.GetComponentAt(i) is IScrollReceiver r and SceneComponent { IsActiveAndEnabled: true })
            {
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

    // Lays out every frame, so rectangles follow the screen even while no pointer moves.
    private void AfterInput(InputFrame frame)
    {
        Collect();
        var field = Focused;
        if (field is null) return;
        if (!field.IsActiveAndEnabled)
        {
            Focus(null);
            return;
        }
        if (frame.Typed.Count > 0 || frame.KeysPressed.Count > 0) field.Receive(frame);
    }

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
        if (target.IsDestroyed) return;
        for (int i = 0; i < target.ComponentCount; i++)
        {
            if (target.GetComponentAt(i) is not (T receiver and SceneComponent { IsActiveAndEnabled: true })) continue;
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

    private UIPointer Fill(PointerState state, Vector2 position, Vector2 delta)
    {
        _pointer.Id = state.Id;
        _pointer.Position = position;
        _pointer.Delta = delta;
        _pointer.PressPosition = state.PressPosition;
        _pointer.Scale = state.Scale;
        return _pointer;
    }

    private PointerState State(int id)
    {
        for (int i = 0; i < _pointers.Count; i++)
            if (_pointers[i].Id == id) return _pointers[i];
        var state = new PointerState { Id = id };
        _pointers.Add(state);
        return state;
    }

    private CanvasBatch NewBatch(Canvas canvas, float scale)
    {
        CanvasBatch batch;
        if (_spare.Count > 0)
        {
            batch = _spare[^1];
            _spare.RemoveAt(_spare.Count - 1);
        }
        else
        {
            batch = new CanvasBatch();
        }
        batch.Canvas = canvas;
        batch.Scale = scale;
        batch.Sequence = _batches.Count;
        batch.Entries.Clear();
        _batches.Add(batch);
        return batch;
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

    private sealed class CanvasBatch
    {
        public Canvas Canvas = null!;
        public float Scale;
        public int Sequence;
        public readonly List<Entry> Entries = [];
    }

    private readonly record struct Entry(UIGraphic Graphic, float Alpha, ClipRect Clip, bool Blocks);

    // A cached delegate: sorting through an IComparer would wrap it in a new delegate on every call.
    private static readonly Comparison<CanvasBatch> BatchOrder = static (a, b) =>
    {
        int c = a.Canvas.SortingLayer.CompareTo(b.Canvas.SortingLayer);
        if (c != 0) return c;
        c = a.Canvas.SortingOrder.CompareTo(b.Canvas.SortingOrder);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };
}
