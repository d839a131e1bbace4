/*
 * Shows a gift worth 300 seconds of the current production rate and pays it into the player's
 * money. The plain button and the close handler both go through Collect; the video handler pays
 * eight times as much from its reward callback. Either payment reports the change as a statistic
 * and hides the dialog.
 */
using Crusher.Engine.Core;
using Crusher.Engine.UI;
using Crusher.Game.Screens;
using Crusher.Game.Services;
using Crusher.Game.Simulation;
using Crusher.Game.Simulation.Data;

namespace Crusher.Game.Boosts;

/// <summary>A luck tool's money gift: five minutes of production, or eight times that for a rewarded video. Closing collects the plain gift.</summary>
public sealed class LuckMoneyDialog : SceneComponent
{
    public const double GiftSeconds = 5 * 60;
    public const int VideoFactor = 8;

    public UILabel moneyText = null!;

    /// <summary>
    /// Computed on every read, so the payout follows the rate at the moment of collecting, not at
    /// opening: a rate of 10 gives 3000, or 24000 with the video.
    /// </summary>
    public double currentLuckMoney => GameController.Ins.MadeRate * 5 * 60;

    protected override void OnFrame() => AmountText.Show(moneyText, currentLuckMoney);

    public void OnClick() => Collect();

    public void OnCloseClick() => Collect();

    public void OnAdClick()
    {
        RewardedVideo.Show("fireModel", () =>
        {
            StatEvent.使用激励广告.Trigger(new Dictionary<string, object> { ["类型"] = "幸运硬币" });
            double amount = VideoFactor * currentLuckMoney;
            DataController.Ins.Money.Value += amount;
            StatEvent.改变货币数量.Trigger(new Dictionary<string, object> { ["类型"] = "幸运道具", ["数量"] = StatEvent.Amount(amount) });
            Object.SetActive(false);
        });
    }

    private void Collect()
    {
        double amount = currentLuckMoney;
        DataController.Ins.Money.Value += amount;
        StatEvent.改变货币数量.Trigger(new Dictionary<string, object> { ["类型"] = "幸运道具", ["数量"] = StatEvent.Amount(amount) });
        Object.SetActive(false);
    }
}
