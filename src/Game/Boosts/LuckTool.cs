using Crusher.Engine.Core;
using Crusher.Engine.Input;
using Crusher.Game.Simulation.Blocks;

namespace Crusher.Game.Boosts;

/// <summary>One falling luck tool: a touch on it opens a reward and takes it out of play.</summary>
public sealed class LuckTool : SceneComponent
{
    /// <summary>Set on the template; nothing reads it.</summary>
    public float probability;

    private Action<GestureEvent> _touch = null!;

    // Listening for its whole life rather than while live: a pooled tool comes and goes without each time
    // making the event a new list of listeners.
    protected override void OnCreate()
    {
        _touch = OnTouchStart;
        Stage.GetSystem<GestureSystem>().TouchStart += _touch;
    }

    protected override void OnDestroy() => Stage.GetSystem<GestureSystem>().TouchStart -= _touch;

    private void OnTouchStart(GestureEvent e)
    {
        if (!IsActiveAndEnabled || e.Picked != Object) return;
        var factory = LuckToolFactory.Ins;
        factory.ClickLuckTool();
        if (!factory.FinishTutorial.Value) factory.FinishTutorial.Value = true;
        // Tools come from the block pool, so the collector can take back one that was never tapped.
        ObjectPool.Instance.Free(Object);
    }
}
