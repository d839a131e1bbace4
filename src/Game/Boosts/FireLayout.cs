/*
 * Builds two views of fire mode that share their flame art: the round button on the main screen
 * and the dialog that offers the mode. Button wires a FireButton to the model, and that component
 * then switches the parts made here between the idle and running looks in each frame. Dialog wires
 * a FireDialog to the same model and to its video button. Flames and FlameIcon draw the art from
 * plain rounded boxes, and Drop makes the shapes FlameIcon needs. Creation order matters
 * throughout, because later siblings are drawn over earlier ones.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering;
using Crusher.Engine.Rendering.Text;
using Crusher.Engine.UI;
using Crusher.Framework.Localization;
using Crusher.Framework.Sound;
using Crusher.Game.Screens;
using static Crusher.Game.Boosts.BoostParts;
using Crusher.Framework.UI.Theme;

namespace Crusher.Game.Boosts;

/// <summary>The fire mode's round button with its flames and progress ring, and its dialog.</summary>
internal static class FireLayout
{
    private static readonly Rgba Fire = Rgba.Hex("#E74C3C");
    private static readonly Rgba Flame = Rgba.Hex("#F39C12");
    private static readonly Rgba FlameCore = Rgba.Hex("#FFE066");

    public static FireButton Button(SceneObject root, Main main, FireModel model, SuperButton superButton)
    {
        // Placed over the right inner wall by RightWallLayout.
        const float size = RightWallLayout.ButtonSize;
        var obj = UIFactory.Element(root, "FireButton", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-size / 2f, 660f), new Vector2(size));
        var view = obj.AddComponent<FireButton>();
        view.fireModel = model;
        view.superButton = superButton;
        model.fireButton = obj;

        var back = UIFactory.Centered(obj, "Back", Vector2.Zero, new Vector2(size));
        // The face is only 72% of the width, so this disc takes the taps on the rim around it; the
        // progress ring between them lets taps through.
        Image(back, Palette.Panel.WithAlpha(Palette.PanelOpacity), size * 0.49f).RaycastTarget = true;
        var progress = UIFactory.Centered(obj, "Progress", Vector2.Zero, new Vector2(size - 8f));
        view.progress = progress.AddComponent<UIImage>();
        view.progress.Sprite = RingSprite.Build(0.8f);
        view.progress.RadialFill = true;
        view.progress.RaycastTarget = false;

        // Created after the disc and the ring but before the face, so the face hides the feet of
        // the flames.
        view.flames = UIFactory.Centered(obj, "Flames", new Vector2(0f, size * 0.19f), new Vector2(size));
        Flames(view.flames, size);
        view.flames.AddComponent<Flicker>();
        // Hidden to match the idle look; FireButton turns the flames on once the model's time left
        // is above FireModel.Running.
        view.flames.SetActive(false);

        var face = UIFactory.Centered(obj, "Face", Vector2.Zero, new Vector2(size * 0.72f));
        view.baseImage = Image(face, view.inactive, size * 0.36f);
        view.baseImage.OutlineWidth = 5f;
        FlameIcon(face, new Vector2(0f, 8f), 0.62f * size);
        var label = UIFactory.Label(face, "Times", "×4", Palette.MinFontSize, bold: true, HorizontalAlign.Center,
            new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(size, 34f));
        label.OutlineWidth = 3f;

        // The box is 40 high and centred 22 below the button's lower edge, which leaves a gap of 2
        // units.
        var timer = Label(obj, "LeftTime", "", Palette.MinFontSize, new Vector2(0f, -size * 0.5f - 22f), new Vector2(size, 40f));
        timer.Object.AddComponent<FireLeftTIme>().fireModel = model;
        view.timerText = timer.Object;
        // An offset of 0.34 on both axes lies about 0.48 of the size from the centre, so the icon
        // sits on the rim at the upper right.
        view.adIcon = VideoIcon(obj, new Vector2(size * 0.34f, size * 0.34f), 42f);

        var button = obj.AddComponent<Button>();
        button.TargetGraphic = view.baseImage;
        obj.AddComponent<AutoAudioBtn>();
        // A press first ends the finger hint through CloseFinger, then goes on to the main
        // screen's handler.
        button.OnClick.AddListener(view.OnClick);
        button.OnClick.AddListener(main.OnFireButtonClick);
        // FireButton finds the pulse with GetComponent on its own object, so it must sit here and
        // not on a child. It runs while idle and is disabled while fire mode runs.
        obj.AddComponent<Pulse>();

        view.finger = HintHand(obj, "Finger", pointingDown: true);
        view.finger.LocalPosition = new Vector2(0f, size * 0.5f + 10f);
        // FireButton shows the finger when the free use is on offer and the screen is clear.
        view.finger.SetActive(false);
        return view;
    }

    /// <summary>Three tongues of fire above the button, drawn behind its face (smaller with a button smaller than the dialog's).</summary>
    private static void Flames(SceneObject flames, float size)
    {
        // The table below is drawn for a size of 210. A 105-unit button would halve it, while the
        // dialog's 300 is capped at 1 and keeps the measures as written.
        float k = Math.Min(1f, size / 210f);
        (Vector2 At, float Width, float Height, float Tilt, Rgba Colour)[] tongues =
        [
            (new(-52f, 28f), 60f, 120f, 18f, Fire),
            (new(52f, 28f), 60f, 120f, -18f, Fire),
            (new(0f, 48f), 76f, 170f, 0f, Flame),
            (new(-26f, 30f), 40f, 90f, 10f, FlameCore),
            (new(26f, 30f), 40f, 90f, -10f, FlameCore),
        ];
        // The table's order is the drawing order: the dark side tongues lie at the back, the tall
        // middle one over them and the bright cores in front.
        foreach (var t in tongues)
        {
            // Tongues are placed and tilted by the middle of their foot, so a tilt swings the tip
            // and leaves the foot in place. The downward shift follows the uncapped size: at 300
            // it is 45, which puts the middle tongue's foot at 48 - 45 = 3.
            var tongue = UIFactory.Element(flames, "Tongue", new Vector2(0.5f), new Vector2(0.5f), t.At * k + new Vector2(0f, -size * 0.15f), new Vector2(t.Width, t.Height) * k, new Vector2(0.5f, 0f));
            tongue.LocalRotation = t.Tilt;
            Image(tongue, t.Colour, t.Width * k * 0.49f).OutlineWidth = 0f;
        }
    }

    /// <summary>A flame: a drop (a round base under a corner pointing up) with a bright core of the same shape.</summary>
    private static void FlameIcon(SceneObject parent, Vector2 at, float size)
    {
        var icon = UIFactory.Centered(parent, "Flame", at, new Vector2(size));
        // The outer drop comes first so that the core lies on it. Their lowest points are at -0.33
        // and -0.27 of the size, which leaves a rim of 0.06 under the core.
        Drop(icon, "Outer", new Vector2(0f, -size * 0.08f), size * 0.5f, FlameCore, 4f);
        Drop(icon, "Inner", new Vector2(0f, -size * 0.14f), size * 0.26f, Rgba.White, 0f);
    }

    private static void Drop(SceneObject icon, string name, Vector2 at, float width, Rgba colour, float outline)
    {
        // A square of side 0.71 of the width, turned 45 degrees, has a diagonal about equal to the
        // width, so the tip is as broad as the round base. For a width of 70 the side is 49.7 and
        // the diagonal about 70, and the corner rises some 56 above the base's centre, against 35
        // for the circle.
        var tip = UIFactory.Centered(icon, name + "Tip", at + new Vector2(0f, width * 0.3f), new Vector2(width * 0.71f));
        tip.LocalRotation = 45f;
        Image(tip, colour, width * 0.06f).OutlineWidth = outline;
        // Drawn after the tip and without an outline, so it covers the lower part of the tip's
        // outline and the two read as one shape.
        var round = UIFactory.Centered(icon, name, at, new Vector2(width));
        Image(round, colour, width * 0.49f).OutlineWidth = 0f;
    }

    public static FireDialog Dialog(SceneObject root, FireModel model)
    {
        var (obj, panel) = ScreenParts.Dialog(root, "FireDialog", new Vector2(860f, 820f));
        var dialog = obj.AddComponent<FireDialog>();
        dialog.fireModel = model;
        ScreenParts.Title(panel, LString.fire_title);
        ScreenParts.Close(panel, dialog.OnCloseClick);
        var flame = UIFactory.Centered(panel, "Art", new Vector2(0f, 90f), new Vector2(300f));
        // These flames get no Flicker and are not toggled, so they stand still whenever the dialog
        // is open.
        Flames(UIFactory.Centered(flame, "Flames", new Vector2(0f, 40f), new Vector2(300f)), 300f);
        var face = UIFactory.Centered(flame, "Face", Vector2.Zero, new Vector2(210f));
        Image(face, Fire, 104f).OutlineWidth = 5f;
        FlameIcon(face, new Vector2(0f, 8f), 140f);
        var times = UIFactory.Label(panel, "Times", "×4", Palette.AmountFontSize, bold: true, HorizontalAlign.Center,
            new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, -110f), new Vector2(400f, 80f));
        times.Color = Palette.Money;
        times.OutlineWidth = 4f;

        var ad = UIFactory.Button(panel, "Ad", ButtonStyle.Video, new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(420f, 150f));
        // FireDialog looks this component up on the button's object when it is created and relies
        // on finding it.
        ad.Object.AddComponent<CheckVideoReadyAble>();
        ad.OnClick.AddListener(dialog.OnAdClick);
        dialog.adButton = ad;
        // Relies on the button factory naming its caption object "Text"; with another name the
        // lookup gives null and the next line fails.
        dialog.text = ad.Object.Find("Text")!.GetComponent<UILabel>()!;
        // Moved 30 to the right to make room for the icon, which spans -175 to -105 on a button
        // whose left edge is at -210.
        dialog.text.Rect.AnchoredPosition = new Vector2(30f, 0f);
        dialog.icon = VideoIcon(ad.Object, new Vector2(-140f, 0f), 70f);
        return dialog;
    }
}
