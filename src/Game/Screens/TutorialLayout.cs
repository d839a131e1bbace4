/*
 * Assembles the tutorial's object tree under the main screen's root and gives the Tutorial
 * component its references. Build makes a stretched element with an input catcher, lets Hole, Hint
 * and Finger add their children to it, then fills the Tutorial's fields from those parts and from
 * controls of the screen already built. The three children start inactive and stay hidden until
 * something activates them. Veil, rim, pill and hand ignore raycasts, which leaves input to the
 * full-screen catcher and the finger's own.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering;
using Crusher.Engine.Rendering.Text;
using Crusher.Engine.UI;
using Crusher.Game.Simulation;
using Crusher.Framework.UI.Theme;
using Crusher.Game.Simulation.Factories;
using Crusher.Game.Simulation.Scene;

namespace Crusher.Game.Screens;

/// <summary>
/// Builds the tutorial over the whole main screen: the input catcher, the veil with its hole, the hint pill
/// and the finger with its pointing hand, and hands the tutorial the controls it points at.
/// </summary>
internal static class TutorialLayout
{
    private static readonly Rgba Veil = new(0.02f, 0.04f, 0.08f, 0.74f);
    private static readonly Rgba Glove = Rgba.White;
    private static readonly Rgba Cuff = Rgba.Hex("#F39C12");

    /// <summary>
    /// Call it once the main screen is complete: main.moneyDialog, the first two rows of
    /// carDropListManager.items and the pool button under root are read here, and a missing one
    /// throws.
    /// </summary>
    public static Tutorial Build(SceneObject root, Main main, DropList cars)
    {
        var obj = UIFactory.Stretch(root, "Tutorial");
        var catcher = obj.AddComponent<InputCatcher>();
        var hole = Hole(obj);
        var (hintPanel, hint) = Hint(obj);
        var finger = Finger(obj);

        var tutorial = obj.AddComponent<Tutorial>();
        tutorial.inputCatcher = catcher;
        tutorial.darkHole = hole;
        tutorial.finger = finger;
        tutorial.hint = hint;
        tutorial.hintPanel = hintPanel;
        tutorial.mainUI = main;
        tutorial.moneyDialog = main.moneyDialog;
        tutorial.darDropList = cars;
        tutorial.pushButton = cars.pushButton.Object;
        tutorial.upgradeButton = main.carDropListManager.items[0].button;
        tutorial.car2UpgradeButton = main.carDropListManager.items[1].button;
        tutorial.carDropListContent = cars.scrollView.Object.Find("Viewport/Content")!.GetComponent<UIRect>()!;
        // These controls are looked up by object name, so renaming TopBar/Pool, Panel/Collect or
        // Panel/Double where they are built still compiles but fails here at run time.
        tutorial.poolButton = root.Find("TopBar/Pool")!.GetComponent<Button>()!;
        tutorial.collectButton = main.moneyDialog.Object.Find("Panel/Collect")!.GetComponent<Button>()!;
        tutorial.collectAdButton = main.moneyDialog.Object.Find("Panel/Double")!.GetComponent<Button>()!;
        // The machine is built before the screens; without it (a screen shown on its own) nothing is pointed at in the world.
        tutorial.factory = Factorys.Ins.GetFactory(1);
        tutorial.gearPos = GameController.Ins.wheels.Object;
        // Find may give null; the null-conditional call below then leaves worldCamera null instead
        // of throwing.
        tutorial.mainCamera = root.Stage.Find(CrusherBuilder.RootName + "/Camera");
        hole.worldCamera = tutorial.mainCamera?.GetComponent<OrthoCamera>();
        return tutorial;
    }

    private static DarkHole Hole(SceneObject parent)
    {
        var obj = UIFactory.Stretch(parent, "DarkHole");
        var veil = obj.AddComponent<UIVeil>();
        veil.Color = Veil;
        veil.RaycastTarget = false;
        // One RimWidth is added on each side, and the corner radius below grows by the same
        // amount, so rim and hole keep parallel edges around the corners.
        var rim = UIFactory.Centered(obj, "Rim", Vector2.Zero, new Vector2(Tutorial.HoleSide + 2f * DarkHole.RimWidth));
        var rimImage = rim.AddComponent<UIImage>();
        // A fully transparent fill leaves only the outline, so the control inside the hole stays
        // visible.
        rimImage.Color = Palette.Money.WithAlpha(0f);
        rimImage.OutlineColor = Palette.Money;
        rimImage.OutlineWidth = DarkHole.RimWidth;
        rimImage.CornerRadius = DarkHole.HoleRadius + DarkHole.RimWidth;
        rimImage.RaycastTarget = false;
        var hole = obj.AddComponent<DarkHole>();
        hole.veil = veil;
        hole.rim = rimImage;
        hole.rimGroup = rim.AddComponent<OpacityGroup>();
        obj.SetActive(false);
        return hole;
    }

    private static (UIRect Panel, UILabel Label) Hint(SceneObject parent)
    {
        var panel = UIFactory.Centered(parent, "Hint", Vector2.Zero, new Vector2(600f, 110f));
        var image = panel.AddComponent<UIImage>();
        image.Color = Palette.Panel.WithAlpha(0.96f);
        // Just under half the height of 110, which rounds the ends into a pill.
        image.CornerRadius = 54f;
        image.OutlineColor = Palette.Money;
        image.OutlineWidth = 4f;
        image.RaycastTarget = false;
        // Anchored to both sides of the panel, the label is 40 narrower than it: 560 of 600.
        // Wrapping is off, so a hint has to fit that width on one line in each language.
        var label = UIFactory.Label(panel, "Text", "", Palette.ButtonFontSize, bold: true, HorizontalAlign.Center,
            Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-40f, 0f));
        label.OutlineWidth = 3f;
        label.Wrap = false;
        label.RaycastTarget = false;
        panel.SetActive(false);
        return (panel.GetComponent<UIRect>()!, label);
    }

    private static UIRect Finger(SceneObject parent)
    {
        var obj = UIFactory.Centered(parent, "Finger", Vector2.Zero, new Vector2(Tutorial.HoleSide));
        // The whole hole is the finger's button: a tap on the highlighted control reaches it.
        obj.AddComponent<InputCatcher>();
        obj.AddComponent<Button>();
        var hand = Hand(obj);
        var finger = obj.AddComponent<TutorialFinger>();
        finger.hand = hand;
        // TutorialFinger measures the finger's height against this element's UIRect, so it has to
        // be the full-screen parent: in the lowest 0.3 of it the hand comes from above.
        finger.area = parent;
        obj.SetActive(false);
        return obj.GetComponent<UIRect>()!;
    }

    /// <summary>A gloved hand pointing up, its fingertip at the origin, in the flat outlined style of the icons.</summary>
    internal static SceneObject Hand(SceneObject finger)
    {
        // With zero size the origin is the fingertip, the point the hand tilts and pulses about.
        // Index tops out at -70 + 150 / 2 = 5, close to that origin, and Cuff ends at -262 - 62 /
        // 2 = -293, within TutorialFinger.HandLength; check both after moving a part.
        var hand = UIFactory.Centered(finger, "Hand", Vector2.Zero, Vector2.Zero);
        const float outline = 6f;
        // The parts overlap, so their order matters: Palm reaches down to -246 over Cuff's top at
        // -231, and Nail lies wholly within Index and has to come after it to be seen.
        Part(hand, "Cuff", new Vector2(36f, -262f), new Vector2(150f, 62f), 0f, 18f, Cuff, outline);
        Part(hand, "Thumb", new Vector2(-42f, -168f), new Vector2(52f, 110f), 38f, 26f, Glove, outline);
        Part(hand, "Palm", new Vector2(34f, -178f), new Vector2(150f, 136f), 0f, 44f, Glove, outline);
        Part(hand, "Ring", new Vector2(92f, -118f), new Vector2(44f, 76f), 0f, 22f, Glove, outline);
        Part(hand, "Middle", new Vector2(52f, -112f), new Vector2(46f, 84f), 0f, 23f, Glove, outline);
        Part(hand, "Index", new Vector2(0f, -70f), new Vector2(54f, 150f), 0f, 27f, Glove, outline);
        Part(hand, "Nail", new Vector2(0f, -26f), new Vector2(26f, 30f), 0f, 12f, Rgba.Hex("#DDE6EE"), 0f);
        return hand;
    }

    private static void Part(SceneObject hand, string name, Vector2 at, Vector2 size, float rotation, float radius, Rgba fill, float outline)
    {
        var part = UIFactory.Centered(hand, name, at, size);
        part.LocalRotation = rotation;
        var image = part.AddComponent<UIImage>();
        image.Color = fill;
        image.CornerRadius = radius;
        image.OutlineColor = Palette.Outline;
        image.OutlineWidth = outline;
        image.RaycastTarget = false;
    }
}
