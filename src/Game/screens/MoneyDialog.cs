using Crusher.Engine.Core;
using Crusher.Engine.UI;
using Crusher.Game.Services;
using Crusher.Game.Simulation;
using Crusher.Game.Simulation.Data;

namespace Crusher.Game.Screens;

/// <summary>Empties the money pool into the wallet, plainly or doubled by a rewarded video.</summary>
public sealed class MoneyDialog : SceneComponent
{
    /// <summary>Less than this in the pool cannot be collected.</summary>
    public const double MinCollect = 0.01;

    public UILabel moneyText = null!;

    private static DataController Data => DataController.Ins;

    protected override void OnFrame()
    {
        AmountText.Show(moneyText, Data.MoneyPool.Value);
    }

    public void OnCollectClick()
    {
        double pool = Data.MoneyPool.Value;
        if (pool < MinCollect) return;
        Data.Money.Value += pool;
        StatEvent.改变货币数量.Trigger(new Dictionary<string, object> { ["类型"] = "现金池", ["数量"] = StatEvent.Amount(pool) });
        Data.MoneyPool.Value = 0;
        Data.CollectCount.Value++;
        Hide();
    }

    public void OnDoubleClick()
    {
        if (Data.MoneyPool.Value < MinCollect) return;
        RewardedVideo.Show("CollectMoney", () =>
        {
            StatEvent.使用激励广告.Trigger(new Dictionary<string, object> { ["类型"] = "收集金钱" });
            // The pool when the video ends: the collector kept paying into it meanwhile.
            double doubled = 2 * Data.MoneyPool.Value;
            Data.Money.Value += doubled;
            StatEvent.改变货币数量.Trigger(new Dictionary<string, object> { ["类型"] = "现金池", ["数量"] = StatEvent.Amount(doubled) });
            Data.MoneyPool.Value = 0;
            Hide();
        });
    }

    public void TutorialClick()
    {
        Data.Money.Value += 2 * Data.MoneyPool.Value;
        Data.MoneyPool.Value = 0;
        Hide();
    }

    public void OnCloseClick() => Hide();

    private void Hide() => Object.SetActive(false);
}
