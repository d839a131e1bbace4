using Crusher.Engine.Core;
using Crusher.Engine.Rendering;

namespace Crusher.Engine.Input;

/// <summary>
/// Reads the input source at frame step 1 and hands pointer presses to the handlers in priority order
/// (the UI before the world's gestures), so a finger on the UI never reaches the world. Escape is the
/// system back key; F11 toggles the full screen.
/// </summary>
public sealed class InputSystem : StageSystem
{
    private readonly InputFrame _frame = new();
    private readonly List<IPointerHandler> _handlers = [];
    private readonly List<(int Id, IPointerHandler Handler)> _owners = [];

    public IInputSource? Source { get; set; }

    /// <summary>This frame's input (after <see cref="StageSystem.OnInput"/>).</summary>
    public InputFrame Frame => _frame;

    /// <summary>Raised when the back key (Escape) is pressed.</summary>
    public event Action? BackPressed;

    /// <summary>Raised after each frame's input was handed out (text fields read the typed text here).</summary>
    public event Action<InputFrame>? AfterInput;

    public bool BackPressedThisFrame { get; private set; }

    /// <summary>Pointer presses and releases handed out since the stage began (what a click count can be checked against).</summary>
    public int Presses { get; private set; }
    public int Releases { get; private set; }

    public bool WasPressed(Key key)
    {
        for (int i = 0; i < _frame.KeysPressed.Count; i++)
            if (_frame.KeysPressed[i] == key) return true;
        return false;
    }

    public void AddHandler(IPointerHandler handler)
    {
        if (_handlers.Contains(handler)) return;
        int i = 0;
        while (i < _handlers.Count && _handlers[i].PointerPriority <= handler.PointerPriority) i++;
        _handlers.Insert(i, handler);
    }

    public void RemoveHandler(IPointerHandler handler)
    {
        _handlers.Remove(handler);
        _owners.RemoveAll(o => o.Handler == handler);
    }

    protected internal override void OnInput()
    {
        _frame.Clear();
        BackPressedThisFrame = false;
        var source = Source;
        if (source is null) return;
        source.Poll(_frame);
        if (_frame.Width > 0 && _frame.Height > 0) Stage.GetSystem<RenderSystem>().SetScreenSize(_frame.Width, _frame.Height);

        for (int i = 0; i < _frame.KeysPressed.Count; i++)
        {
            var key = _frame.KeysPressed[i];
            if (key == Key.Escape)
            {
                BackPressedThisFrame = true;
                Guard(static s => s.BackPressed?.Invoke());
            }
            else if (key == Key.F11)
            {
                source.ToggleFullscreen();
            }
        }
        for (int i = 0; i < _frame.Pointers.Count; i++) Dispatch(_frame.Pointers[i]);
        if (_frame.Wheel != 0f)
        {
            for (int i = 0; i < _handlers.Count; i++)
                if (_handlers[i].Wheel(_frame.WheelPosition, _frame.Wheel)) break;
        }
        Guard(static s => s.AfterInput?.Invoke(s._frame));
    }

    private void Dispatch(PointerEvent e)
    {
        int owner = OwnerIndex(e.Id);
        switch (e.Phase)
        {
            case PointerPhase.Down:
                Presses++;
                if (owner >= 0) _owners.RemoveAt(owner);
                for (int i = 0; i < _handlers.Count; i++)
                {
                    if (!_handlers[i].PointerDown(e)) continue;
                    _owners.Add((e.Id, _handlers[i]));
                    break;
                }
                break;
            case PointerPhase.Move:
                if (owner >= 0) _owners[owner].Handler.PointerMove(e);
                else for (int i = 0; i < _handlers.Count; i++) _handlers[i].PointerHover(e);
                break;
            case PointerPhase.Up:
                Releases++;
                if (owner < 0) break;
                var handler = _owners[owner].Handler;
                _owners.RemoveAt(owner);
                handler.PointerUp(e);
                break;
        }
    }

    private int OwnerIndex(int id)
    {
        for (int i = 0; i < _owners.Count; i++)
            if (_owners[i].Id == id) return i;
        return -1;
    }

    private void Guard(Action<InputSystem> action)
    {
        try
        {
            action(this);
        }
        catch (Exception e) when (CallbackGuard.Catches(Stage))
        {
            CallbackGuard.Report("input handler", null, e);
        }
    }
}
