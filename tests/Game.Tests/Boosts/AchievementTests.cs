/*
 * Checks the achievement tracks through the real game screens: when a level can be claimed, what
 * it pays, and how the dialog rows and the button's red dot show it. Tests write progress straight
 * into the DataController, run a frame so that the screens pick it up, then press a button or call
 * the dialog. FakeHub stands in for videos and records placements and statistics, and a video ends
 * when the test calls Finish. The last test measures memory allocation instead of behaviour.
 */
using Crusher.Game.Boosts;
using Crusher.Game.Screens;
using Crusher.Game.Services;
using Crusher.Game.Simulation;
using Crusher.Game.Simulation.Data;
using Crusher.Game.Simulation.Economy;
using Crusher.Game.Tests.Screens;

namespace Crusher.Game.Tests.Boosts;

public class AchievementTests
{
    /// <summary>
    /// Yields one theory row per enum value, so a newly added track is tested too, provided that
    /// SetProgress writes the right value for it.
    /// </summary>
    public static TheoryData<AchievementType> Tracks() => new(Enum.GetValues<AchievementType>());

    private static AchievementDialog Dialog(ScreensFixture f) => f.Main.achievementDialog;

    private static AchievementButton ButtonOf(ScreensFixture f) => f.Main.Object.Find("Achievement")!.GetComponent<AchievementButton>()!;

    /// <summary>
    /// Looks up the level after the current one, so the answer changes with each claim. A fresh
    /// fixture is at level 0 and gets entry 1; callers that need the old target or reward must keep
    /// the result from before the claim.
    /// </summary>
    private static AchievementData Next(ScreensFixture f, AchievementType t) =>
        f.Config.LevelAchievementMap[f.Data.GetLevelByAchievementType(t).Value + 1];

