/*
 * Captures the start in world or local space once the delay has passed, then on each render writes
 * the straight-path point plus the hop's lift.
 */
using System.Numerics;
using Crusher.Engine.Core;

namespace Crusher.Engine.Tweening;

/// <summary>A move to a point in equal parabolic hops of a given height above the straight path (y up).</summary>
internal sealed class JumpTween : PropertyTween
{
    private readonly SceneObject _target;
    private readonly bool _local;
    private readonly Vector2 _to;
    private readonly float _height;
    private readonly int _hops;
    private Vector2 _from;

    public JumpTween(SceneObject target, Vector2 to, float height, int hops, float duration, bool local) : base(duration, target)
    {
        _target = target;
        _to = to;
        _height = height;
        _hops = hops;
        _local = local;
    }

    private protected override void Begin() => _from = _local ? _target.LocalPosition : _target.Position;

    private protected override void Apply(float e)
    {
        // Both axes are overwritten, so another tween moving this object would conflict, unlike
        // with a single-axis MoveTween.
        var value = TweenMath.Lerp(_from, _to, e);
        // The hop uses eased progress, so the ease bends its timing too.
        value.Y += _height * TweenMath.Hop(e, _hops);
        if (_local) _target.LocalPosition = value;
        else _target.Position = value;
    }
}
