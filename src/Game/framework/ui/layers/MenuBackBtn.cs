using Crusher.Engine.Core;
using Crusher.Engine.Input;
using Crusher.Engine.UI;

namespace Crusher.Game.Framework.UI;

/// <summary>Goes back one layer on the menu stack when its button is clicked or the system back key (Escape) is pressed.</summary>
public sealed class MenuBackBtn : SceneComponent
{
    // Several back buttons may be live at once (a dialog over a screen); one key press goes back once.
    private static long _handledFrame = -1;
    private static Stage? _handledStage;

    public bool destroy = true;

    private Button? _button;
    private Action? _onClick;

    protected override void OnCreate()
    {
        _button = GetComponent<Button>();
        if (_button is null) return;
        _onClick = GoBack;
        _button.OnClick.AddListener(_onClick);
    }

    protected override void OnDestroy()
    {
        if (_button is not null && _onClick is not null) _button.OnClick.RemoveListener(_onClick);
    }

    protected override void OnFrame()
    {
        if (!Stage.GetSystem<InputSystem>().BackPressedThisFrame) return;
        long frame = Clock.FrameCount;
        if (_handledFrame == frame && _handledStage == Stage) return;
        _handledFrame = frame;
        _handledStage = Stage;
        GoBack();
    }

    private void GoBack() => ModMenu.Ins?.Back(destroy);
}
