using Crusher.Engine.Core;
using Crusher.Engine.Input;

namespace Crusher.Game.Screens;

/// <summary>Asks before the game quits; the back key or "Keep playing" closes it, "Quit" or Enter goes ahead.</summary>
public sealed class QuitDialog : SceneComponent
{
    private Action? _quit;
    private long _openedFrame = -1;

    public bool IsOpen => Object.ActiveSelf;

    /// <summary>Shows the question; <paramref name="quit"/> runs when the player confirms.</summary>
    public void Ask(Action quit)
    {
        _quit = quit;
        _openedFrame = Clock.FrameCount;
        Object.SetActive(true);
    }

    // The press that opened the dialog is not also the one that closes it.
    protected override void OnFrame()
    {
        if (Clock.FrameCount == _openedFrame) return;
        var input = Stage.GetSystem<InputSystem>();
        if (input.BackPressedThisFrame && !Stage.GetSystem<Framework.UI.Layers.BackKeyGate>().Taken) OnKeepClick();
        else if (input.WasPressed(Key.Enter)) OnQuitClick();
    }

    public void OnQuitClick()
    {
        var quit = _quit;
        OnKeepClick();
        quit?.Invoke();
    }

    public void OnKeepClick()
    {
        _quit = null;
        Object.SetActive(false);
    }
}
