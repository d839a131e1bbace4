using System.Numerics;
using Crusher.Engine.Core;

namespace Crusher.Engine.Tweening;

/// <summary>A straight move of an object's world or local position, or of one of its axes.</summary>
internal sealed class MoveTween : PropertyTween
{
    private readonly SceneObject _target;
    private readonly bool _local;
    private readonly MoveAxes _axes;
    private readonly Vector2 _to;
    private Vector2 _from;

    public MoveTween(SceneObject target, Vector2 to, float duration, bool local, MoveAxes axes) : base(duration, target)
    {
        _target = target;
        _to = to;
        _local = local;
        _axes = axes;
    }

    private protected override void Begin() => _from = Read();

    private protected override void Apply(float e)
    {
        var value = TweenMath.Lerp(_from, _to, e);
        if (_axes != MoveAxes.Both)
        {
            // Read the untouched axis afresh so a move along the other axis can run alongside.
            var current = Read();
            value = _axes == MoveAxes.X ? new Vector2(value.X, current.Y) : new Vector2(current.X, value.Y);
        }
        if (_local) _target.LocalPosition = value;
        else _target.Position = value;
    }

    private Vector2 Read() => _local ? _target.LocalPosition : _target.Position;
}
