/*
 * Puts a pointer-blocking overlay up during a wait and fades it in only if the wait lasts. Show
 * registers the layer and spawns it on first use, then Play starts a timed fade; Hide deactivates
 * the object and resets the fade. Build makes the layer's objects and adds the component last, and
 * OnCreate leaves it inactive until Play.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering.Text;
using Crusher.Engine.Tweening;
using Crusher.Engine.UI;
using Crusher.Framework.Core;
using Crusher.Framework.UI.Stack;
using Crusher.Framework.UI.Theme;

namespace Crusher.Game.Services;

/// <summary>The busy overlay while a request runs: it blocks the pointer at once and shows itself only after a second.</summary>
public sealed class WaitTip : Singleton<WaitTip>
{
    public const string LayerPath = "UI/WaitTip";
    public const float DelaySeconds = 1f;
    public const float FadeSeconds = 0.1f;

    public OpacityGroup CanvasGroup = null!;
    private Tween? _fade;

    public static void Register()
    {
        if (!UILayers.IsRegistered(LayerPath)) UILayers.Register(LayerPath, Build);
    }

    public static void Show()
    {
        if (InsOrNull is null) // spawned on first show
        {
            Register();
            ModTip.Ins.Spawn(LayerPath);
        }
        Ins.Play();
    }

    public static void Hide()
    {
        if (InsOrNull is not { } tip) return; // never shown
        tip.Object.SetActive(false);
        tip.Stop();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        CanvasGroup = Object.GetComponent<OpacityGroup>() ?? Object.AddComponent<OpacityGroup>();
        Object.SetActive(false);
    }

    protected override void OnDisable() => Stop();

    private void Play()
    {
        // Drops an earlier fade and sets the opacity to 0, so a repeated Show starts the full wait
        // again.
        Stop();
        Object.SetActive(true);
        // Opacity stays 0 for 1 s and reaches 1 at 1.1 s, so a request done after 0.8 s shows
        // nothing though the pointer was blocked.
        _fade = new TweenSequence(Object)
            .ThenWait(DelaySeconds)
            .Then(CanvasGroup.FadeTo(1f, FadeSeconds).WithEase(Ease.Linear))
            .InRealTime();
    }

    private void Stop()
    {
        _fade?.Stop();
        _fade = null;
        CanvasGroup.Alpha = 0f;
    }

    private static void Build(SceneObject root)
    {
        var group = root.AddComponent<OpacityGroup>();
        group.Alpha = 0f;
        UIFactory.Backdrop(root);
        var pill = UIFactory.Element(root, "Pill", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(420f, 120f));
        var image = pill.AddComponent<UIImage>();
        image.Color = Palette.Tip;
        image.CornerRadius = 40f;
        image.OutlineColor = Palette.TipBorder;
        image.OutlineWidth = Palette.PanelBorderWidth;
        UIFactory.Label(pill, "Text", "…", Palette.TitleFontSize, bold: true, HorizontalAlign.Center, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // Comes after the OpacityGroup, which OnCreate looks up and would otherwise add itself.
        root.AddComponent<WaitTip>();
    }
}
