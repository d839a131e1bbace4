using Crusher.Engine.Core;

namespace Crusher.Engine.Tweening;

/// <summary>A turn of an object's world or local rotation (degrees) to an angle.</summary>
internal sealed class RotateTween : PropertyTween
{
    private readonly SceneObject _target;
    private readonly bool _local;
    private readonly float _to;
    private readonly RotationPath _path;
    private float _from;
    private float _turn;

    public RotateTween(SceneObject target, float to, float duration, RotationPath path, bool local) : base(duration, target)
    {
        _target = target;
        _to = to;
        _path = path;
        _local = local;
    }

    private protected override void Begin()
    {
        _from = _local ? _target.LocalRotation : _target.Rotation;
        _turn = _path == RotationPath.Shortest ? TweenMath.ShortestTurn(_from, _to) : _to - _from;
    }

    private protected override void Apply(float e)
    {
        // The end is the requested number itself, not start + turn, which may differ by whole turns.
        float value = e == 1f ? _to : _from + _turn * e;
        if (_local) _target.LocalRotation = value;
        else _target.Rotation = value;
    }
}
