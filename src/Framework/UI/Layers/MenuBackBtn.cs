using Crusher.Engine.Core;
using Crusher.Engine.Input;
using Crusher.Engine.UI;
using Crusher.Framework.UI.Stack;

namespace Crusher.Framework.UI.Layers;

/// <summary>Goes back one layer on the menu stack when its button is clicked or the system back key (Escape) is pressed.</summary>
public sealed class MenuBackBtn : SceneComponent
{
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
        // Several back buttons may be live at once (a dialog over a screen); one key press goes back once.
        var gate = Stage.GetSystem<BackKeyGate>();
        if (gate.Taken) return;
        gate.HandledFrame = Clock.FrameCount;
        GoBack();
    }

    private void GoBack() => ModMenu.Ins.Back(destroy);
}

/// <summary>The frame whose back key press a back button (or a layer holding the key) has already used.</summary>
internal sealed class BackKeyGate : StageSystem
{
    public long HandledFrame = -1;

    /// <summary>Whether this frame's press is used up already.</summary>
    public bool Taken => HandledFrame == Stage.Clock.FrameCount;
}
