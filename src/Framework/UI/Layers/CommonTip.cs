using Crusher.Engine.Core;
using Crusher.Engine.Tweening;
using Crusher.Engine.UI;
using Crusher.Framework.Core;
using Crusher.Framework.UI.Stack;

namespace Crusher.Framework.UI.Layers;

/// <summary>The short message that fades in, stays a moment and fades out ("UI/CommonTip" on the tip stack).</summary>
public sealed class CommonTip : Singleton<CommonTip>
{
    public const string LayerPath = "UI/CommonTip";
    public const float FadeInSeconds = 0.2f;
    public const float StaySeconds = 1.2f;
    public const float FadeOutSeconds = 0.6f;
    private const float MinPillWidth = 360f;
    private const float MaxPillWidth = 960f;

    public OpacityGroup CanvasGroup = null!;
    public UILabel Content = null!;
    public Tween? se;

    /// <summary>Shows the text as a tip; a tip still showing is replaced and its timing starts over.</summary>
    public static void Show(string text)
    {
        if (InsOrNull is null) // spawned on first show
        {
            if (ModTip.InsOrNull is not { } tips) // a scene without the UI root (the demo)
            {
                Log.Warning("CommonTip: no tip stack to show \"" + text + "\"");
                return;
            }
            tips.Spawn(LayerPath);
        }
        Ins.Play(text);
    }

    private void Play(string text)
    {
        Object.SetActive(true);
        Content.Text = text;
        FitPill();
        CanvasGroup.Alpha = 0f;
        se?.Stop();
        // Unscaled time: a tip must run out also while the game is paused.
        se = new TweenSequence(Object)
            .Then(CanvasGroup.FadeTo(1f, FadeInSeconds).WithEase(Ease.Linear))
            .ThenWait(StaySeconds)
            .Then(CanvasGroup.FadeTo(0f, FadeOutSeconds).WithEase(Ease.Linear))
            .ThenCall(() => Object.SetActive(false))
            .InRealTime();
    }

    // The pill around the text grows with it, within the screen's width.
    private void FitPill()
    {
        if (Content.Object.Parent?.GetComponent<UIRect>() is not { } pill) return;
        var label = Content.Rect;
        float padding = pill.Size.X - label.Size.X;
        float width = Math.Clamp(Content.PreferredWidth + padding, MinPillWidth, MaxPillWidth);
        pill.SetSizeWithCurrentAnchors(0, width);
        float textHeight = Content.PreferredHeight;
        pill.SetSizeWithCurrentAnchors(1, textHeight + (pill.Size.Y - label.Size.Y) + 36f);
    }
}
