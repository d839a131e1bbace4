using Crusher.Engine.Tweening;
using Crusher.Engine.UI;
using Crusher.Framework.Core;

namespace Crusher.Framework.UI.Layers;

/// <summary>The full-screen black layer for fades between screens; hidden while no fade runs.</summary>
public sealed class Black : Singleton<Black>
{
    public OpacityGroup CanvasGroup = null!;
    public Tween? s;

    protected override void OnCreate()
    {
        base.OnCreate();
        CanvasGroup ??= GetComponent<OpacityGroup>() ?? Object.AddComponent<OpacityGroup>();
        Object.SetActive(false);
    }

    /// <summary>From black to clear over the duration; then hidden, and onFadeIn is called.</summary>
    public static void FadeIn(float duration, Action? onFadeIn = null)
    {
        var black = Ins;
        black.Begin(1f);
        black.s = new TweenSequence(black.Object)
            .Then(black.CanvasGroup.FadeTo(0f, duration))
            .ThenCall(() => black.End(onFadeIn))
            .InRealTime();
    }

    /// <summary>From clear to black over half the duration, onFadeOut, back to clear over the other half; then hidden, and onFadeIn.</summary>
    public static void FadeOutIn(float duration, Action? onFadeOut = null, Action? onFadeIn = null)
    {
        var black = Ins;
        black.Begin(0f);
        black.s = new TweenSequence(black.Object)
            .Then(black.CanvasGroup.FadeTo(1f, duration * 0.5f))
            .ThenCall(() => onFadeOut?.Invoke())
            .Then(black.CanvasGroup.FadeTo(0f, duration * 0.5f))
            .ThenCall(() => black.End(onFadeIn))
            .InRealTime();
    }

    private void Begin(float alpha)
    {
        s?.Stop();
        Object.SetActive(true);
        CanvasGroup.Alpha = alpha;
    }

    private void End(Action? then)
    {
        Object.SetActive(false);
        then?.Invoke();
    }
}
