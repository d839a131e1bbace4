using Crusher.Engine.Core;
using Crusher.Engine.Rendering;
using Crusher.Engine.Tweening;
using Crusher.Engine.UI;

namespace Crusher.Game.Screens;

/// <summary>Makes its picture blink: the alpha runs to 0 and back in 1 s steps, forever.</summary>
public sealed class AutoAlpha : SceneComponent
{
    private UIGraphic? _graphic;
    private Rgba _colour;

    protected override void OnCreate()
    {
        _graphic = Object.GetComponent<UIGraphic>();
        if (_graphic is null) return;
        _colour = _graphic.Color;
        Tween.Float(() => _graphic.Color.A, a => _graphic.Color = _colour.WithAlpha(a), 0f, 1f, Object)
            .WithEase(Ease.Linear)
            .WithLoops(-1, LoopStyle.BackAndForth);
    }
}
