/*
 * Builds the luck multiplier's badge and the two luck dialogs in code, wiring labels, buttons and
 * handlers into the components that drive them. Several texts start empty because those components
 * fill them: the badge from its frame update, the multiple dialog from SetMode. The factory must
 * exist first, since the badge and the multiple dialog keep a reference to it. Both dialog
 * builders return the component for the caller to hold.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.UI;
using Crusher.Framework.Localization;
using Crusher.Game.Screens;
using static Crusher.Game.Boosts.BoostParts;
using Crusher.Framework.UI.Theme;

namespace Crusher.Game.Boosts;

/// <summary>The luck tool's badge on the main screen and its two dialogs, the coin gift and the multiple.</summary>
internal static class LuckLayout
{
    // A narrow pill in the strip left of the factories' outlets, under the free-money offer: nothing falls on it.
    public static void Badge(SceneObject root, LuckToolFactory luck)
    {
        const float width = ScreenParts.StripButton, height = 210f;
        // The anchor is the top left corner, so the centre's y is the 420 top margin plus half the
        // height: -420 - 105 = -525.
        var obj = UIFactory.Element(root, "LuckMultiple", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(ScreenParts.StripCentre, -420f - height / 2f), new Vector2(width, height));
        var badge = obj.AddComponent<LuckToolMultiple>();
        badge.factory = luck;
        var canvas = UIFactory.Stretch(obj, "Badge");
        var image = UIFactory.PanelImage(canvas);
        image.CornerRadius = width * 0.49f;
        image.OutlineColor = Leaf;
        image.RaycastTarget = false;
        Clover(canvas, new Vector2(0f, 64f), 60f);
        badge.text = Label(canvas, "Multiple", "", Palette.MinFontSize, new Vector2(0f, 6f), new Vector2(width, 40f));
        badge.text.Color = Palette.Money;
        // "hh:mm:ss" is wider than the strip: the seconds go on a line of their own.
        badge.time = Label(canvas, "Time", "", Palette.MinFontSize, new Vector2(0f, -38f), new Vector2(width, 40f));
        badge.time.Bold = false;
        badge.seconds = Label(canvas, "Seconds", "", Palette.MinFontSize, new Vector2(0f, -74f), new Vector2(width, 40f));
        badge.seconds.Bold = false;
        badge._canvas = canvas;
        // Hides just the drawn child. The badge's own object stays active, so its frame update
        // keeps running and can show the canvas once a multiplier starts.
        canvas.SetActive(false);
    }

    /// <summary>The luck tool's clover on a gold token, as a screen icon.</summary>
    private static void Clover(SceneObject parent, Vector2 at, float size)
    {
        var icon = UIFactory.Centered(parent, "Clover", at, new Vector2(size));
        Image(icon, Palette.Money, size * 0.49f).OutlineWidth = 4f;
        // Leaf centres sit as far from the middle as half a leaf's width, so opposite leaves meet
        // there: size 60 gives offset 8.4 and leaf width 16.8.
        float d = size * 0.14f, leaf = size * 0.28f;
        foreach (var p in (Vector2[])[new(-d, 0f), new(d, 0f), new(0f, d), new(0f, -d)])
            Image(UIFactory.Centered(icon, "Leaf", p, new Vector2(leaf)), Leaf, leaf * 0.49f).OutlineWidth = 2f;
    }

    public static LuckMoneyDialog MoneyDialog(SceneObject root)
    {
        var (obj, panel) = ScreenParts.Dialog(root, "LuckMoneyDialog", new Vector2(880f, 760f));
        var dialog = obj.AddComponent<LuckMoneyDialog>();
        ScreenParts.Title(panel, LString.luck_coin);
        ScreenParts.Close(panel, dialog.OnCloseClick);
        // The panel builder returns the amount label, which the dialog must have before its first
        // frame because OnFrame writes to it.
        dialog.moneyText = RewardPanel.Build(panel, "Gift", 270f, "Ad", Boosts.LuckMoneyDialog.VideoFactor, dialog.OnClick, dialog.OnAdClick,
            well => Clover(well, new Vector2(-260f, 0f), 130f)).Amount;
        return dialog;
    }

    public static LuckMultipleDialog MultipleDialog(SceneObject root, LuckToolFactory luck)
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
        // The button already has a child named Text; it is found by that name and moved 30 to the
        // right, leaving room for the video icon at -150.
        dialog.adButtonText = ad.Object.Find("Text")!.GetComponent<UILabel>()!;
        dialog.adButtonText.Rect.AnchoredPosition = new Vector2(30f, 0f);
        VideoIcon(ad.Object, new Vector2(-150f, 0f), 70f);
        return dialog;
    }
}
