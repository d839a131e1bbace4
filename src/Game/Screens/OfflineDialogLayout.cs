using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering.Text;
using Crusher.Game.Boosts;
using Crusher.Framework.Localization;
using Crusher.Framework.UI.Theme;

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

        dialog.awayText = UIFactory.Label(panel, "Away", "", Palette.BodyFontSize, bold: false, HorizontalAlign.Center,
            new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -170f), new Vector2(-100f, 60f));
        dialog.awayText.Color = Palette.SubText;

        var reward = RewardPanel.Build(panel, "Reward", 350f, "Ad", OfflineDialog.VideoMultiple, dialog.OnClick, dialog.OnAdClick);
        dialog.rewardText = reward.Amount;
        dialog.buttonAd = reward.Video;

        // The calculator lives beside the dialog and opens it once as the screen starts.
        root.AddComponent<OfflineCalc>().offLineDialog = dialog;
        return dialog;
    }
}
