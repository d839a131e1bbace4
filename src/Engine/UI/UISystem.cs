using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Input;
using Crusher.Engine.Rendering;

namespace Crusher.Engine.UI;

/// <summary>
/// The UI of a stage: its canvases laid out (<see cref="UILayout"/>), drawn (<see cref="UIDrawing"/>) and
/// reached by the pointer (<see cref="UIPointerRouter"/>), and the text field that has the keyboard. The UI is
/// laid out once at the end of every frame, and again in between only when something it depends on changed.
/// A press the UI takes never reaches the world's gestures.
/// </summary>
public sealed class UISystem : StageSystem, IPointerHandler, IScreenLayer
{
    public const int Priority = 0;

    private UILayout _layout = null!;
    private UIPointerRouter _router = null!;

    /// <summary>Pixels a press must travel before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The text field receiving typed text, if any.</summary>
    public TextInputField? Focused { get; private set; }

    /// <summary>Layout passes since the stage started: one a frame, plus one after each change between frames.</summary>
    public int LayoutPasses => _layout.Passes;

    /// <summary>Rectangles placed again by those passes: only changed ones and what lies under them.</summary>
    public long PlacedRects => _layout.PlacedRects;

    int IPointerHandler.PointerPriority => Priority;
    int IScreenLayer.LayerOrder => 100;

    protected internal override void OnAttached()
    {
        _layout = new UILayout(Stage);
        _router = new UIPointerRouter(this, _layout);
        var input = Stage.GetSystem<InputSystem>();
        input.AddHandler(this);
        input.AfterInput += AfterInput;
        Stage.GetSystem<RenderSystem>().AddLayer(this);
    }

    internal void AddCanvas(Canvas canvas) => _layout.AddCanvas(canvas);

    internal void RemoveCanvas(Canvas canvas) => _layout.RemoveCanvas(canvas);

    public void Focus(TextInputField? field)
    {
        if (Focused == field) return;
        var previous = Focused;
        Focused = field;
        previous?.EndEdit();
    }

    /// <summary>The top-most graphic under a pointer position (pixels, origin bottom-left), on a current layout.</summary>
    public UIGraphic? HitTest(Vector2 screen)
    {
        _layout.EnsureCurrent();
        return _layout.Hit(screen, out _);
    }

    /// <summary>Lays out every canvas now, whether or not anything changed.</summary>
    public void Collect() => _layout.Run();

    public void DrawLayer(int width, int height)
    {
        _layout.EnsureCurrent();
        UIDrawing.Draw(_layout);
    }

    // Every frame ends laid out, so rectangles follow the screen and the frame's changes even while no pointer moves.
    protected internal override void OnEndOfFrame() => _layout.Run();

    bool IPointerHandler.PointerDown(in PointerEvent e) => _router.Down(e);
    void IPointerHandler.PointerMove(in PointerEvent e) => _router.Move(e);
    void IPointerHandler.PointerUp(in PointerEvent e) => _router.Up(e);
    void IPointerHandler.PointerHover(in PointerEvent e) => _router.Hover(e);
    bool IPointerHandler.Wheel(Vector2 position, float notches) => _router.Wheel(position, notches);

    private void AfterInput(InputFrame frame)
    {
        var field = Focused;
        if (field is null) return;
        if (!field.IsActiveAndEnabled)
        {
            Focus(null);
            return;
        }
        if (frame.Typed.Count > 0 || frame.KeysPressed.Count > 0) field.Receive(frame);
    }
}
