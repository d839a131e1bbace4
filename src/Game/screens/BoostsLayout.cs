/*
 * Assembles the screen objects of the fire, super, luck and buff boosts and wires them to their
 * models by setting fields directly. Build runs first: it makes the models, then the buttons, the
 * badge and the luck hand, and returns the models, which BuildDialogs needs for the four dialogs.
 * Later siblings are drawn over earlier ones, so the order of calls decides what covers what. The
 * small helpers at the end set common defaults, which callers override on the component they get
 * back.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering;
using Crusher.Engine.Rendering.Text;
using Crusher.Engine.UI;
using Crusher.Game.Boosts;
using Crusher.Game.Framework.Localization;
using Crusher.Game.Framework.Sound;
using Crusher.Game.Framework.UI;
using Crusher.Game.Simulation;

namespace Crusher.Game.Screens;

/// <summary>
/// Builds the boosts on the main screen: the super gauge at the top right, the fire and buff buttons at the
/// lower right, the luck badge at the left, their hint hands and the four boost dialogs; and the luck tools'
/// drop point in the world.
/// </summary>
internal static class BoostsLayout
{
    private static readonly Rgba Steel = Rgba.Hex("#5B6770");
    private static readonly Rgba SteelLight = Rgba.Hex("#C5CED6");
    /// <summary>
    /// The three fire colours are layered from back to front: Fire outside, Flame in the middle,
    /// FlameCore at the heart.
    /// </summary>
    private static readonly Rgba Fire = Rgba.Hex("#E74C3C");
    private static readonly Rgba Flame = Rgba.Hex("#F39C12");
    private static readonly Rgba FlameCore = Rgba.Hex("#FFE066");
    private static readonly Rgba Leaf = Rgba.Hex("#2ECC71");

    /// <summary>Where a luck tool appears without factories to place it by, in world units.</summary>
    public static readonly Vector2 DropPoint = new(1.85f, 16.6f);

    /// <summary>A luck tool appears between the outlets of factories 1 and 3, a unit below them, wherever the layout puts them.</summary>
    public static Vector2 DropPointOf(Factorys? factorys) =>
        factorys is { factorys.Length: >= 3 } f
            ? (f.GetFactory(1).Object.Position + f.GetFactory(3).Object.Position) / 2 - new Vector2(0f, 1f)
            : DropPoint;

    /// <summary>The models first, so the buttons and dialogs built after can refer to them.</summary>
    public static (FireModel Fire, SuperModel Super, LuckToolFactory Luck) Build(SceneObject root, Main main)
    {
        // An element without size or picture, there only to carry the three model components.
        var models = UIFactory.Element(root, "Boosts", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var fire = models.AddComponent<FireModel>();
        var super = models.AddComponent<SuperModel>();
        var luck = models.AddComponent<LuckToolFactory>();
        luck.luckToolPre = LuckToolTemplate.Build();
        // Worked out once, here, from the factories as they stand at this moment; a later move of
        // the factories does not shift the point.
        luck.dropPoint = WorldDropPoint(root.Stage);
        main.fireModel = fire;
        // Collector.Ins must already exist when Build runs, because the model is handed to it
        // here.
        Collector.Ins.superModel = super;

        // The super button comes first because the fire button keeps a reference to it, and the
        // luck factory in turn needs the finished fire button.
        var superButton = SuperButton(root, main, super);
        var fireButton = FireButton(root, main, fire, superButton);
        BuffButton(root);
        LuckBadge(root, luck);
        luck.fireButton = fireButton;
        // This hand hangs directly under the root and gets no offset here, unlike the hands of the
        // two buttons, which are children of their button and move with it.
        luck.finger = HintHand(root, "LuckFinger", pointingDown: true);
        luck.finger.SetActive(false);
        return (fire, super, luck);
    }

    /// <summary>The dialogs, built with the others so that they lie above every button.</summary>
    public static void BuildDialogs(SceneObject root, Main main, (FireModel Fire, SuperModel Super, LuckToolFactory Luck) models)
    {
        var (fire, super, luck) = models;
        main.fireDialog = FireDialog(root, fire);
        main.superDialog = SuperDialog(root, super);
        // The main screen and the luck factory share one instance of each luck dialog, so both
        // fields must be set together.
        main.luckMoneyDialog = luck.luckMoneyDialog = LuckMoneyDialog(root);
        main.luckMultipleDialog = luck.luckMultipleDialog = LuckMultipleDialog(root, luck);
    }

    /// <summary>
    /// Makes the object that marks where luck tools appear. It goes under the crusher's root object
    /// if the stage has one, otherwise straight onto the stage. With factories 1 and 3 at (1, 18)
    /// and (3, 18), DropPointOf gives (2, 17).
    /// </summary>
    private static SceneObject WorldDropPoint(Stage stage)
    {
        var parent = stage.Find(CrusherBuilder.RootName);
        var point = parent is null ? new SceneObject(stage, "LuckTools") : new SceneObject("LuckTools", parent);
        point.Position = DropPointOf(Factorys.Ins);
        return point;
    }

    /// <summary>
    /// Builds the gauge button with its multiplier text, time text and hint hand, and returns the
    /// view so that the fire button can refer to it.
    /// </summary>
    private static SuperButton SuperButton(SceneObject root, Main main, SuperModel model)
    {
        var obj = UIFactory.Element(root, "SuperButton", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-112f, -820f), new Vector2(204f, 262f));
        UIFactory.PanelImage(obj);
        var button = obj.AddComponent<Button>();
        obj.AddComponent<UIButtonScale>();
        obj.AddComponent<AutoAudioBtn>();
        var view = obj.AddComponent<SuperButton>();
        // One click has two listeners, the button's own view and the main screen; both are needed
        // for the full response.
        button.OnClick.AddListener(view.OnClick);
        button.OnClick.AddListener(main.OnSuperClick);
        view.superModel = model;
        (view.pointer, view.idle) = Gauge(obj, new Vector2(0f, 8f), 172f);
        var mul = Label(obj, "Multiple", LString.price_mul, Palette.SmallFontSize, new Vector2(0f, -40f), new Vector2(196f, 40f));
        mul.Color = Palette.Money;
        mul.Object.AddComponent<SuperMulText>().superModel = model;
        // Starts empty; the view holds the label and so can write the time into it.
        view.leftTimeText = Label(obj, "LeftTime", "", Palette.SmallFontSize, new Vector2(0f, -90f), new Vector2(196f, 40f));
        view.finger = HintHand(obj, "Finger", pointingDown: false);
        // The button is 262 high, so its lower edge is at -131 and the hand sits 19 units below
        // it, unturned.
        view.finger.LocalPosition = new Vector2(0f, -150f);
        view.finger.SetActive(false);
        return view;
    }

    /// <summary>A half-round gauge from green to red with five marks, and its needle (at rest until a level above 1).</summary>
    private static (Pointer Pointer, NeedleIdle Idle) Gauge(SceneObject parent, Vector2 at, float size)
    {
        // The three arcs are full-size rings laid over each other, the longest first. Green covers
        // the first 0.16 of the circle, yellow shows from 0.16 to 0.32 and red from 0.32 to 0.5,
        // where the half circle ends. In another order the red arc would hide the shorter ones.
        var gauge = UIFactory.Centered(parent, "Gauge", at, new Vector2(size));
        var ring = RingSprite.Build(0.7f);
        Arc(gauge, "Red", ring, size, Rgba.Hex("#E74C3C"), 0.5f);
        Arc(gauge, "Yellow", ring, size, Rgba.Hex("#F1C40F"), 0.32f);
        Arc(gauge, "Green", ring, size, Rgba.Hex("#2ECC71"), 0.16f);
        foreach (var angle in Boosts.Pointer.levelAngleMap.Values)
        {
            // Each mark is an unseen arm with its pivot at the gauge's centre, so turning the arm
            // carries the tick at its far end round the dial. At size 172 the arm is 92 long, 6
            // more than the ring's radius of 86.
            var mark = UIFactory.Element(gauge, "Mark", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(8f, size * 0.5f + 6f), new Vector2(0.5f, 0f));
            mark.LocalRotation = angle;
            var tick = UIFactory.Element(mark, "Tick", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -18f), new Vector2(8f, 36f));
            Image(tick, Palette.Outline, 3f);
        }
        // The pivot lies 6 % up the needle, which leaves a short tail behind the turning point. At
        // size 172 the needle is about 79 long and the tail about 5, which the hub, built next,
        // covers.
        var needle = UIFactory.Element(gauge, "Needle", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(16f, size * 0.46f), new Vector2(0.5f, 0.06f));
        Image(needle, Rgba.White, 7f).OutlineWidth = 3f;
        var hub = UIFactory.Centered(gauge, "Hub", Vector2.Zero, new Vector2(40f));
        Image(hub, SteelLight, 19f).OutlineWidth = 4f;
        // Both components sit on the same needle; they are returned separately so that a caller
        // can switch the idle one off, as the super dialog does.
        var idle = needle.AddComponent<NeedleIdle>();
        var pointer = needle.AddComponent<Pointer>();
        return (pointer, idle);
    }

    /// <summary>
    /// Adds one coloured band of the gauge; fill is a share of the whole circle, so 0.5 is the half
    /// round.
    /// </summary>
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

    /// <summary>
    /// Builds the fire button from back to front: disc, progress ring, flames, face, time, video
    /// icon and hand. The view is added first because the parts are stored in its fields as they
    /// are made, and its inactive colour is read for the face.
    /// </summary>
    private static FireButton FireButton(SceneObject root, Main main, FireModel model, SuperButton superButton)
    {
        const float size = 210f;
        var obj = UIFactory.Element(root, "FireButton", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-160f, 660f), new Vector2(size));
        var view = obj.AddComponent<FireButton>();
        view.fireModel = model;
        view.superButton = superButton;
        // The model gets the scene object, not the view component.
        model.fireButton = obj;

        var back = UIFactory.Centered(obj, "Back", Vector2.Zero, new Vector2(size));
        // The Image helper turns raycasts off, so the disc turns them on again to let a touch on
        // it reach the button.
        Image(back, Palette.Panel.WithAlpha(Palette.PanelOpacity), size * 0.49f).RaycastTarget = true;
        var progress = UIFactory.Centered(obj, "Progress", Vector2.Zero, new Vector2(size - 8f));
        view.progress = progress.AddComponent<UIImage>();
        view.progress.Sprite = RingSprite.Build(0.8f);
        view.progress.RadialFill = true;
        view.progress.RaycastTarget = false;

        // Made before the face so that the face covers the feet of the flames. They start switched
        // off, and the view keeps the object to show them.
        view.flames = UIFactory.Centered(obj, "Flames", new Vector2(0f, 40f), new Vector2(size));
        Flames(view.flames, size);
        view.flames.AddComponent<Flicker>();
        view.flames.SetActive(false);

        var face = UIFactory.Centered(obj, "Face", Vector2.Zero, new Vector2(size * 0.72f));
        // A radius of half the box makes a disc: the box is 0.72 and the radius 0.36 of the size,
        // or 151.2 and 75.6 units.
        view.baseImage = Image(face, view.inactive, size * 0.36f);
        view.baseImage.OutlineWidth = 5f;
        FlameIcon(face, new Vector2(0f, 8f), 0.62f * size);
        // The factor is fixed text here and again in the fire dialog, not read from the model, so
        // a change of factor has to be made in both places.
        var label = UIFactory.Label(face, "Times", "×4", Palette.SmallFontSize, bold: true, HorizontalAlign.Center,
            new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(140f, 40f));
        label.OutlineWidth = 3f;

        var timer = Label(obj, "LeftTime", "", Palette.BodyFontSize, new Vector2(0f, -size * 0.5f - 10f), new Vector2(140f, 48f));
        timer.Object.AddComponent<FireLeftTIme>().fireModel = model;
        // The view keeps the label's object rather than the label, while the text component beside
        // the label gets the model.
        view.timerText = timer.Object;
        view.adIcon = VideoIcon(obj, new Vector2(size * 0.36f, size * 0.36f), 64f);

        var button = obj.AddComponent<Button>();
        // The face is the button's target graphic, although the disc behind it takes the touches
        // too; baseImage must therefore be set before this line.
        button.TargetGraphic = view.baseImage;
        obj.AddComponent<AutoAudioBtn>();
        button.OnClick.AddListener(view.OnClick);
        button.OnClick.AddListener(main.OnFireButtonClick);
        obj.AddComponent<Pulse>();

        view.finger = HintHand(obj, "Finger", pointingDown: true);
        // Ten units above the top edge, at 105 + 10 = 115, with the hand turned to point down at
        // the button.
        view.finger.LocalPosition = new Vector2(0f, size * 0.5f + 10f);
        view.finger.SetActive(false);
        return view;
    }

    /// <summary>Three tongues of fire above the button, drawn behind its face.</summary>
    private static void Flames(SceneObject flames, float size)
    {
        (Vector2 At, float Width, float Height, float Tilt, Rgba Colour)[] tongues =
        [
            (new(-52f, 28f), 60f, 120f, 18f, Fire),
            (new(52f, 28f), 60f, 120f, -18f, Fire),
            (new(0f, 48f), 76f, 170f, 0f, Flame),
            (new(-26f, 30f), 40f, 90f, 10f, FlameCore),
            (new(26f, 30f), 40f, 90f, -10f, FlameCore),
        ];
        // Red tongues come first, then the orange one, then the yellow cores on top. The pivot at
        // the foot lets a tilt swing the tip while the foot stays put. Only the downward shift
        // follows the size: a foot at height 28 ends at -3.5 for size 210 and at -17 for size 300,
        // while widths and heights stay as listed.
        foreach (var t in tongues)
        {
            var tongue = UIFactory.Element(flames, "Tongue", new Vector2(0.5f), new Vector2(0.5f), t.At + new Vector2(0f, -size * 0.15f), new Vector2(t.Width, t.Height), new Vector2(0.5f, 0f));
            tongue.LocalRotation = t.Tilt;
            Image(tongue, t.Colour, t.Width * 0.49f).OutlineWidth = 0f;
        }
    }

    /// <summary>A flame: a drop (a round base under a corner pointing up) with a bright core of the same shape.</summary>
    private static void FlameIcon(SceneObject parent, Vector2 at, float size)
    {
        // The white core is about half as wide as the outer drop and sits lower, so a rim of the
        // outer colour stays visible, widest at the tip.
        var icon = UIFactory.Centered(parent, "Flame", at, new Vector2(size));
        Drop(icon, "Outer", new Vector2(0f, -size * 0.08f), size * 0.5f, FlameCore, 4f);
        Drop(icon, "Inner", new Vector2(0f, -size * 0.14f), size * 0.26f, Rgba.White, 0f);
    }

    private static void Drop(SceneObject icon, string name, Vector2 at, float width, Rgba colour, float outline)
    {
        // A square of side 0.71 turned by 45 degrees has a diagonal of about 1.0, the width of the
        // round base, so its side corners line up with the circle. Its top corner stands 0.3 + 0.5
        // = 0.8 of the width above the given point. The circle is drawn second, to cover the lower
        // part of the square and its outline.
        var tip = UIFactory.Centered(icon, name + "Tip", at + new Vector2(0f, width * 0.3f), new Vector2(width * 0.71f));
        tip.LocalRotation = 45f;
        Image(tip, colour, width * 0.06f).OutlineWidth = outline;
        var round = UIFactory.Centered(icon, name, at, new Vector2(width));
        Image(round, colour, width * 0.49f).OutlineWidth = 0f;
    }

    /// <summary>
    /// Draws a rounded square with a play sign, shared by the fire button and three of the dialogs.
    /// The sign's label is stretched over the icon, so it follows the icon's size.
    /// </summary>
    private static SceneObject VideoIcon(SceneObject parent, Vector2 at, float size)
    {
        var icon = UIFactory.Centered(parent, "AdIcon", at, new Vector2(size));
        Image(icon, Palette.Video, size * 0.25f).OutlineWidth = 3f;
        var play = UIFactory.Label(icon, "Play", "▶", size * 0.5f, bold: true, HorizontalAlign.Center, Vector2.Zero, Vector2.One, new Vector2(3f, 0f), Vector2.Zero);
        play.Wrap = false;
        return icon;
    }

    /// <summary>
    /// Builds the buff button: an outer ring, a radial meter and a round face with a double arrow.
    /// The ring and the meter are handed to the BuffButton component, so both must exist before it
    /// is filled in.
    /// </summary>
    private static void BuffButton(SceneObject root)
    {
        const float size = 240f;
        var obj = UIFactory.Element(root, "BuffButton", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-160f, 400f), new Vector2(size));
        var ringObj = UIFactory.Centered(obj, "Ring", Vector2.Zero, new Vector2(size + 56f));
        // White at zero alpha to begin with, and 28 units wider than the button on each side.
        var ring = Image(ringObj, Rgba.White.WithAlpha(0f), (size + 56f) * 0.49f);
        var meterObj = UIFactory.Centered(obj, "Meter", Vector2.Zero, new Vector2(size));
        var meter = meterObj.AddComponent<UIImage>();
        meter.Sprite = RingSprite.Build(0.82f);
        meter.Color = Leaf;
        meter.RadialFill = true;
        // Empty at the start; the component holds the meter and can fill it.
        meter.FillAmount = 0f;
        meter.RaycastTarget = false;
        var face = UIFactory.Centered(obj, "Face", Vector2.Zero, new Vector2(size * 0.78f));
        var faceImage = Image(face, Palette.Buy, size * 0.39f);
        faceImage.OutlineWidth = 5f;
        // Only the face takes touches here; the ring and the meter let them through.
        faceImage.RaycastTarget = true;
        // Two chevrons: faster.
        for (int i = 0; i < 2; i++)
        {
            // Two bars make one arrowhead. The upper bar leans down to the right and the lower one
            // up to the right, so they meet in a point on the right. The bars' centres lie at x =
            // -30 for the first arrowhead and x = 10 for the second.
            foreach (float side in (float[])[-1f, 1f])
            {
                var bar = UIFactory.Centered(face, "Chevron", new Vector2(-20f + i * 40f - 10f, side * 17f), new Vector2(56f, 18f));
                bar.LocalRotation = -side * 45f;
                Image(bar, Rgba.White, 8f).OutlineWidth = 0f;
            }
        }
        var label = UIFactory.Label(face, "Text", "", Palette.SmallFontSize, bold: true, HorizontalAlign.Center,
            new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(180f, 40f), LString.buff);
        label.OutlineWidth = 3f;

        var button = obj.AddComponent<Button>();
        button.TargetGraphic = faceImage;
        obj.AddComponent<UIButtonScale>();
        var buff = obj.AddComponent<BuffButton>();
        buff.ring = ring;
        buff.meter = meter;
        button.OnClick.AddListener(buff.OnClick);
    }

    /// <summary>
    /// Builds the badge that shows the luck multiplier and its time. The component sits on the
    /// outer object and the visible parts on a child canvas, so hiding the canvas leaves the
    /// component's own object active.
    /// </summary>
    private static void LuckBadge(SceneObject root, LuckToolFactory luck)
    {
        var obj = UIFactory.Element(root, "LuckMultiple", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(160f, -520f), new Vector2(280f, 120f));
        var badge = obj.AddComponent<LuckToolMultiple>();
        badge.factory = luck;
        var canvas = UIFactory.Stretch(obj, "Badge");
        var image = UIFactory.PanelImage(canvas);
        image.OutlineColor = Leaf;
        image.RaycastTarget = false;
        Clover(canvas, new Vector2(-90f, 0f), 84f);
        badge.text = UIFactory.Label(canvas, "Multiple", "", Palette.BodyFontSize, bold: true, HorizontalAlign.Center,
            new Vector2(0.5f), new Vector2(0.5f), new Vector2(40f, 22f), new Vector2(170f, 46f));
        badge.text.Color = Palette.Money;
        badge.text.OutlineWidth = 3f;
        badge.time = UIFactory.Label(canvas, "Time", "", Palette.SmallFontSize, bold: false, HorizontalAlign.Center,
            new Vector2(0.5f), new Vector2(0.5f), new Vector2(40f, -24f), new Vector2(170f, 40f));
        badge._canvas = canvas;
        canvas.SetActive(false);
    }

    /// <summary>The luck tool's clover on a gold token, as a screen icon.</summary>
    private static void Clover(SceneObject parent, Vector2 at, float size)
    {
        var icon = UIFactory.Centered(parent, "Clover", at, new Vector2(size));
        Image(icon, Palette.Money, size * 0.49f).OutlineWidth = 4f;
        // The offset is half a leaf's width, so opposite leaves just touch in the middle: at size
        // 84 a leaf is about 23.5 wide and lies about 11.8 from the centre.
        float d = size * 0.14f, leaf = size * 0.28f;
        foreach (var p in (Vector2[])[new(-d, 0f), new(d, 0f), new(0f, d), new(0f, -d)])
            Image(UIFactory.Centered(icon, "Leaf", p, new Vector2(leaf)), Leaf, leaf * 0.49f).OutlineWidth = 2f;
    }

    /// <summary>
    /// Builds the dialog that offers the fire boost for a video. The component is added before the
    /// close and video buttons because their listeners are its methods.
    /// </summary>
    private static FireDialog FireDialog(SceneObject root, FireModel model)
    {
        var (obj, panel) = ScreenParts.Dialog(root, "FireDialog", new Vector2(860f, 820f));
        var dialog = obj.AddComponent<FireDialog>();
        dialog.fireModel = model;
        ScreenParts.Title(panel, LString.fire_title);
        ScreenParts.Close(panel, dialog.OnCloseClick);
        var flame = UIFactory.Centered(panel, "Art", new Vector2(0f, 90f), new Vector2(300f));
        // Added before the face so that the tongues rise from behind it, as on the fire button.
        Flames(UIFactory.Centered(flame, "Flames", new Vector2(0f, 40f), new Vector2(300f)), 300f);
        var face = UIFactory.Centered(flame, "Face", Vector2.Zero, new Vector2(210f));
        Image(face, Fire, 104f).OutlineWidth = 5f;
        FlameIcon(face, new Vector2(0f, 8f), 140f);
        var times = UIFactory.Label(panel, "Times", "×4", Palette.AmountFontSize, bold: true, HorizontalAlign.Center,
            new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, -110f), new Vector2(400f, 80f));
        times.Color = Palette.Money;
        times.OutlineWidth = 4f;

        var ad = UIFactory.Button(panel, "Ad", ButtonStyle.Video, new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(420f, 150f));
        ad.Object.AddComponent<CheckVideoReadyAble>();
        ad.OnClick.AddListener(dialog.OnAdClick);
        dialog.adButton = ad;
        // Relies on UIFactory.Button naming its label child "Text"; under another name the lookup
        // would find nothing. The same holds for the other dialogs' video buttons.
        dialog.text = ad.Object.Find("Text")!.GetComponent<UILabel>()!;
        // Moved right to make room for the video icon, which spans -175 to -105 on a button
        // reaching from -210 to 210.
        dialog.text.Rect.AnchoredPosition = new Vector2(30f, 0f);
        dialog.icon = VideoIcon(ad.Object, new Vector2(-140f, 0f), 70f);
        return dialog;
    }

    private static SuperDialog SuperDialog(SceneObject root, SuperModel model)
    {
        var (obj, panel) = ScreenParts.Dialog(root, "SuperDialog", new Vector2(880f, 980f));
        // The only one of the four dialogs switched on here, before its component is added; this
        // method leaves it active.
        obj.SetActive(true);
        var dialog = obj.AddComponent<SuperDialog>();
        dialog.superModel = model;
        var title = ScreenParts.Title(panel, LString.price_mul);
        title.Color = Palette.Money;
        title.Object.AddComponent<SuperMulText>().superModel = model;
        ScreenParts.Close(panel, dialog.OnCloseClick);
        // The same gauge as on the button, at size 420. Arcs, marks and needle length grow with
        // the size, but the hub stays 40 wide and the ticks 36 long.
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

    /// <summary>
    /// Builds the dialog for a luck tool's money, with a plain collect button and a video button
    /// side by side. Centres at -195 and 195 with a width of 350 leave a gap of 40 between them.
    /// </summary>
    private static LuckMoneyDialog LuckMoneyDialog(SceneObject root)
    {
        var (obj, panel) = ScreenParts.Dialog(root, "LuckMoneyDialog", new Vector2(880f, 760f));
        var dialog = obj.AddComponent<LuckMoneyDialog>();
        ScreenParts.Title(panel, LString.luck_coin);
        ScreenParts.Close(panel, dialog.OnCloseClick);
        var well = UIFactory.Element(panel, "Gift", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -270f), new Vector2(720f, 200f));
        Image(well, Palette.Row, 30f).OutlineWidth = 0f;
        Clover(well, new Vector2(-260f, 0f), 130f);
        // Stretched over the well, 200 narrower and moved 70 to the right. In the 720 wide well
        // the text runs from -190 to 330 and so clears the clover, whose right edge is at -195.
        dialog.moneyText = UIFactory.Label(well, "Amount", "", Palette.AmountFontSize * 1.25f, bold: true, HorizontalAlign.Center,
            Vector2.Zero, Vector2.One, new Vector2(70f, 0f), new Vector2(-200f, 0f));
        dialog.moneyText.Color = Palette.Money;
        dialog.moneyText.OutlineWidth = 4f;
        dialog.moneyText.Wrap = false;
        var collect = UIFactory.Button(panel, "Collect", ButtonStyle.Buy, new Vector2(0.5f, 0f), new Vector2(-195f, 130f), new Vector2(350f, 150f), textKey: LString.collect);
        collect.OnClick.AddListener(dialog.OnClick);
        var video = UIFactory.Button(panel, "Ad", ButtonStyle.Video, new Vector2(0.5f, 0f), new Vector2(195f, 130f), new Vector2(350f, 150f));
        video.OnClick.AddListener(dialog.OnAdClick);
        video.Object.AddComponent<CheckButtonAd>();
        // The factor comes from the dialog's own constant, so the button's text follows it. The
        // namespace prefix is needed because this class has a method of the same name as the
        // dialog, which would be found first.
        video.Object.Find("Text")!.AddComponent<AdMulTextHelp>().mul = Boosts.LuckMoneyDialog.VideoFactor;
        return dialog;
    }

    /// <summary>
    /// Builds the dialog that offers the luck multiplier for a video. Title, tip and button text
    /// are stored in the dialog's fields; title and tip start empty, and the factory is set for the
    /// dialog to work with.
    /// </summary>
    private static LuckMultipleDialog LuckMultipleDialog(SceneObject root, LuckToolFactory luck)
    {
        var (obj, panel) = ScreenParts.Dialog(root, "LuckMultipleDialog", new Vector2(880f, 820f));
        var dialog = obj.AddComponent<LuckMultipleDialog>();
        dialog.factory = luck;
        ScreenParts.Close(panel, dialog.OnCloseClick);
        Clover(panel, new Vector2(0f, 170f), 200f);
        dialog.title = Label(panel, "Title", "", Palette.AmountFontSize * 1.5f, new Vector2(0f, 10f), new Vector2(500f, 110f));
        dialog.title.Color = Palette.Money;
        dialog.title.OutlineWidth = 5f;
        dialog.tipText = Label(panel, "Tip", "", Palette.BodyFontSize, new Vector2(0f, -90f), new Vector2(760f, 50f));
        var ad = UIFactory.Button(panel, "Ad", ButtonStyle.Video, new Vector2(0.5f, 0f), new Vector2(0f, 120f), new Vector2(440f, 150f));
        ad.Object.AddComponent<CheckButtonAd>();
        ad.OnClick.AddListener(dialog.OnAdClick);
        dialog.adButtonText = ad.Object.Find("Text")!.GetComponent<UILabel>()!;
        dialog.adButtonText.Rect.AnchoredPosition = new Vector2(30f, 0f);
        VideoIcon(ad.Object, new Vector2(-150f, 0f), 70f);
        return dialog;
    }

    /// <summary>The tutorial's gloved hand, pulsing, as a hint beside a boost.</summary>
    private static SceneObject HintHand(SceneObject parent, string name, bool pointingDown)
    {
        // The holder has no size and carries the position and the on/off state; the hand inside
        // carries the turn and the pulse. Callers can thus move or hide the hint without touching
        // the animation.
        var holder = UIFactory.Centered(parent, name, Vector2.Zero, Vector2.Zero);
        var hand = TutorialLayout.Hand(holder);
        hand.LocalScale = new Vector2(0.6f);
        if (pointingDown) hand.LocalRotation = 180f;
        var pulse = hand.AddComponent<Pulse>();
        pulse.scale = 0.5f;
        // Equal to the scale set on the hand above; change both together, or the hand's size would
        // jump once the pulse takes over.
        pulse.baseScale = 0.6f;
        return holder;
    }

    /// <summary>
    /// A bold, centred label on one line. A key is translated once, while building, so the label
    /// does not follow a later change of language by itself; an empty key skips the lookup.
    /// </summary>
    private static UILabel Label(SceneObject parent, string name, string key, float size, Vector2 at, Vector2 box)
    {
        var label = UIFactory.Label(parent, name, key.Length > 0 ? LocalizedUtil.ToLocalized(key) : "", size, bold: true, HorizontalAlign.Center,
            new Vector2(0.5f), new Vector2(0.5f), at, box);
        label.OutlineWidth = 3f;
        label.Wrap = false;
        return label;
    }

    /// <summary>
    /// Adds a plain picture with the common outline that lets touches through. A radius just under
    /// half the box, such as 0.49 of its size, makes it a disc. Callers change the outline or the
    /// raycast on the returned image.
    /// </summary>
    private static UIImage Image(SceneObject obj, Rgba colour, float radius)
    {
        var image = obj.AddComponent<UIImage>();
        image.Color = colour;
        image.CornerRadius = radius;
        image.OutlineColor = Palette.Outline;
        image.OutlineWidth = 3f;
        image.RaycastTarget = false;
        return image;
    }
}
