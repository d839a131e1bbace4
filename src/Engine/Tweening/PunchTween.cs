using System.Numerics;
using Crusher.Engine.Core;

namespace Crusher.Engine.Tweening;

/// <summary>A shake of the local position or scale about the value it had at the start, ending exactly there.</summary>
internal sealed class PunchTween : PropertyTween
{
    private readonly SceneObject _target;
    private readonly bool _scale;
    private readonly Vector2 _punch;
    private readonly int _vibrations;
    private readonly float _elasticity;
    private Vector2 _rest;

    public PunchTween(SceneObject target, Vector2 punch, float duration, int vibrations, float elasticity, bool scale) : base(duration, target)
    {
        _target = target;
        _punch = punch;
        _vibrations = vibrations;
        _elasticity = elasticity;
        _scale = scale;
        // The curve carries the motion's shape; an ease on top would only bend its timing.
        ChangeEase(Ease.Linear);
    }

    private protected override void Begin() => _rest = _scale ? _target.LocalScale : _target.LocalPosition;

    private protected override void Apply(float e)
    {
        var value = _rest + _punch * TweenMath.Punch(e, _vibrations, _elasticity);
        if (_scale) _target.LocalScale = value;
        else _target.LocalPosition = value;
    }
}
