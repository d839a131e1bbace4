/*
 * Keeps a clock per object from trigger events: begin sets it to 0, each stay adds one fixed step,
 * end drops it. FullAreaController reads the map and also removes entries.
 */
using Crusher.Engine.Core;
using Crusher.Engine.Physics;

namespace Crusher.Game.Simulation.FullAreas;

/// <summary>A watched trigger area: how long each body inside has stayed.</summary>
public sealed class FullArea : SceneComponent, ITriggerHandler
{
    public readonly Dictionary<SceneObject, float> FullMap = [];

    private static SceneObject ObjectOf(in ContactEvent overlap) => overlap.OtherBody?.Object ?? overlap.Other;

    public void OnTriggerBegin(in ContactEvent overlap) => FullMap[ObjectOf(overlap)] = 0f;

    public void OnTriggerStay(in ContactEvent overlap)
    {
        var obj = ObjectOf(overlap);
        // An entry removed meanwhile is not recreated here; timing resumes only with a new begin
        // event.
        if (FullMap.TryGetValue(obj, out float time)) FullMap[obj] = time + Engine.Core.Clock.FixedStep;
    }

    public void OnTriggerEnd(in ContactEvent overlap) => FullMap.Remove(ObjectOf(overlap));
}
