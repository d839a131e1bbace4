using Crusher.Engine.Core;
using Crusher.Engine.Input;

namespace Crusher.Framework.UI.Layers;

/// <summary>
/// A modal layer's hold on the back key (a video, a payment): while its object is shown, each press is used up
/// as it arrives, before any back button or screen below can act on it, and goes to the layer's own
/// <see cref="OnBack"/> (what its close button does) later in the frame.
/// </summary>
public sealed class BackKeyBlock : SceneComponent
{
    public Action? OnBack;

    private Action? _take;
    private long _takenFrame = -1;

    protected override void OnEnable()
    {
        _take ??= Take;
        Stage.GetSystem<InputSystem>().BackPressed += _take;
    }

    protected override void OnDisable()
    {
        if (_take is not null) Stage.GetSystem<InputSystem>().BackPressed -= _take;
    }

    protected override void OnFrame()
    {
        if (_takenFrame == Clock.FrameCount) OnBack?.Invoke();
    }

    private void Take()
    {
        _takenFrame = Clock.FrameCount;
        Stage.GetSystem<BackKeyGate>().HandledFrame = Clock.FrameCount;
    }
}
