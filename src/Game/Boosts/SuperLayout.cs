using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering;
using Crusher.Engine.UI;
using Crusher.Framework.Localization;
using Crusher.Framework.Sound;
using Crusher.Game.Screens;
using static Crusher.Game.Boosts.BoostParts;
using Crusher.Framework.UI.Effects;
using Crusher.Framework.UI.Theme;

namespace Crusher.Game.Boosts;

/// <summary>The super mode's gauge button on the main screen and its dialog.</summary>
internal static class SuperLayout
{
    private static readonly Rgba SteelLight = Rgba.Hex("#C5CED6");

    // A narrow pill in the strip right of the factories' outlets, below the round buttons there: nothing falls on it.
    public static SuperButton Button(SceneObject root, Main main, SuperModel model)
    {
        const float width = ScreenParts.StripButton, height = 250f;
        var obj = UIFactory.Element(root, "SuperButton", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-ScreenParts.StripCentre, -570f - height / 2f), new Vector2(width, height));
        UIFactory.PanelImage(obj).CornerRadius = width * 0.49f;
        var button = obj.AddComponent<Button>();
        obj.AddComponent<UIButtonScale>();
        obj.AddComponent<AutoAudioBtn>();
        var view = obj.AddComponent<SuperButton>();
        button.OnClick.AddListener(view.OnClick);
        button.OnClick.AddListener(main.OnSuperClick);
        view.superModel = model;
        (view.pointer, view.idle) = Gauge(obj, new Vector2(0f, 70f), 72f);
        var mul = Label(obj, "Multiple", "", Palette.MinFontSize, new Vector2(0f, 10f), new Vector2(width, 40f));
        mul.Color = Palette.Money;
        var times = mul.Object.AddComponent<SuperMulText>();
        times.superModel = model;
        times.timesOnly = true;
        // "hh:mm:ss" is wider than the strip: the seconds go on a line of their own.
        view.leftTimeText = Label(obj, "LeftTime", "", Palette.MinFontSize, new Vector2(0f, -40f), new Vector2(width, 40f));
        view.leftTimeText.Bold = false;
        view.secondsText = Label(obj, "Seconds", "", Palette.MinFontSize, new Vector2(0f, -80f), new Vector2(width, 40f));
        view.secondsText.Bold = false;
        view.finger = HintHand(obj, "Finger", pointingDown: false);
        view.finger.LocalPosition = new Vector2(0f, -height / 2f - 40f);
        view.finger.SetActive(false);
        return view;
    }

    /// <summary>A half-round gauge from green to red with five marks, and its needle (at rest until a level above 1).</summary>
    private static (Pointer Pointer, NeedleIdle Idle) Gauge(SceneObject parent, Vector2 at, float size)
    {
        var gauge = UIFactory.Centered(parent, "Gauge", at, new Vector2(size));
        // Marks, needle and hub keep their size down to the main screen's gauge and shrink with a smaller one.
        float k = Math.Min(1f, size / 172f);
        var ring = RingSprite.Build(0.7f);
        Arc(gauge, "Red", ring, size, Rgba.Hex("#E74C3C"), 0.5f);
        Arc(gauge, "Yellow", ring, size, Rgba.Hex("#F1C40F"), 0.32f);
        Arc(gauge, "Green", ring, size, Rgba.Hex("#2ECC71"), 0.16f);
        foreach (var angle in Boosts.Pointer.levelAngleMap.Values)
        {
            var mark = UIFactory.Element(gauge, "Mark", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(8f * k, size * 0.5f + 6f * k), new Vector2(0.5f, 0f));
            mark.LocalRotation = angle;
            var tick = UIFactory.Element(mark, "Tick", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -18f * k), new Vector2(8f * k, 36f * k));
            Image(tick, Palette.Outline, 3f * k);
        }
        var needle = UIFactory.Element(gauge, "Needle", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(16f * k, size * 0.46f), new Vector2(0.5f, 0.06f));
        Image(needle, Rgba.White, 7f * k).OutlineWidth = 3f * k;
        var hub = UIFactory.Centered(gauge, "Hub", Vector2.Zero, new Vector2(40f * k));
        Image(hub, SteelLight, 19f * k).OutlineWidth = 4f * k;
        var idle = needle.AddComponent<NeedleIdle>();
        var pointer = needle.AddComponent<Pointer>();
        return (pointer, idle);
    }

    private static void Arc(SceneObject gauge, string name, Sprite ring, float size, Rgba colour, float fill)
    {
        var arc = UIFactory.Centered(gauge, name, Vector2.Zero, new Vector2(size));
        // Turned a quarter to the left: the fill starts at the gauge's left end and runs over the top.
        arc.LocalRotation = 90f;
        var image = arc.AddComponent<UIImage>();
        image.Sprite = ring;
        image.Color = colour;
        image.RadialFill = true;
        image.FillAmount = fill;
        image.RaycastTarget = false;
    }

    public static SuperDialog Dialog(SceneObject root, SuperModel model)
    {
        var (obj, panel) = ScreenParts.Dialog(root, "SuperDialog", new Vector2(880f, 980f));
        obj.SetActive(true);
        var dialog = obj.AddComponent<SuperDialog>();
        dialog.superModel = model;
        var title = ScreenParts.Title(panel, LString.price_mul);
        title.Color = Palette.Money;
        title.Object.AddComponent<SuperMulText>().superModel = model;
        ScreenParts.Close(panel, dialog.OnCloseClick);
        var (pointer, idle) = Gauge(panel, new Vector2(0f, 110f), 420f);
        // The dialog's needle always shows the level itself.
        idle.Enabled = false;
        dialog.pointer = pointer;
        dialog.leftTimeText = Label(panel, "LeftTime", "", Palette.TitleFontSize, new Vector2(0f, -150f), new Vector2(500f, 70f));
        var tip = Label(panel, "Tip", LString.super_tip, Palette.SmallFontSize, new Vector2(0f, -230f), new Vector2(760f, 44f));
        tip.Color = Palette.SubText;

        var ad = UIFactory.Button(panel, "Ad", ButtonStyle.Video, new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(440f, 150f));
        ad.Object.AddComponent<CheckButtonAd>();
        ad.OnClick.AddListener(dialog.OnClick);
        dialog.adButton = ad;
        dialog.buttonText = ad.Object.Find("Text")!.GetComponent<UILabel>()!;
        dialog.buttonText.Rect.AnchoredPosition = new Vector2(30f, 0f);
        VideoIcon(ad.Object, new Vector2(-150f, 0f), 70f);
        return dialog;
    }
}
