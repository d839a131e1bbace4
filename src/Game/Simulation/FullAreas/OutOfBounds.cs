using Crusher.Engine.Core;
using Crusher.Engine.Physics;
using Crusher.Game.Simulation.Blocks;

namespace Crusher.Game.Simulation.FullAreas;

/// <summary>
/// A trigger area outside the machine: a block squeezed out of it at the highest speeds goes back to the pool
/// unpaid, instead of falling for ever as a body nobody frees.
/// </summary>
public sealed class OutOfBounds : SceneComponent, ITriggerHandler
{
    public int Returned { get; private set; }

    public void OnTriggerBegin(in ContactEvent overlap)
    {
        var obj = overlap.OtherBody?.Object ?? overlap.Other;
        if (obj.GetComponent<Block>() is null || !ObjectPool.Instance.IsHandedOut(obj)) return;
        Returned++;
        ObjectPool.Instance.Free(obj);
    }
}
