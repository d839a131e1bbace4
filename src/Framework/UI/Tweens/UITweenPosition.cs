using System.Numerics;
using Crusher.Engine.Tweening;
using Crusher.Engine.UI;

namespace Crusher.Framework.UI.Tweens;

/// <summary>Slides the element from an offset to where the layout put it (the anchored position at creation).</summary>
public sealed class UITweenPosition : UITween
{
    public Vector2 fromOffset = new(0f, -200f);

    private UIRect _rect = null!;
    private Vector2 _home;

    protected override void OnCreate()
    {
        _rect = GetComponent<UIRect>() ?? Object.AddComponent<UIRect>();
        _home = _rect.AnchoredPosition;
    }

    protected override void ShowStart() => _rect.AnchoredPosition = _home + fromOffset;

    protected override Tween CreateForward() =>
        Tween.Vector(() => _rect.AnchoredPosition, v => _rect.AnchoredPosition = v, _home, duration, Object);
}
