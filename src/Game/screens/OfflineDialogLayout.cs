/*
 * Assembles the hidden offline reward dialog, and adds to the same root the OfflineCalc that is
 * given a reference to it. The labels for time and reward start empty and, like the video button,
 * are handed to OfflineDialog through its fields. Button presses go to that component's handlers,
 * so this code holds layout and wiring but no reward arithmetic. Build adds a new dialog and a new
 * calculator at each call, so call it once per root.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering.Text;
using Crusher.Engine.UI;
using Crusher.Game.Boosts;
using Crusher.Game.Framework.Localization;
using Crusher.Game.Framework.UI;

namespace Crusher.Game.Screens;

/// <summary>Builds the welcome-back dialog (time away, the amount earned, collect and collect ×5) and the calculator that opens it.</summary>
internal static class OfflineDialogLayout
{
    public const string Name = "OfflineDialog";
    public const string TitleKey = LString.offline;

    public static OfflineDialog Build(SceneObject root)
    {
        var (obj, panel) = ScreenParts.Dialog(root, Name, new Vector2(880f, 780f));
        var dialog = obj.AddComponent<OfflineDialog>();
        ScreenParts.Title(panel, TitleKey);
        ScreenParts.Close(panel, dialog.OnCloseClick);

        // Anchored across the panel's top edge, so the width follows the panel: 880 - 100 = 780.
        dialog.awayText = UIFactory.Label(panel, "Away", "", Palette.BodyFontSize, bold: false, HorizontalAlign.Center,
            new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -170f), new Vector2(-100f, 60f));
        dialog.awayText.Color = Palette.SubText;

        var well = UIFactory.Element(panel, "Reward", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -350f), new Vector2(720f, 200f));
        var wellImage = well.AddComponent<UIImage>();
        wellImage.Color = Palette.Row;
        wellImage.CornerRadius = 30f;
        UIIcons.Coin(well, new Vector2(0f, 0.5f), new Vector2(100f, 0f), 120f);
        dialog.rewardText = UIFactory.Label(well, "Amount", "", Palette.AmountFontSize * 1.25f, bold: true, HorizontalAlign.Center,
            Vector2.Zero, Vector2.One, new Vector2(70f, 0f), new Vector2(-200f, 0f));
        dialog.rewardText.Color = Palette.Money;
        dialog.rewardText.OutlineWidth = 4f;
        dialog.rewardText.Wrap = false;

        // The two buttons are 390 apart between centres and 350 wide, which leaves a gap of 40.
        var collect = UIFactory.Button(panel, "Collect", ButtonStyle.Buy, new Vector2(0.5f, 0f), new Vector2(-195f, 130f), new Vector2(350f, 150f), textKey: LString.collect);
        collect.OnClick.AddListener(dialog.OnClick);

        dialog.buttonAd = UIFactory.Button(panel, "Ad", ButtonStyle.Video, new Vector2(0.5f, 0f), new Vector2(195f, 130f), new Vector2(350f, 150f));
        dialog.buttonAd.OnClick.AddListener(dialog.OnAdClick);
        dialog.buttonAd.Object.AddComponent<CheckButtonAd>();
        // The caption takes its multiple from OfflineDialog's constant, so the number is not
        // repeated here. The lookup needs the button to have a child named "Text".
        dialog.buttonAd.Object.Find("Text")!.AddComponent<AdMulTextHelp>().mul = OfflineDialog.VideoMultiple;

        // The calculator lives beside the dialog and opens it once as the screen starts.
        root.AddComponent<OfflineCalc>().offLineDialog = dialog;
        return dialog;
    }
}
