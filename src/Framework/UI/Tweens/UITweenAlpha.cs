using Crusher.Engine.Tweening;
using Crusher.Engine.UI;

namespace Crusher.Framework.UI.Tweens;

/// <summary>Fades the opacity group of its object from one opacity to another.</summary>
public sealed class UITweenAlpha : UITween
{
    public float from;
    public float to = 1f;

    private OpacityGroup _group = null!;

    protected override void OnCreate() => _group = GetComponent<OpacityGroup>() ?? Object.AddComponent<OpacityGroup>();

    protected override void ShowStart() => _group.Alpha = from;

    protected override Tween CreateForward() => _group.FadeTo(to, duration);
}
