using System.Numerics;
using Crusher.Engine.Tweening;

namespace Crusher.Framework.UI.Tweens;

/// <summary>Scales its object from one scale to another (a dialog popping open).</summary>
public sealed class UITweenScale : UITween
{
    public Vector2 from = new(0.85f);
    public Vector2 to = Vector2.One;

    protected override void ShowStart() => Object.LocalScale = from;

    protected override Tween CreateForward() => Object.ScaleTo(to, duration);
}
