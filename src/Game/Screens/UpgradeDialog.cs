using System.Globalization;
using Crusher.Engine.Core;
using Crusher.Engine.UI;
using Crusher.Framework.Localization;
using Crusher.Game.Services;
using Crusher.Game.Simulation.Data;
using Crusher.Framework.UI.Layers;

namespace Crusher.Game.Screens;

/// <summary>
/// After three upgrades of one component in a row: one more, for 10 gems or a rewarded video. The upgrade still
/// costs its money price, so with the money short neither way is offered (no gems taken, no video played).
/// </summary>
public sealed class UpgradeDialog : SceneComponent
{
    public const int GemPrice = 10;

    public ComponentType type;
    public Main main = null!;
    public Button adButton = null!;
    /// <summary>Names the offered component while the dialog shows.</summary>
    public UILabel? componentText;
    public Button? gemButton;
    /// <summary>"Lv n → Lv n + 1" and what the component then does.</summary>
    public UILabel? levelText;
    public UILabel? effectText;
    /// <summary>Shown while the money does not cover the upgrade's price.</summary>
    public UILabel? moneyShortText;

    private ComponentType _shownType;
    private int _shownLevel = -1;
    private bool? _shownAffordable;

    /// <summary>Whether the money covers the offered upgrade now (both buttons need it).</summary>
    public bool Affordable => type != ComponentType.Empty && main.CanUpgradeComponent(type);

    protected override void OnEnable() => Refresh(force: true);

    protected override void OnFrame() => Refresh(force: false);

    private void Refresh(bool force)
    {
        // Shown before any component was offered (a preview): nothing to describe yet.
        if (type == ComponentType.Empty) return;
        var data = DataController.Ins;
        int level = data.GetLevelByComponentType(type).Value;
        bool affordable = Affordable;
        if (force || type != _shownType || level != _shownLevel) ShowOffer(level);
        if (force || affordable != _shownAffordable)
        {
            _shownAffordable = affordable;
            if (moneyShortText is not null) moneyShortText.Object.SetActive(!affordable);
            // The video guard keeps the button to the video's readiness, but only while there is something to buy.
            if (adButton.Object.GetComponent<CheckButtonAd>() is { } guard) guard.Enabled = affordable;
            if (!affordable) adButton.Interactable = false;
        }
        if (gemButton is not null) gemButton.Interactable = affordable && data.Gem.Value >= GemPrice;
    }

    private void ShowOffer(int level)
    {
        _shownType = type;
        _shownLevel = level;
        int row = Array.IndexOf(ComponentDropListManager.RowTypes, type);
        if (componentText is not null && row >= 0) componentText.Text = LocalizedUtil.ToLocalized("component" + (row + 1));
        if (row < 0 || level <= 0) return;
        var config = ConfigController.Ins;
        int next = Math.Min(level + 1, config.GetMaxLevelByComponent(type));
        var c = CultureInfo.InvariantCulture;
        if (levelText is not null) levelText.Text = "Lv " + level.ToString(c) + "  →  Lv " + next.ToString(c);
        if (effectText is not null)
            effectText.Text = ComponentDropListManager.EffectAt(config, type, level) + "  →  " + ComponentDropListManager.EffectAt(config, type, next);
    }

    public void OnClick()
    {
        var data = DataController.Ins;
        if (data.Gem.Value < GemPrice)
        {
            CommonTip.Show(LocalizedUtil.ToLocalized("gem_not_enough"));
            return;
        }
        // A refused upgrade (money short) keeps the gems and the dialog.
        if (!Affordable) return;
        data.Gem.Value -= GemPrice;
        main.OnUpgradeComponent(type);
        Object.SetActive(false);
        StatEvent.改变钻石数量.Trigger(new Dictionary<string, object> { ["类型"] = "升级设备", ["数量"] = StatEvent.Amount(-GemPrice) });
    }

    public void OnAdClick()
    {
        // No video for an upgrade the money cannot pay: it would be watched for nothing.
        if (!Affordable) return;
        RewardedVideo.Show("Upgrade", () =>
        {
            StatEvent.使用激励广告.Trigger(new Dictionary<string, object> { ["类型"] = "升级设备" });
            if (main.OnUpgradeComponent(type)) Object.SetActive(false);
        });
    }

    public void OnCloseClick() => Object.SetActive(false);
}
