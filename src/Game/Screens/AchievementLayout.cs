/*
 * Assembles the achievement button and its dialog in code, setting sizes, colours and child
 * objects, then hands the finished parts to the components that run them. Dialog builds one Row
 * per track and gives the resulting items, its canvas and its pop effect to AchievementDialog. The
 * button opens nothing itself: its click goes to Main. Positions are offsets from anchors, so a
 * change to a panel or row size also moves or stretches what is anchored to it.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering;
using Crusher.Engine.Rendering.Text;
using Crusher.Engine.UI;
using Crusher.Game.Boosts;
using Crusher.Framework.Localization;
using Crusher.Framework.UI.Theme;

namespace Crusher.Game.Screens;

/// <summary>Builds the achievement button with its red dot and the dialog of the six tracks with their progress bars.</summary>
internal static class AchievementLayout
{
    public const string DialogName = "AchievementDialog";
    private const float RowHeight = 176f;
    private static readonly Rgba Trophy = Rgba.Hex("#F1C40F");
    private static readonly Rgba TrophyRim = Rgba.Hex("#B7950B");
    private static readonly Rgba BarBack = Rgba.Hex("#151B22");

    public static AchievementButton Button(SceneObject root, Main main)
    {
        // In the strip right of the factories' outlets, where nothing falls.
        var button = UIFactory.Button(root, "Achievement", ButtonStyle.Neutral, new Vector2(1f, 1f), new Vector2(-ScreenParts.StripCentre, -300f),
            new Vector2(ScreenParts.StripButton));
        var image = button.Object.GetComponent<UIImage>()!;
        // Replaces the neutral style's colours with the panel's, slightly different in that the
        // opacity comes from the palette too.
        image.Color = Palette.Panel.WithAlpha(Palette.PanelOpacity);
        image.OutlineColor = Palette.PanelBorder;
        TrophyIcon(button.Object, 62f);
        button.OnClick.AddListener(main.OnAchievementClick);
        var holder = button.Object.AddComponent<AchievementButton>();
        // The dot is anchored to the button's upper right corner and handed to the holder, which
        // needs it to show or hide the mark.
        holder.redPoint = UIFactory.RedDot(button.Object, new Vector2(1f, 1f), 36f);
        return holder;
    }

    public static AchievementDialog Dialog(SceneObject root)
    {
        var (obj, panel) = ScreenParts.Dialog(root, DialogName, new Vector2(980f, 1330f));
        // Always active: the drawing layer hides it, so its refresh keeps the red dot true.
        var canvas = obj.AddComponent<Canvas>();
        // Disabled before the object is activated, so the dialog does not appear while the scene
        // is being built.
        canvas.Enabled = false;
        obj.SetActive(true);
        ScreenParts.Title(panel, LString.achievement);
        // The array's length sets the number of rows. Each index picks both the row's place and
        // its title key, so TitleKeys needs an entry for every track.
        var items = new AchievenmentItem[Simulation.Economy.Achievements.Tracks];
        for (int i = 0; i < items.Length; i++) items[i] = Row(panel, i);
        var dialog = obj.AddComponent<AchievementDialog>();
        dialog.items = items;
        dialog.canvas = canvas;
        // The DialogPop is not added here: ScreenParts.Dialog must have put it on the object, or
        // this line fails on null.
        dialog.onShow = obj.GetComponent<DialogPop>()!.Pop;
        // Comes after the dialog component is made, because the close button calls a method on it.
        ScreenParts.Close(panel, dialog.OnCloseClick);
        return dialog;
    }

    private static AchievenmentItem Row(SceneObject panel, int i)
    {
        // Rows hang from the panel's top, 190 units apart (176 high plus a gap of 14). Row 0
        // starts 150 down and row 5 starts 1100 down, ending at 1276 within the panel's 1330. A
        // taller row or another track needs a taller panel. The width is the panel's less 48.
        var row = UIFactory.Element(panel, "Row" + i, new Vector2(0f, 1f), new Vector2(1f, 1f),
            new Vector2(0f, -150f - i * (RowHeight + 14f)), new Vector2(-48f, RowHeight), new Vector2(0.5f, 1f));
        var bg = row.AddComponent<UIImage>();
        bg.Color = Palette.Row;
        bg.CornerRadius = 20f;
        var item = row.AddComponent<AchievenmentItem>();
        string key = AchievementDialog.TitleKeys[i];
        item.title = UIFactory.Label(row, "Title", key, Palette.BodyFontSize, bold: true, HorizontalAlign.Left,
            new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(-170f, -38f), new Vector2(-380f, 50f), key);
        item.title.Wrap = false;

        var bar = UIFactory.Element(row, "Bar", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(250f, -8f), new Vector2(460f, 34f));
        var barImage = bar.AddComponent<UIImage>();
        barImage.Color = BarBack;
        barImage.CornerRadius = 16f;
        barImage.RaycastTarget = false;
        // Both horizontal anchors sit on the bar's left edge and the size is zero, so the fill has
        // no width until progressFill is changed. The vertical anchors keep it as high as the bar.
        var fill = UIFactory.Element(bar, "Fill", Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var fillImage = fill.AddComponent<UIImage>();
        fillImage.Color = Palette.Buy;
        fillImage.CornerRadius = 16f;
        fillImage.RaycastTarget = false;
        item.progressFill = fill.GetComponent<UIRect>()!;
        // Added after the fill and stretched over the whole bar, so the count belongs to the bar
        // and does not move or shrink with the progress.
        item.count = UIFactory.Label(bar, "Count", "", Palette.SmallFontSize, bold: true, HorizontalAlign.Center,
            Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(0f, 10f));
        item.count.OutlineWidth = 3f;
        item.count.Wrap = false;

        var gems = UIFactory.Element(row, "Reward", new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(110f, 34f), new Vector2(180f, 50f));
        UIIcons.Gem(gems, new Vector2(0f, 0.5f), new Vector2(22f, 0f), 44f);
        // Stretched across the reward box but 50 narrower and shifted 30 right, which leaves room
        // for the gem at the left.
        item.reward = UIFactory.Label(gems, "Text", "", Palette.SmallFontSize, bold: true, HorizontalAlign.Left,
            Vector2.Zero, Vector2.One, new Vector2(30f, 0f), new Vector2(-50f, 0f));
        item.reward.Color = Palette.Gem;
        item.reward.Wrap = false;

        item.button = UIFactory.Button(row, "Claim", ButtonStyle.Buy, new Vector2(1f, 0.5f), new Vector2(-315f, 0f), new Vector2(170f, 120f), textKey: LString.collect, fontSize: Palette.SmallFontSize);
        item.adButton = UIFactory.Button(row, "Claim5", ButtonStyle.Video, new Vector2(1f, 0.5f), new Vector2(-115f, 0f), new Vector2(200f, 120f), fontSize: Palette.SmallFontSize);
        // The multiple on the label comes from AchievementDialog.VideoMultiple, not from the 5 in
        // the object's name. The button must have a child called "Text".
        item.adButton.Object.Find("Text")!.AddComponent<AdMulTextHelp>().mul = AchievementDialog.VideoMultiple;
        item.adButton.Object.AddComponent<CheckVideoReadyAble>();
        return item;
    }

    private static void TrophyIcon(SceneObject parent, float size)
    {
        // Each part is a fraction of size, and neighbours overlap slightly: the cup reaches down
        // to -0.13 of it while the stem starts at -0.08. Change one part and check that no gap
        // opens.
        var icon = UIFactory.Centered(parent, "Trophy", new Vector2(0f, 4f), new Vector2(size));
        Part(icon, "Cup", new Vector2(0f, size * 0.12f), new Vector2(size * 0.62f, size * 0.5f), size * 0.2f, Trophy);
        Part(icon, "Stem", new Vector2(0f, -size * 0.2f), new Vector2(size * 0.14f, size * 0.24f), size * 0.04f, TrophyRim);
        Part(icon, "Base", new Vector2(0f, -size * 0.36f), new Vector2(size * 0.5f, size * 0.12f), size * 0.05f, Trophy);
        // A small square turned 45 degrees makes the diamond on the cup; it is added last so that
        // it lies over the cup.
        Part(icon, "Star", new Vector2(0f, size * 0.16f), new Vector2(size * 0.16f), size * 0.03f, Rgba.White).LocalRotation = 45f;
    }

    private static SceneObject Part(SceneObject parent, string name, Vector2 position, Vector2 size, float radius, Rgba colour)
    {
        var part = UIFactory.Centered(parent, name, position, size);
        var image = part.AddComponent<UIImage>();
        image.Color = colour;
        image.CornerRadius = radius;
        image.OutlineColor = Palette.Outline;
        // The outline stays 3 units wide whatever the icon's size, so it looks heavier on a
        // smaller trophy.
        image.OutlineWidth = 3f;
        // Leaves taps to the button beneath the icon.
        image.RaycastTarget = false;
        return part;
    }
}
