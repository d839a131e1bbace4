/*
 * Tracks what a falling block touches and breaks it into pooled parts when the machine crushes it.
 * Physics callbacks keep the hammer flags, the tooth and area counts and the set of touching
 * blocks; both begin callbacks then run CrashCheck, which applies the rule for the block's type
 * and calls Break. Break takes the parts from ObjectPool, tells BlockEvents and returns the block.
 * Inactive blocks ignore callbacks, so leftover contact state has to go through Clear before a
 * block is used again.
 */
using Crusher.Engine.Core;
using Crusher.Engine.Physics;
using Crusher.Game.Simulation.Data;
using Crusher.Game.Simulation.Machines;

namespace Crusher.Game.Simulation.Blocks;

/// <summary>
/// Something that falls through the crusher. Counts its contacts with the machine and decides on every new
/// contact whether it breaks into its parts.
/// </summary>
public sealed class Block : SceneComponent, IContactHandler, ITriggerHandler
{
    public BlockType type;
    public Template[] parts = [];
    public int Index;
    public int Level;

    // Sized for a block buried in a pile, so that pooled blocks do not keep growing their sets in play.
    private readonly HashSet<Block> touchBlocks = new(32);
    // Blocks put away since they touched this one; made once, as the check runs in contact callbacks.
    private static readonly Predicate<Block> IsGone = b => !b.Object.ActiveInHierarchy;

    public bool touchLeftHammer { get; private set; }
    public bool touchRightHammer { get; private set; }
    public int touchGearCount { get; private set; }
    public int touchBreakAreaCount { get; private set; }
    public int touchHammerBreakAreaCount { get; private set; }
    public int TouchBlockCount => touchBlocks.Count;

    /// <summary>
    /// CrashCheck asks this of both blocks in a pair squeezed between the hammers. A luck tool can
    /// qualify as the partner, though CrashCheck never breaks one.
    /// </summary>
    public bool IsHammerSelfAble =>
        (type == BlockType.Car || type == BlockType.LuckTool) && Object.ActiveInHierarchy
        && touchHammerBreakAreaCount >= 1 && (touchLeftHammer || touchRightHammer);

    public void Clear()
    {
        touchLeftHammer = false;
        touchRightHammer = false;
        touchGearCount = 0;
        touchBreakAreaCount = 0;
        touchHammerBreakAreaCount = 0;
        touchBlocks.Clear();
        Level = 0;
    }

    /// <summary>
    /// The block must be handed out by the pool, since Free only logs an error for others and
    /// leaves them active.
    /// </summary>
    public void Break()
    {
        var position = Object.Position;
        var top = Object;
        while (top.Parent is not null) top = top.Parent;
        var pool = ObjectPool.Instance;
        for (int i = 0; i < parts.Length; i++)
        {
            // Each part template needs a Block component. A reused part may still hold the
            // contacts of its last use, so Clear runs first; the level follows, as Clear sets it
            // to 0.
            var part = pool.Alloc(parts[i], position, top).GetComponent<Block>()!;
            part.Clear();
            part.Level = Level;
        }
        // Raised before Free, so listeners see the block still active and in place.
        BlockEvents.Of(Object.Stage).RaiseBroken(this);
        pool.Free(Object);
    }

    public void OnContactBegin(in ContactEvent contact)
    {
        // Keeps an event that arrives after Break from counting, or breaking the block a second
        // time.
        if (!Object.ActiveInHierarchy) return;
        var other = contact.Other;
        // Most contacts are with other blocks: looked for first, before a walk over all of the other's components for a hammer.
        if (BlockOf(contact) is { } block)
        {
            touchBlocks.Add(block);
        }
        else if (other.GetComponent<Hammer>() is { } hammer)
        {
            if (hammer.type == HammerType.Left) touchLeftHammer = true;
            else touchRightHammer = true;
        }
        else if (other.GetComponent<Tooth>() is not null)
        {
            touchGearCount++;
        }
        CrashCheck();
    }

    public void OnContactEnd(in ContactEvent contact)
    {
        if (!Object.ActiveInHierarchy) return;
        var other = contact.Other;
        if (BlockOf(contact) is { } block)
        {
            touchBlocks.Remove(block);
        }
        else if (other.GetComponent<Hammer>() is { } hammer)
        {
            if (hammer.type == HammerType.Left) touchLeftHammer = false;
            else touchRightHammer = false;
        }
        else if (other.GetComponent<Tooth>() is not null)
        {
            touchGearCount--;
        }
    }

    public void OnTriggerBegin(in ContactEvent overlap)
    {
        if (!Object.ActiveInHierarchy) return;
        var other = overlap.Other;
        if (other.GetComponent<BreakArea>() is not null) touchBreakAreaCount++;
        else if (other.GetComponent<HammerBreakArea>() is not null) touchHammerBreakAreaCount++;
        else if (other.GetComponent<Tooth>() is not null) touchGearCount++;
        CrashCheck();
    }

    public void OnTriggerEnd(in ContactEvent overlap)
    {
        if (!Object.ActiveInHierarchy) return;
        var other = overlap.Other;
        if (other.GetComponent<BreakArea>() is not null) touchBreakAreaCount--;
        else if (other.GetComponent<HammerBreakArea>() is not null) touchHammerBreakAreaCount--;
        else if (other.GetComponent<Tooth>() is not null) touchGearCount--;
    }

    /// <summary>
    /// Prefers the object that owns the body, so a shape on a child object still leads to its
    /// block; without a body the touched object itself is searched.
    /// </summary>
    private static Block? BlockOf(in ContactEvent contact) =>
        (contact.OtherBody?.Object ?? contact.Other).GetComponent<Block>();

    /// <summary>
    /// Debris, luck tools and empty blocks match no rule here and stay whole.
    /// </summary>
    private void CrashCheck()
    {
        if (type == BlockType.Component)
        {
            // A part needs both: a tooth outside a break area (1 and 0) leaves it whole, 1 and 1
            // breaks it.
            if (touchGearCount >= 1 && touchBreakAreaCount >= 1) Break();
            return;
        }
        if (type != BlockType.Car) return;
        var data = DataController.Ins;
        // For a vehicle either one is enough; unlike a part, it also raises DestroyCount.
        if (touchGearCount >= 1 || touchBreakAreaCount >= 1)
        {
            data.DestroyCount.Value++;
            Break();
            return;
        }
        var hammers = Hammers.Ins;
        if (hammers is null || hammers.IsPositive || hammers.Speed < 0.01f) return;
        if (touchLeftHammer && touchRightHammer)
        {
            data.DestroyCount.Value++;
            Break();
            return;
        }
        if (!IsHammerSelfAble) return;
        touchBlocks.RemoveWhere(IsGone);
        foreach (var b in touchBlocks)
        {
            if (!b.IsHammerSelfAble) continue;
            // With this block on the left hammer and its neighbour on the right, the pair is
            // squeezed; only this block breaks here, the neighbour waits for its own check.
            bool opposite = (touchLeftHammer && b.touchRightHammer) || (touchRightHammer && b.touchLeftHammer);
            if (!opposite) continue;
            data.DestroyCount.Value++;
            Break();
            return;
        }
    }
}
