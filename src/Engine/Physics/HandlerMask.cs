using System.Numerics;
using Crusher.Engine.Core;

namespace Crusher.Engine.Physics;

/// <summary>
/// Which of an object's components hear contacts and which hear overlaps, as bits by position, kept until
/// its component list changes: delivery then visits those alone instead of testing every renderer of a block.
/// </summary>
internal struct HandlerMask
{
    private const int Bits = 64;

    private SceneObject? _of;
    private int _version;
    private ulong _contact;
    private ulong _trigger;

    /// <summary>The position of the first component at or after <paramref name="from"/> that hears this kind, or -1.</summary>
    public int Next(SceneObject target, int from, bool trigger)
    {
        if (from >= target.ComponentCount) return -1;
        // Objects with very many components are walked as they are.
        if (target.ComponentCount > Bits) return from;
        if (_of != target || _version != target.ComponentsVersion) Refresh(target);
        ulong rest = (trigger ? _trigger : _contact) & (ulong.MaxValue << from);
        return rest == 0 ? -1 : BitOperations.TrailingZeroCount(rest);
    }

    private void Refresh(SceneObject target)
    {
        _of = target;
        _version = target.ComponentsVersion;
        _contact = 0;
        _trigger = 0;
        for (int i = 0; i < target.ComponentCount; i++)
        {
            var c = target.GetComponentAt(i);
            if (c is IContactHandler) _contact |= 1UL << i;
            if (c is ITriggerHandler) _trigger |= 1UL << i;
        }
    }
}
