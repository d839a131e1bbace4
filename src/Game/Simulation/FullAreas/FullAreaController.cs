using Crusher.Engine.Core;
using Crusher.Game.Simulation.Blocks;

namespace Crusher.Game.Simulation.FullAreas;

/// <summary>Every frame: a body that stayed 4 s in the hammer area stops the hammers; one in a made area stops production.</summary>
public sealed class FullAreaController : SceneComponent
{
    public const float FullTime = 4f;

    public FullArea[] madeFullAreas = [];
    public FullArea hammerFullAreas = null!;

    private readonly List<SceneObject> _stale = [];

    public void BreakCheck(SceneObject obj)
    {
        for (int i = 0; i < madeFullAreas.Length; i++) madeFullAreas[i].FullMap.Remove(obj);
        hammerFullAreas.FullMap.Remove(obj);
    }

    protected override void OnFrame()
    {
        var game = GameController.Ins;
        bool hammerFull = IsFull(hammerFullAreas);
        game?.SetFull(true, hammerFull);
        bool madeFull = false;
        for (int i = 0; i < madeFullAreas.Length && !madeFull; i++) madeFull = IsFull(madeFullAreas[i]);
        game?.SetFull(false, madeFull);
    }

    // A piece the hammers hold between them hangs into their area; stopping them for it would hold it there for good.
    private static bool IsHeldByHammer(SceneObject obj) => obj.GetComponent<Block>() is { } block && (block.touchLeftHammer || block.touchRightHammer);

    private bool IsFull(FullArea area)
    {
        bool full = false;
        _stale.Clear();
        foreach (var entry in area.FullMap)
        {
            if (entry.Value < FullTime) continue;
            if (area == hammerFullAreas && IsHeldByHammer(entry.Key)) continue;
            if (entry.Key.ActiveInHierarchy)
            {
                full = true;
                break;
            }
            _stale.Add(entry.Key);
        }
        for (int i = 0; i < _stale.Count; i++) area.FullMap.Remove(_stale[i]);
        _stale.Clear();
        return full;
    }
}
