using Crusher.Engine.Core;
using Crusher.Engine.UI;
using Crusher.Game.Services;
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
        if (Data.MoneyPool.Value < MinCollect) return;
        Record(CollectPool(Data, 1));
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
            Record(CollectPool(Data, 2));
            Hide();
        });
    }

    /// <summary>The tutorial's free doubling: no video, no record, no count.</summary>
    public void TutorialClick()
    {
        CollectPool(Data, 2);
        Hide();
    }

    /// <summary>
    /// Empties the pool into the wallet, <paramref name="multiple"/> times over; returns what the wallet gained.
    /// Every way of collecting the pool goes through here.
    /// </summary>
    public static double CollectPool(DataController data, int multiple)
    {
        double paid = multiple * data.MoneyPool.Value;
        data.Money.Value += paid;
        data.MoneyPool.Value = 0;
        return paid;
    }

    private static void Record(double paid) =>
        StatEvent.改变货币数量.Trigger(new Dictionary<string, object> { ["类型"] = "现金池", ["数量"] = StatEvent.Amount(paid) });

    public void OnCloseClick() => Hide();

    private void Hide() => Object.SetActive(false);
}
