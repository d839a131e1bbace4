using System.Globalization;
using Crusher.Engine.UI;
using Crusher.Framework.Localization;
using Crusher.Game.Simulation;
using Crusher.Framework.UI.Stack;

namespace Crusher.Game.Services;

/// <summary>The question the dialog asks: both saves, whether both changed, and what each answer does.</summary>
public sealed record CloudSaveChoice(CloudSaveSummary Local, CloudSaveSummary Cloud, bool Conflict, Action Take, Action Keep, Action Later);

/// <summary>
/// Which save goes on: this computer's or the account's. Both are shown side by side (play time, money, vehicles
/// owned, when saved); the player takes the account's, keeps this one, or decides later (closing the dialog).
/// </summary>
public sealed class CloudSaveDialog : UIBehaviour
{
    public const string ITEM_NAME = "UI/CloudSaveDialog";

    public UILabel title = null!;
    public UILabel[] localValues = [];
    public UILabel[] cloudValues = [];

    private CloudSaveChoice? _choice;

    /// <summary>Opens the dialog; false when there is no screen to open it on.</summary>
    public static bool Ask(CloudSaveChoice choice)
    {
        CloudSaveDialogLayout.Register();
        if (ModMenu.InsOrNull is not { } menu) return false;
        menu.Overlay([QRCodeDialog.BACKGROUND, ITEM_NAME], choice);
        return true;
    }

    /// <summary>The choice shown now, if any.</summary>
    public CloudSaveChoice? Choice => _choice;

    public override void OnUIShow(object?[] args)
    {
        _choice = args.Length > 0 ? args[0] as CloudSaveChoice : null;
        if (_choice is null) return;
        title.Text = LocalizedUtil.ToLocalized(_choice.Conflict ? LString.cloud_conflict_title : LString.cloud_newer_title);
        Fill(localValues, _choice.Local);
        Fill(cloudValues, _choice.Cloud);
    }

    /// <summary>Closed another way (the back key): the same as deciding later.</summary>
    public override void OnUIClose()
    {
        if (_choice is not { } choice) return;
        _choice = null;
        choice.Later();
    }

    public void OnTakeClick() => Answer(c => c.Take);
    public void OnKeepClick() => Answer(c => c.Keep);
    public void OnLaterClick() => Answer(c => c.Later);

    private void Answer(Func<CloudSaveChoice, Action> pick)
    {
        if (_choice is not { } choice) return;
        _choice = null;
        ModMenu.Ins.Back();
        pick(choice)();
    }

    private static void Fill(UILabel[] values, CloudSaveSummary summary)
    {
        values[0].Text = GameController.TimeFormat((float)summary.PlayTime);
        values[1].Text = GameController.NumFormat(summary.Money);
        values[2].Text = summary.Vehicles.ToString(CultureInfo.InvariantCulture) + " / 15";
        values[3].Text = summary.SavedAt > 0
            ? DateTimeOffset.FromUnixTimeSeconds(summary.SavedAt).ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture)
            : "—";
    }
}
