/*
 * Offers one more level of a component, paid with gems or a rewarded video. The opener sets the
 * type, and the label follows it when the dialog is enabled and on later frames. Both ways of
 * paying end in Main.OnUpgradeComponent and hide the dialog once the upgrade goes through.
 */
using Crusher.Engine.Core;
using Crusher.Engine.UI;
using Crusher.Game.Framework.Localization;
using Crusher.Game.Framework.UI;
using Crusher.Game.Services;
using Crusher.Game.Simulation.Data;

namespace Crusher.Game.Screens;

/// <summary>After three upgrades of one component in a row: one more, for 10 gems or a rewarded video.</summary>
public sealed class UpgradeDialog : SceneComponent
{
    public const int GemPrice = 10;

    public ComponentType type;
    public Main main = null!;
    public Button adButton = null!;
    /// <summary>Names the offered component while the dialog shows.</summary>
    public UILabel? componentText;

    private ComponentType _shownType;

    /// <summary>
    /// Writes the label unconditionally, because _shownType starts at the enum's default and
    /// OnFrame would see no change if that were the first type offered.
    /// </summary>
    protected override void OnEnable() => ShowType();

    protected override void OnFrame()
    {
        if (type != _shownType) ShowType();
    }

    private void ShowType()
    {
        _shownType = type;
        // The text keys count from 1, so row 0 reads "component1". A type outside RowTypes gives
        // -1 and leaves the label as it was.
        int row = Array.IndexOf(ComponentDropListManager.RowTypes, type);
        if (componentText is not null && row >= 0) componentText.Text = LocalizedUtil.ToLocalized("component" + (row + 1));
    }

    public void OnClick()
    {
        var data = DataController.Ins!;
        // Exactly 10 gems are enough and leave 0; with 9 the tip appears and the dialog stays
        // open.
        if (data.Gem.Value < GemPrice)
        {
            CommonTip.Show(LocalizedUtil.ToLocalized("gem_not_enough"));
            return;
        }
        // A refused upgrade (money short) keeps the gems and the dialog.
        if (!main.CanUpgradeComponent(type)) return;
        data.Gem.Value -= GemPrice;
        main.OnUpgradeComponent(type);
        Object.SetActive(false);
        StatEvent.改变钻石数量.Trigger(new Dictionary<string, object> { ["类型"] = "升级设备", ["数量"] = StatEvent.Amount(-GemPrice) });
    }

    public void OnAdClick()
    {
        RewardedVideo.Show("Upgrade", () =>
        {
            StatEvent.使用激励广告.Trigger(new Dictionary<string, object> { ["类型"] = "升级设备" });
            // Runs in the callback, so it reads the type held at that moment. A refused upgrade
            // leaves the dialog open.
            if (main.OnUpgradeComponent(type)) Object.SetActive(false);
        });
    }

    public void OnCloseClick() => Object.SetActive(false);
}
