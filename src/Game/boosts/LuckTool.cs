using Crusher.Engine.Core;
using Crusher.Engine.Input;
using Crusher.Game.Simulation;

namespace Crusher.Game.Boosts;

/// <summary>One falling luck tool: a touch on it opens a reward and takes it out of play.</summary>
public sealed class LuckTool : SceneComponent
{
    /// <summary>Set on the template; nothing reads it.</summary>
    public float probability;

    private Action<GestureEvent> _touch = null!;

    protected override void OnCreate() => _touch = OnTouchStart;

    protected override void OnEnable() => Stage.GetSystem<GestureSystem>().TouchStart += _touch;

    protected override void OnDisable() => Stage.GetSystem<GestureSystem>().TouchStart -= _touch;

    private void OnTouchStart(GestureEvent e)
    {
        if (e.Picked != Object || LuckToolFactory.Ins is not { } factory) return;
        factory.ClickLuckTool();
        if (!factory.FinishTutorial.Value) factory.FinishTutorial.Value = true;
        // Tools come from the block pool, so the collector can take back one that was never tapped.
        ObjectPool.Instance.Free(Object);
    }
}
