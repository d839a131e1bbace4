/*
 * Assembles the money dialog as a hidden object tree and wires its buttons to the MoneyDialog
 * component on the dialog's root. The component rewrites the amount label each frame and does the
 * paying out; nothing here touches the pool. The dialog is returned inactive, so the caller has to
 * activate it.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering.Text;
using Crusher.Engine.UI;
using Crusher.Game.Framework.Localization;
using Crusher.Game.Framework.UI;

namespace Crusher.Game.Screens;

/// <summary>Builds the money dialog: the pool, a plain collect and a collect doubled by a video.</summary>
internal static class MoneyDialogLayout
{
    public static MoneyDialog Build(SceneObject parent)
    {
        var (obj, panel) = ScreenParts.Dialog(parent, "MoneyDialog", new Vector2(880f, 760f));
        var dialog = obj.AddComponent<MoneyDialog>();
        ScreenParts.Title(panel, LString.cash);
        ScreenParts.Close(panel, dialog.OnCloseClick);

        var well = UIFactory.Element(panel, "Pool", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -270f), new Vector2(720f, 200f));
        var wellImage = well.AddComponent<UIImage>();
        wellImage.Color = Palette.Row;
        wellImage.CornerRadius = 30f;
        UIIcons.Coin(well, new Vector2(0f, 0.5f), new Vector2(100f, 0f), 120f);
        // Stretched over the well but 200 narrower (720 - 200 = 520) and shifted 70 to the right,
        // which leaves the left end to the coin. The text starts empty because MoneyDialog.OnFrame
        // fills it.
        dialog.moneyText = UIFactory.Label(well, "Amount", "", Palette.AmountFontSize * 1.25f, bold: true, HorizontalAlign.Center,
            Vector2.Zero, Vector2.One, new Vector2(70f, 0f), new Vector2(-200f, 0f));
        dialog.moneyText.Color = Palette.Money;
        dialog.moneyText.OutlineWidth = 4f;
        dialog.moneyText.Wrap = false;

        var collect = UIFactory.Button(panel, "Collect", ButtonStyle.Buy, new Vector2(0.5f, 0f), new Vector2(-195f, 130f), new Vector2(350f, 150f), textKey: LString.collect);
        collect.OnClick.AddListener(dialog.OnCollectClick);

        var video = UIFactory.Button(panel, "Double", ButtonStyle.Video, new Vector2(0.5f, 0f), new Vector2(195f, 130f), new Vector2(350f, 150f));
        video.OnClick.AddListener(dialog.OnDoubleClick);
        video.Object.AddComponent<CheckButtonAd>();
        // Only the caption reads this number; OnDoubleClick has its own factor of 2, so change
        // both together.
        video.Object.Find("Text")!.AddComponent<AdMulTextHelp>().mul = 2;
        return dialog;
    }
}
