/*
 * Builds the upgrade offer's panel and connects it to its UpgradeDialog, which does the work
 * afterwards. The texts hang from the panel's top edge and the two buttons stand on its bottom
 * edge. Component, level and effect labels start empty because UpgradeDialog writes them when it
 * refreshes, while the money warning has its text from the start and is only shown or hidden.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering.Text;
using Crusher.Engine.UI;
using Crusher.Framework.Localization;
using Crusher.Framework.UI.Theme;

namespace Crusher.Game.Screens;

/// <summary>Builds the upgrade offer: the component, the level and effect it gains, and one more level for gems or a video.</summary>
internal static class UpgradeDialogLayout
{
    /// <summary>
    /// The dialog's type is not set here: while it is ComponentType.Empty, Refresh returns early
    /// and the labels stay blank.
    /// </summary>
    public static UpgradeDialog Build(SceneObject parent, Main main)
    {
        var (obj, panel) = ScreenParts.Dialog(parent, "UpgradeDialog", new Vector2(880f, 900f));
        var dialog = obj.AddComponent<UpgradeDialog>();
        dialog.main = main;
        ScreenParts.Title(panel, LString.upgrade);
        ScreenParts.Close(panel, dialog.OnCloseClick);

        var badge = UIFactory.Element(panel, "Badge", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -250f), new Vector2(180f));
        var disc = badge.AddComponent<UIImage>();
        disc.Color = Palette.Buy;
        // Nearly half of the 180 side, so the square badge looks like a disc.
        disc.CornerRadius = 88f;
        disc.OutlineColor = Palette.Outline;
        disc.OutlineWidth = 4f;
        UIIcons.Upgrade(badge, new Vector2(0.5f), Vector2.Zero, 130f);
        dialog.componentText = UIFactory.Label(panel, "Component", "", Palette.TitleFontSize, bold: true, HorizontalAlign.Center,
            new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -400f), new Vector2(-80f, 70f));
        dialog.componentText.OutlineWidth = 3f;
        dialog.levelText = UIFactory.Label(panel, "Level", "", Palette.BodyFontSize, bold: true, HorizontalAlign.Center,
            new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -480f), new Vector2(-80f, 56f));
        dialog.effectText = UIFactory.Label(panel, "Effect", "", Palette.BodyFontSize, bold: false, HorizontalAlign.Center,
            new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -545f), new Vector2(-80f, 56f));
        dialog.effectText.Color = Palette.SubText;
        dialog.moneyShortText = UIFactory.Label(panel, "MoneyShort", "", Palette.BodyFontSize, bold: true, HorizontalAlign.Center,
            new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -615f), new Vector2(-80f, 56f), LString.money_not_enough);
        dialog.moneyShortText.Color = Palette.RedDot;

        // The label comes from GemPrice, the same constant OnClick charges. At x = -195 and 195
        // with a width of 350, the two buttons leave a gap of 40 between them.
        var gems = UIFactory.Button(panel, "Gems", ButtonStyle.Buy, new Vector2(0.5f, 0f), new Vector2(-195f, 130f), new Vector2(350f, 150f), UpgradeDialog.GemPrice.ToString());
        gems.OnClick.AddListener(dialog.OnClick);
        dialog.gemButton = gems;
        // Moves the factory's label right to make room for the gem at -60; it relies on the
        // button's child being named Text.
        gems.Object.Find("Text")!.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(35f, 0f);
        UIIcons.Gem(gems.Object, new Vector2(0.5f), new Vector2(-60f, 0f), 70f);

        dialog.adButton = UIFactory.Button(panel, "Video", ButtonStyle.Video, new Vector2(0.5f, 0f), new Vector2(195f, 130f), new Vector2(350f, 150f), textKey: LString.watch_ad,
            fontSize: Palette.BodyFontSize);
        dialog.adButton.OnClick.AddListener(dialog.OnAdClick);
        // Refresh switches this guard on and off with affordability. It is needed for the button
        // to come back: Refresh itself only ever sets adButton.Interactable to false.
        dialog.adButton.Object.AddComponent<CheckButtonAd>();
        return dialog;
    }
}
