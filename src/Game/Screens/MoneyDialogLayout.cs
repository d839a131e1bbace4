using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Framework.Localization;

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

        dialog.moneyText = RewardPanel.Build(panel, "Pool", 270f, "Double", 2, dialog.OnCollectClick, dialog.OnDoubleClick).Amount;
        return dialog;
    }
}
