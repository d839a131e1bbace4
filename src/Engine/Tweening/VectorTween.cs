/*
 * Animates a Vector2 through a getter and setter, blending from the value read in Begin to a
 * target fixed at construction.
 */
using System.Numerics;
using Crusher.Engine.Core;

namespace Crusher.Engine.Tweening;

internal sealed class VectorTween : PropertyTween
{
    private readonly Func<Vector2> _getter;
    private readonly Action<Vector2> _setter;
    private readonly Vector2 _to;
    private Vector2 _from;

    public VectorTween(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration, SceneObject? owner) : base(duration, owner)
    {
        _getter = getter;
        _setter = setter;
        _to = to;
    }

    /// <summary>
    /// Reads the start here, not in the constructor, so changes made before then count.
    /// </summary>
    private protected override void Begin() => _from = _getter();

    private protected override void Apply(float e) => _setter(TweenMath.Lerp(_from, _to, e));
}
