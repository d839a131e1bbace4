using Crusher.Engine.Core;
using Crusher.Engine.UI;
using Crusher.Framework.Localization;
using Crusher.Game.Services;
using Crusher.Game.Simulation;
using Crusher.Game.Simulation.Data;

namespace Crusher.Game.Boosts;

/// <summary>Welcomes the player back and pays the offline reward once, or five times with a video; closing collects it plainly.</summary>
public sealed class OfflineDialog : SceneComponent
{
    public const int VideoMultiple = 5;
    public const string AwayKey = LString.offline_away;
    /// <summary>The amount counts up to the reward over this long after the dialog opens.</summary>
    public const float CountUpSeconds = 1f;

    public double reward;
    public UILabel rewardText = null!;
    public UILabel awayText = null!;
    public Button buttonAd = null!;

    private float _shownFor;
    private bool _paid;

    private static DataController Data => DataController.Ins;

    /// <summary>Opens the dialog for an absence of <paramref name="seconds"/> worth <paramref name="amount"/>.</summary>
    public void Show(double amount, long seconds)
    {
        Object.SetActive(true);
        reward = amount;
        _shownFor = 0f;
        _paid = false;
        awayText.Text = LocalizedUtil.ToLocalized(AwayKey, AwayText(seconds));
    }

    protected override void OnFrame()
    {
        _shownFor += Clock.UnscaledDelta;
        double shown = _shownFor >= CountUpSeconds ? reward : reward * (_shownFor / CountUpSeconds);
        Screens.AmountText.Show(rewardText, shown);
    }

    public void OnClick() => Pay(1);

    public void OnCloseClick() => Pay(1);

    public void OnAdClick()
    {
        if (_paid) return;
        RewardedVideo.Show("Offline", () =>
        {
            // The dialog may have been collected plainly while the video played.
            if (_paid) return;
            StatEvent.使用激励广告.Trigger(new Dictionary<string, object> { ["类型"] = "收集离线收益" });
            Pay(VideoMultiple);
        });
    }

    private void Pay(int multiple)
    {
        if (_paid) return;
        _paid = true;
        double amount = multiple * reward;
        Data.Money.Value += amount;
        StatEvent.改变货币数量.Trigger(new Dictionary<string, object> { ["类型"] = "离线收益", ["数量"] = StatEvent.Amount(amount) });
        Object.SetActive(false);
    }

    /// <summary>Longer absences read as this many seconds (9999 hours) on the clock text.</summary>
    public const long MaxAwayShown = 9999L * 3600;

    /// <summary>The time away as the game's clock text.</summary>
    public static string AwayText(long seconds) => GameController.TimeFormat(Math.Min(seconds, MaxAwayShown));
}
