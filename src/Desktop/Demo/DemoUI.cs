/*
 * Lays out a fixed sample screen from literal texts, colours and sizes; no game data is read and
 * no click handler is attached. Build makes the canvas and hangs everything under its object,
 * passing that root to Buff and List for the larger groups. The small helpers each create an
 * element through UIFactory, style it and return what callers may still adjust. Anchors are
 * fractions of the parent, while positions and sizes are in canvas units.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering;
using Crusher.Engine.Rendering.Text;
using Crusher.Engine.UI;
using Crusher.Framework.UI.Theme;

namespace Crusher.Desktop.Demo;

/// <summary>The demo's screen: a top panel with the totals and the title, a buff button with a radial fill and a red dot, a list, and three buttons.</summary>
public static class DemoUI
{
    /// <summary>
    /// Navy fills the panels and also the buff's middle, which has to match its disc, so a change
    /// here shows in both.
    /// </summary>
    private static readonly Rgba Navy = Rgba.Hex("#1E2A3A");
    private static readonly Rgba Border = Rgba.Hex("#3D5470");
    private static readonly Rgba Dark = Rgba.Hex("#151B22");

    public static void Build(Stage stage)
    {
        var canvas = new SceneObject(stage, "Canvas").AddComponent<Canvas>();
        var root = canvas.Object;

        // The anchors span the full width, so the width of -48 leaves 24 units free at each side,
        // and the top pivot with y -24 hangs the panel 24 below the edge.
        var top = Panel(root, "TopPanel", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(-48, 250));
        Label(top, "Title", "Idle Crusher 粉碎机 — ¥ € $", 52, true, HorizontalAlign.Center, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -50), new Vector2(-40, 70));
        // Money and Rate keep to the left 60% of the panel and Gems starts at 0.6, so the boxes
        // share the width. Label returns its component, which lets one extra property be set at
        // the end of the call.
        Label(top, "Money", "$ 1.25M", 72, true, HorizontalAlign.Left, new Vector2(0, 0), new Vector2(0.6f, 0), new Vector2(20, 80), new Vector2(-40, 90))
            .OutlineWidth = 3;
        Label(top, "Rate", "+ 3.4K/s", 36, false, HorizontalAlign.Left, new Vector2(0, 0), new Vector2(0.6f, 0), new Vector2(20, 28), new Vector2(-40, 44))
            .Color = Rgba.Hex("#C5CED6");
        Label(top, "Gems", "钻石 1234", 40, true, HorizontalAlign.Right, new Vector2(0.6f, 0), new Vector2(1, 0), new Vector2(-20, 80), new Vector2(-40, 60))
            .Color = Rgba.Hex("#7FDBFF");

        Buff(root);
        List(root);

        // The three centres lie 340 apart and each button is 300 wide, which leaves gaps of 40.
        Button(root, "Buy", "Buy", Rgba.Hex("#3CB371"), new Vector2(200, 130));
        var video = Button(root, "Video", "Video x2", Rgba.Hex("#F39C12"), new Vector2(540, 130));
        var locked = Button(root, "Locked", "Locked", Rgba.Hex("#3CB371"), new Vector2(880, 130));
        locked.Interactable = false;
        RedDot(video.Object, new Vector2(1, 1));
    }

    /// <summary>
    /// Builds a ring from stacked discs: backing, green radial fill, then a smaller hole over the
    /// fill. The order matters, as the hole has to cover the fill's middle; what stays visible is a
    /// band of (140 - 104) / 2 = 18 units.
    /// </summary>
    private static void Buff(SceneObject root)
    {
        var buff = UIFactory.Element(root, "Buff", new Vector2(1, 1), new Vector2(1, 1), new Vector2(-120, -400), new Vector2(180, 180));
        var back = buff.AddComponent<UIImage>();
        back.Color = Navy.WithAlpha(0.92f);
        // Half the side of 180, which turns the square into a circle; the hole's 52 follows from
        // 104 in the same way.
        back.CornerRadius = 90;
        back.OutlineColor = Border;
        back.OutlineWidth = 4;
        buff.AddComponent<Button>();
        var fill = UIFactory.Element(buff, "Fill", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(140, 140));
        var image = fill.AddComponent<UIImage>();
        image.Color = Rgba.Hex("#3CB371");
        image.RadialFill = true;
        image.FillAmount = 0.65f;
        // Fill and hole ignore presses so that they reach the backing, whose object carries the
        // Button.
        image.RaycastTarget = false;
        var hole = UIFactory.Element(buff, "Hole", new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(104, 104));
        var holeImage = hole.AddComponent<UIImage>();
        holeImage.Color = Navy;
        holeImage.CornerRadius = 52;
        holeImage.RaycastTarget = false;
        var label = Label(buff, "X", "x4", 44, true, HorizontalAlign.Center, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(120, 60));
        label.Color = Rgba.Hex("#F1C40F");
        // A circle's edge at 45 degrees lies at 0.5 + 0.5 * 0.707, about 0.85 of the box, so this
        // anchor puts the dot on the rim; the corner (1, 1) would leave it floating outside.
        RedDot(buff, new Vector2(0.85f, 0.85f));
    }

    private static void List(SceneObject root)
    {
        // Starts 250 above the bottom edge, clear of the button row, whose tops are at 130 + 65 =
        // 195.
        var panel = Panel(root, "ListPanel", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 250), new Vector2(-48, 240));
        var viewport = UIFactory.Element(panel, "Viewport", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-24, -24));
        viewport.AddComponent<UIClip>();
        viewport.AddComponent<InputCatcher>();
        var content = new SceneObject("Content", viewport).AddComponent<UIRect>();
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        // Four rows of 110 make 440, more than the viewport's 240 - 24 = 216, so there is
        // something to scroll. The 4 is not taken from the titles array and must follow its
        // length.
        content.SizeDelta = new Vector2(0, 4 * 110);
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.Content = content;
        string[] titles = ["齿轮速度 Gear speed", "Hammer height", "Factory speed", "Drop speed"];
        string[] values = ["1.5r/min", "2.1m", "0.8/s", "9.8g"];
        // The two arrays run in parallel; a title without a matching value would throw on
        // values[i].
        for (int i = 0; i < titles.Length; i++)
        {
            // Each row sits in the middle of its 110 slot: y is -55 for the first and -385 for the
            // fourth. A height of 96 leaves 14 between rows.
            var row = UIFactory.Element(content.Object, "Row", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -55 - i * 110), new Vector2(-16, 96));
            var bg = row.AddComponent<UIImage>();
            bg.Color = Rgba.Hex("#2A3A4F");
            bg.CornerRadius = 16;
            Label(row, "Title", titles[i], 36, true, HorizontalAlign.Left, new Vector2(0, 0), new Vector2(0.6f, 1), new Vector2(28, 0), new Vector2(-28, 0));
            Label(row, "Value", values[i], 32, false, HorizontalAlign.Right, new Vector2(0.45f, 0), new Vector2(0.7f, 1), Vector2.Zero, Vector2.Zero)
                .Color = Rgba.Hex("#C5CED6");
            var button = UIFactory.Element(row, "Upgrade", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-120, 0), new Vector2(200, 72));
            var image = button.AddComponent<UIImage>();
            image.Color = Rgba.Hex("#3CB371");
            image.CornerRadius = 20;
            image.OutlineColor = Dark;
            image.OutlineWidth = 3;
            // The last row shows the topped-out state: its button is disabled and reads "max",
            // while the others read $ 12K, $ 24K and $ 36K.
            button.AddComponent<Button>().Interactable = i != 3;
            Label(button, "Price", i == 3 ? "max" : "$ " + (12 * (i + 1)) + "K", 32, true, HorizontalAlign.Center, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero)
                .OutlineWidth = 2;
        }
    }

    private static Button Button(SceneObject root, string name, string text, Rgba color, Vector2 position)
    {
        // Both anchors are the parent's bottom-left corner, so position counts from there and the
        // size stays fixed whatever the canvas width.
        var obj = UIFactory.Element(root, name, Vector2.Zero, Vector2.Zero, position, new Vector2(300, 130));
        var image = obj.AddComponent<UIImage>();
        image.Color = color;
        image.CornerRadius = 26;
        image.OutlineColor = Dark;
        image.OutlineWidth = 4;
        var button = obj.AddComponent<Button>();
        var label = Label(obj, "Text", text, 46, true, HorizontalAlign.Center, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        label.OutlineWidth = 3;
        return button;
    }

    /// <summary>
    /// Marks a control with a round badge, radius 20 being half of 40. It is pulled 6 units in from
    /// the anchor and takes no presses, so a tap on it still goes to the control below.
    /// </summary>
    private static void RedDot(SceneObject parent, Vector2 anchor)
    {
        var dot = UIFactory.Element(parent, "RedDot", anchor, anchor, new Vector2(-6, -6), new Vector2(40, 40));
        var image = dot.AddComponent<UIImage>();
        image.Color = Rgba.Hex("#E74C3C");
        image.CornerRadius = 20;
        image.OutlineColor = Rgba.White;
        image.OutlineWidth = 5;
        image.RaycastTarget = false;
    }

    private static SceneObject Panel(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        // The pivot is passed on because panels are placed by an edge, top or bottom, while the
        // other helpers leave it out.
        var obj = UIFactory.Element(parent, name, anchorMin, anchorMax, position, size, pivot);
        var image = obj.AddComponent<UIImage>();
        image.Color = Navy.WithAlpha(0.92f);
        image.CornerRadius = 24;
        image.OutlineColor = Border;
        image.OutlineWidth = 3;
        return obj;
    }

    private static UILabel Label(SceneObject parent, string name, string text, float size, bool bold, HorizontalAlign align, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 sizeDelta)
    {
        var obj = UIFactory.Element(parent, name, anchorMin, anchorMax, position, sizeDelta);
        var label = obj.AddComponent<UILabel>();
        label.Text = text;
        label.FontSize = size;
        label.Bold = bold;
        label.Align = align;
        // Text stays on one line, so a longer string needs a wider box or a smaller size.
        label.Wrap = false;
        return label;
    }
}