    /// <summary>
    /// Writes the value that a track measures. The spending track is driven by ExpendMoney, not by
    /// the money held. The count tracks drop any fraction, and a track without its own case lands
    /// in AddSpeedTime.
    /// </summary>
    private static void SetProgress(DataController d, AchievementType t, double value)
    {
        switch (t)
        {
            case AchievementType.ClickDestroy: d.ClickDestroyCount.Value = (int)value; break;
            case AchievementType.Destroy: d.DestroyCount.Value = (int)value; break;
            case AchievementType.CollectMoney: d.CollectCount.Value = (int)value; break;
            case AchievementType.TotalMoney: d.ExpendMoney.Value = value; break;
            case AchievementType.OnlineTime: d.OnlineTime.Value = (float)value; break;
            default: d.AddSpeedTime.Value = (float)value; break;
        }
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void A_track_can_be_claimed_from_its_target_on_and_rises_one_level_per_claim(AchievementType t)
    {
        using var f = new ScreensFixture();
        // No video is ready, so the video button must stay disabled even when the level can be
        // claimed.
        using var hub = new FakeHub(ready: false);
        var item = Dialog(f).items[(int)t];
        var first = Next(f, t);
        double target = Achievements.Target(first, t);

        // One short of the target (the play-time track gains a frame's worth meanwhile).
        SetProgress(f.Data, t, target - 1);
        f.Frame();
        Assert.False(item.button.Interactable);
        Assert.False(ButtonOf(f).RedPointShown);
        // Calling the handler directly bypasses the disabled button, so the refusal has to come
        // from the claim itself.
        Dialog(f).OnClick(t);
        Assert.Equal(0, f.Data.GetLevelByAchievementType(t).Value);

        // Far past several targets: exactly one level per claim, the next target shows at once.
        double far = Achievements.Target(f.Config.LevelAchievementMap[3], t);
        SetProgress(f.Data, t, far);
        f.Frame();
        Assert.True(item.button.Interactable);
        Assert.False(item.adButton.Interactable);
        Assert.True(ButtonOf(f).RedPointShown);
        int gems = f.Data.Gem.Value;
        item.button.Click();
        Assert.Equal(1, f.Data.GetLevelByAchievementType(t).Value);
        Assert.Equal(gems + Achievements.Reward(first, t), f.Data.Gem.Value);
        Assert.Equal([$"数量={Achievements.Reward(first, t)} 类型={t}"], hub.Of(StatEvent.改变钻石数量));
        f.Frame();
        // The level is now 1, so this reads entry 2, while first still holds the entry that was
        // just paid.
        var second = Next(f, t);
        Assert.EndsWith("/" + GameController.NumFormat2(Achievements.Target(second, t)), item.count.Text);
        Assert.Equal(Achievements.Reward(second, t).ToString(System.Globalization.CultureInfo.InvariantCulture), item.reward.Text);
        Assert.True(item.button.Interactable);

        // Equal to the target is enough.
        SetProgress(f.Data, t, Achievements.Target(second, t));
        f.Frame();
        // The play-time track is left out because its clock moves on during the frame, so its text
        // need not equal the target.
        if (t != AchievementType.OnlineTime) Assert.Equal(GameController.NumFormat2(Achievements.Target(second, t)) + "/" + GameController.NumFormat2(Achievements.Target(second, t)), item.count.Text);
        Assert.True(item.button.Interactable);
        item.button.Click();
        Assert.Equal(2, f.Data.GetLevelByAchievementType(t).Value);
        // The level is 2 and the progress still stands at the second target, short of the third,
        // so button and dot go off again.
        f.Frame();
        Assert.False(item.button.Interactable);
        Assert.False(ButtonOf(f).RedPointShown);
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void A_track_at_the_last_level_shows_max_and_claims_nothing(AchievementType t)
    {
        using var f = new ScreensFixture();
        using var hub = new FakeHub();
        f.Data.GetLevelByAchievementType(t).Value = f.Config.MaxAchievementLevel;
        SetProgress(f.Data, t, 1e12);
        f.Frame();
        var item = Dialog(f).items[(int)t];
        Assert.Equal("max", item.count.Text);
        Assert.Equal("", item.reward.Text);
        Assert.False(item.button.Interactable);
        Assert.False(item.adButton.Interactable);
        Assert.False(ButtonOf(f).RedPointShown);
        int gems = f.Data.Gem.Value;
        // Both handlers are called past their disabled buttons. No placement may be recorded, so
        // the video request itself must be refused at the last level.
        Dialog(f).OnClick(t);
        Dialog(f).OnAdClick(t);
        Assert.Equal(gems, f.Data.Gem.Value);
        Assert.Empty(hub.Placements);
        Assert.Equal(f.Config.MaxAchievementLevel, f.Data.GetLevelByAchievementType(t).Value);
    }

    [Fact]
    public void Money_spent_counts_towards_the_spending_track_and_money_earned_does_not()
    {
        using var f = new ScreensFixture();
        var t = AchievementType.TotalMoney;
        double target = Achievements.Target(Next(f, t), t);
        // Earning ten times the target leaves the track unclaimable. Taking one target's worth
        // away again counts as spending, and reaching the target exactly is enough.
        f.Data.Money.Value += 10 * target;
        f.Frame();
        Assert.False(Dialog(f).CanClaim(t));
        f.Data.Money.Value -= target;
        f.Frame();
        Assert.True(Dialog(f).CanClaim(t));
    }

    [Fact]
    public void A_video_claim_pays_five_times_the_reward_seen_at_the_press_and_an_unfinished_one_nothing()
    {
        using var f = new ScreensFixture();
        using var hub = new FakeHub();
        var t = AchievementType.Destroy;
        var first = Next(f, t);
        // Progress at the third target leaves room for two claims, one plain and one by video,
        // with levels still to spare.
        SetProgress(f.Data, t, Achievements.Target(f.Config.LevelAchievementMap[3], t));
        f.Frame();
        var item = Dialog(f).items[(int)t];
        Assert.True(item.adButton.Interactable);
        int gems = f.Data.Gem.Value;

        // The unfinished video must leave both gems and level alone, and the button must remain
        // usable for the second press.
        item.adButton.Click();
        hub.Finish(false);
        Assert.Equal(gems, f.Data.Gem.Value);
        Assert.Equal(0, f.Data.DestroyLevel.Value);

        item.adButton.Click();
        Assert.Equal(["Achievement", "Achievement"], hub.Placements);
        // A plain claim while the video plays: the video still pays the level it was pressed for and adds one more level.
        item.button.Click();
        hub.Finish(true);
        // The plain claim pays the first reward once and the video pays five times that same
        // reward, six times in all. Using the second level's reward for the video would break this
        // sum.
        Assert.Equal(gems + Achievements.Reward(first, t) + 5 * Achievements.Reward(first, t), f.Data.Gem.Value);
        Assert.Equal(2, f.Data.DestroyLevel.Value);
        Assert.Equal(["类型=点击成就"], hub.Of(StatEvent.使用激励广告));
    }

    [Fact]
    public void The_button_opens_the_dialog_closing_all_hides_it_and_the_red_dot_follows_while_hidden()
    {
        using var f = new ScreensFixture();
        var dialog = Dialog(f);
        Assert.False(dialog.IsShown);
        f.Tap(f.Main.Object.Find("Achievement")!);
        Assert.True(dialog.IsShown);
        f.Tap(f.Main.Object.Find("AchievementDialog/Panel/Close")!);
        Assert.False(dialog.IsShown);
        // Hiding leaves the object active, so IsShown is what tells whether the dialog is open.
        Assert.True(dialog.Object.ActiveSelf);

        // The dialog is closed here, so the dot has to come on without it being shown. The frame
        // lets the button notice the new count.
        f.Data.CollectCount.Value = 1000;
        f.Frame();
        Assert.True(ButtonOf(f).RedPointShown);
        f.Main.OnAchievementClick();
        Assert.True(dialog.IsShown);
        f.Main.CloseAllDialog();
        Assert.False(dialog.IsShown);
    }

    [Fact]
    public void A_warm_screen_with_the_dialog_and_the_shop_open_makes_no_garbage_of_their_own()
    {
        using var f = new ScreensFixture();
        f.Main.OnAchievementClick();
        f.Main.shopDropListManager.GetComponent<DropList>()!.IsPush = true;
        f.Data.Gem.Value = 500;
        f.Data.MultipleCash.Value = 4;
        // Far past its first target: the play-time row's text stays the same while the time runs.
        f.Data.OnlineTime.Value = 100_000;
        // A warm-up, so that one-time work after opening the dialog and the list falls outside the
        // measurement.
        f.Seconds(2);
        // The two halves take turns, so a burst of the loaded machine's own noise cannot fall on one half alone.
        // Each half lasts the 3 s between two writes of the often-changing values, so each holds exactly one.
        const int HalfFrames = 180;
        // The lowest count of each half is kept, since noise can add allocations but not remove
        // them. The loop ends once both halves have been measured and agree, or after 8 turns.
        long with = long.MaxValue, without = long.MaxValue;
        for (int turn = 0; turn < 8 && (with != without || with == long.MaxValue); turn++)
        {
            SceneComponentsOn(f, true);
            with = Math.Min(with, Crusher.Game.Tests.Framework.Allocations.OnThisThread(() => f.Frame(HalfFrames), runs: 1));
            SceneComponentsOn(f, false);
            without = Math.Min(without, Crusher.Game.Tests.Framework.Allocations.OnThisThread(() => f.Frame(HalfFrames), runs: 1));
        }
        // The rest of the scene may allocate, so the test compares the halves and does not ask for
        // zero.
        Assert.Equal(without, with);
    }

    /// <summary>
    /// Switches the five measured components together. Callers do this before the measured stretch,
    /// so the lookups here are not counted.
    /// </summary>
    private static void SceneComponentsOn(ScreensFixture f, bool on)
    {
        var m = f.Main.Object;
        m.GetComponent<OfflineCalc>()!.Enabled = on;
        f.Main.achievementDialog.Enabled = on;
        m.Find("Achievement")!.GetComponent<AchievementButton>()!.Enabled = on;
        f.Main.shopDropListManager.Enabled = on;
        m.Find("CashMultiple")!.GetComponent<CashMultiple>()!.Enabled = on;
    }
}
