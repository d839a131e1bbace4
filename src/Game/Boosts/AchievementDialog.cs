using System.Globalization;
using Crusher.Engine.UI;
using Crusher.Framework.Core;
using Crusher.Framework.Localization;
using Crusher.Game.Services;
using Crusher.Game.Simulation.Data;
using Crusher.Game.Simulation.Economy;

namespace Crusher.Game.Boosts;

/// <summary>
/// The six achievement tracks: each row shows the progress to its next level and claims its gems, five
/// times with a video. Hidden by switching its drawing layer off, so its refresh (and the red dot) runs always.
/// </summary>
public sealed class AchievementDialog : Singleton<AchievementDialog>
{
    public const int VideoMultiple = 5;
    public const string MaxText = "max";

    /// <summary>Row i's title key (the row's label keeps it localized when the language changes).</summary>
    public static readonly string[] TitleKeys =
    [
        LString.click_destroy, LString.destroy, LString.collect_money_times, LString.total_money, LString.online, LString.add_speed,
    ];

    public AchievenmentItem[] items = null!;
    /// <summary>The dialog's own drawing layer: on while shown.</summary>
    public Canvas canvas = null!;
    /// <summary>Run each time the dialog is shown (the panel's pop).</summary>
    public Action? onShow;

    private DataController _data = null!;
    private ConfigController _config = null!;
    // The reward each row shows (int.MinValue: "max"), so that its text is made only when it changes.
    private readonly int[] _shownReward = new int[Achievements.Tracks];

    public bool IsShown => canvas.Enabled;

    protected override void OnCreate()
    {
        base.OnCreate();
        _data = DataController.Ins;
        _config = ConfigController.Ins;
        for (int i = 0; i < items.Length; i++)
        {
            var type = (AchievementType)i;
            items[i].button.OnClick.AddListener(() => OnClick(type));
            items[i].adButton.OnClick.AddListener(() => OnAdClick(type));
            _shownReward[i] = -1;
        }
    }

    protected override void OnFrame()
    {
        for (int i = 0; i < items.Length; i++) Refresh((AchievementType)i);
    }

    /// <summary>True when the track's next level is reached (its claim button is usable).</summary>
    public bool CanClaim(AchievementType type) =>
        Achievements.TryNext(_config.Tables, Level(type).Value, out var next) && Achievements.Reached(Progress(type), Achievements.Target(next, type));

    private void Refresh(AchievementType type)
    {
        int i = (int)type;
        if (i < 0 || i >= items.Length) throw new ArgumentException("不存在的类型");
        var item = items[i];
        if (!Achievements.TryNext(_config.Tables, Level(type).Value, out var next))
        {
            item.button.Interactable = false;
            item.adButton.Interactable = false;
            if (_shownReward[i] != int.MinValue)
            {
                _shownReward[i] = int.MinValue;
                item.count.Text = MaxText;
                item.reward.Text = "";
                item.SetProgress(1f);
            }
            return;
        }
        double target = Achievements.Target(next, type);
        double progress = Progress(type);
        int reward = Achievements.Reward(next, type);
        bool reached = Achievements.Reached(progress, target);
        item.button.Interactable = reached;
        item.adButton.Interactable = reached && Client.IsVideoReady();
        item.ShowCount(progress, target);
        item.SetProgress(target <= 0 ? 1f : (float)(progress / target));
        if (reward != _shownReward[i])
        {
            item.reward.Text = reward.ToString(CultureInfo.InvariantCulture);
            _shownReward[i] = reward;
        }
    }

    public void OnClick(AchievementType type)
    {
        var level = Level(type);
        if (!Achievements.TryNext(_config.Tables, level.Value, out var next)) return;
        if (!Achievements.Reached(Progress(type), Achievements.Target(next, type))) return;
        int reward = Achievements.Reward(next, type);
        _data.Gem.Value += reward;
        level.Value = level.Value + 1;
        StatEvent.改变钻石数量.Trigger(new Dictionary<string, object> { ["类型"] = type.ToString(), ["数量"] = reward.ToString(CultureInfo.InvariantCulture) });
    }

    public void OnAdClick(AchievementType type)
    {
        var level = Level(type);
        if (!Achievements.TryNext(_config.Tables, level.Value, out var next)) return;
        if (!Achievements.Reached(Progress(type), Achievements.Target(next, type))) return;
        // The reward of the level the press saw; the level rises from wherever it stands when the video ends.
        int reward = Achievements.Reward(next, type);
        RewardedVideo.Show("Achievement", () =>
        {
            StatEvent.使用激励广告.Trigger(new Dictionary<string, object> { ["类型"] = "点击成就" });
            _data.Gem.Value += VideoMultiple * reward;
            level.Value = level.Value + 1;
            StatEvent.改变钻石数量.Trigger(new Dictionary<string, object>
            {
                ["类型"] = type.ToString(),
                ["数量"] = (VideoMultiple * reward).ToString(CultureInfo.InvariantCulture),
            });
        });
    }

    public void Show()
    {
        if (canvas.Enabled) return;
        canvas.Enabled = true;
        onShow?.Invoke();
    }

    public void OnCloseClick() => canvas.Enabled = false;

    private ESInt Level(AchievementType type) => _data.GetLevelByAchievementType(type);

    private double Progress(AchievementType type) => type switch
    {
        AchievementType.ClickDestroy => _data.ClickDestroyCount.Value,
        AchievementType.Destroy => _data.DestroyCount.Value,
        AchievementType.CollectMoney => _data.CollectCount.Value,
        AchievementType.TotalMoney => _data.ExpendMoney.Value,
        AchievementType.OnlineTime => _data.OnlineTime.Value,
        AchievementType.AddSpeedTime => _data.AddSpeedTime.Value,
        _ => throw new ArgumentException("不存在的类型"),
    };
}
