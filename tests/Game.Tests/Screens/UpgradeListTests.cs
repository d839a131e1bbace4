/*
 * Covers buying in the component and vehicle lists: what the rows show, what a purchase charges
 * and records, when the offer dialog appears and how it can be paid, and how the lists slide. A
 * row's click ends in OnUpgradeComponent or OnUpgradeCarClick, which check the money, raise the
 * level and report to the hub. Tests call those directly where the row's stricter limit would be
 * in the way. Where events matter, a FakeHub collects them, and they are compared as text. Levels
 * and money are written straight into the data to reach a state without playing to it.
 */
using Crusher.Framework.Localization;
using Crusher.Game.Screens;
using Crusher.Game.Services;
using Crusher.Game.Simulation;
using Crusher.Game.Simulation.Data;
using Crusher.Game.Simulation.Factories;

namespace Crusher.Game.Tests.Screens;

public class UpgradeListTests
{
    [Theory]
    [InlineData(-0.01, false)]
    [InlineData(0.0, false)]
    [InlineData(0.01, true)]
    public void A_price_is_enabled_only_while_strictly_below_the_money(double moneyOverPrice, bool enabled)
    {
        using var f = new ScreensFixture();
        int gear = f.Data.GearSpeedLevel.Value;
        double gearPrice = f.Config.GetCostByLevelAndComponent(ComponentType.GearSpeed, gear + 1);
        // With a price of 100, money of 99.99 or 100 leaves the button off and 100.01 turns it on.
        f.Data.Money.Value = gearPrice + moneyOverPrice;
        // No frame is run in between, so the row has to react to the change of money itself.
        Assert.Equal(enabled, f.ComponentRow(ComponentType.GearSpeed).button.Interactable);
        Assert.Equal(GameController.NumFormat(gearPrice), f.ComponentRow(ComponentType.GearSpeed).buttonText.Text);

        // The level comes first and the vehicle second: this is the price of level 1, the
        // unlocking of vehicle 2.
        double carPrice = f.Config.GetCarCostByLevelAndCarIndex(1, 2);
        f.Data.Money.Value = carPrice + moneyOverPrice;
        var row = f.CarRow(2);
        Assert.Equal(enabled, row.button.Interactable);
        // A vehicle not yet owned hides what it is: a lock on the button, the unknown picture and
        // no explanation.
        Assert.Equal(Item.LockIcon, row.ButtonIconName);
        Assert.Equal(Item.UnknownIcon, row.IconName);
        Assert.Equal("", row.explain.Text);
    }

    [Fact]
    public void Rows_follow_levels_and_money_live_and_the_red_dot_shows_while_anything_is_affordable()
    {
        using var f = new ScreensFixture();
        f.Data.Money.Value = 0;
        // The red dots are read after a frame, in contrast to the row buttons above.
        f.Frame();
        Assert.False(f.Main.componentDropListManager.redPoint.ActiveSelf);
        Assert.False(f.Main.carDropListManager.redPoint.ActiveSelf);

        f.Data.Money.Value = 1e9;
        f.Frame();
        Assert.True(f.Main.componentDropListManager.redPoint.ActiveSelf);
        Assert.True(f.Main.carDropListManager.redPoint.ActiveSelf);

        var type = ComponentType.HammerSpeed;
        var gear = f.ComponentRow(type);
        f.Data.HammerSpeedLevel.Value = 2;
        var record = (ComponentData<float>)f.Config.GetComponentDataByLevelAndComponent(type, 2);
        // The invariant culture keeps the decimal point whatever the machine's language is.
        Assert.Equal(record.Value.ToString(System.Globalization.CultureInfo.InvariantCulture) + "m/s", gear.explain.Text);
        Assert.Equal(Item.UpgradeIcon, gear.ButtonIconName);

        f.Data.GearCountLevel.Value = f.Config.GetMaxLevelByComponent(ComponentType.GearCount);
        var teeth = f.ComponentRow(ComponentType.GearCount);
        Assert.Equal("max", teeth.buttonText.Text);
        Assert.False(teeth.button.Interactable);
        // Either an even split such as "4 ×2" or an uneven one such as "4 + 3", since the top
        // level's total may be odd or even.
        Assert.Matches("^[0-9]+ (×2|\\+ [0-9]+)$", teeth.explain.Text);
    }

    [Fact]
    public void A_vehicle_at_the_top_level_shows_its_picture_at_half_scale_max_and_its_debris_value_and_cannot_be_raised()
    {
        using var f = new ScreensFixture();
        // Enough that a lack of money cannot be what disables the button.
        f.Data.Money.Value = 1e40;
        f.Data.Car5Level.Value = f.Config.MaxCarLevel;
        var row = f.CarRow(5);
        Assert.Equal("max", row.buttonText.Text);
        Assert.False(row.button.Interactable);
        Assert.Equal(CarDropListManager.CarIcon(5), row.IconName);
        Assert.Equal(0.5f, row.icon!.LocalScale.X);
        Assert.Equal("$" + GameController.NumFormat(f.Config.GetDebrisValueByLevelAndCarIndex(f.Config.MaxCarLevel, 5)), row.explain.Text);

        // The call itself refuses at the top level, so the disabled button is not the sole guard.
        Assert.False(f.Main.OnUpgradeCarClick(5));
        Assert.Equal(f.Config.MaxCarLevel, f.Data.Car5Level.Value);
        Assert.Equal(1e40, f.Data.Money.Value);
    }

    [Fact]
    public void Unlocking_a_vehicle_charges_it_records_it_with_the_integer_index_and_pans_to_its_factory()
    {
        using var f = new ScreensFixture(finishTutorial: false);
        using var hub = new FakeHub();
        Assert.Equal(0, f.Data.Car1Level.Value);
        f.Data.Money.Value = 200;
        double cost = f.Config.GetCarCostByLevelAndCarIndex(1, 1);

        f.CarRow(1).button.Click();
        Assert.Equal(1, f.Data.Car1Level.Value);
        // The charge is the price of level 1, taken from the 200 set above.
        Assert.Equal(200 - cost, f.Data.Money.Value);
        var unlock = Assert.Single(hub.Events, e => e.Id == StatEvent.解锁车辆.Id);
        // IsType compares the exact type, so an index recorded as text or as another number type
        // fails.
        Assert.Equal(1, Assert.IsType<int>(unlock.Param!["车辆类型"]));
        // Spending is recorded as a negative amount, together with the reason for it.
        Assert.Equal(["数量=" + (-cost).ToString(System.Globalization.CultureInfo.InvariantCulture) + " 类型=升级车辆"], hub.Of(StatEvent.改变货币数量));

        // The pan takes time; after 0.6 seconds the camera has to stand at the factory, to three
        // decimals.
        f.Seconds(0.6);
        var camera = f.Stage.Find("Crusher/Camera")!;
        Assert.Equal(Factorys.Ins.GetFactory(1).Object.Position.Y, camera.Position.Y, 3);

        f.Data.Money.Value = 1e9;
        f.CarRow(1).button.Click();
        Assert.Equal(2, f.Data.Car1Level.Value);
        // The second click raises level 1 to 2. That is an upgrade and not an unlock, so the count
        // of unlock events stays at one.
        Assert.Single(hub.Events, e => e.Id == StatEvent.解锁车辆.Id);
    }

    [Fact]
    public void An_upgrade_that_costs_150_is_recorded_with_minus_150_and_the_new_level()
    {
        using var f = new ScreensFixture();
        using var hub = new FakeHub();
        f.Data.Money.Value = 1e9;
        int level = f.Data.GearSpeedLevel.Value;
        // The price belongs to the level being bought, hence level + 1.
        double cost = f.Config.GetCostByLevelAndComponent(ComponentType.GearSpeed, level + 1);
        f.ComponentRow(ComponentType.GearSpeed).button.Click();
        Assert.Equal(level + 1, f.Data.GearSpeedLevel.Value);
        Assert.Equal(1e9 - cost, f.Data.Money.Value);
        Assert.Equal(["数量=" + StatEvent.Amount(-cost) + " 类型=升级设备"], hub.Of(StatEvent.改变货币数量));
        // The record carries the level after the upgrade and the component's name.
        Assert.Equal(["新等级=" + (level + 1) + " 设备类型=GearSpeed"], hub.Of(StatEvent.升级设备));
        // A whole amount is written without a decimal part.
        Assert.Equal("-150", StatEvent.Amount(-150.0));
    }

    [Fact]
    public void An_upgrade_above_the_money_is_refused_without_charge_or_record()
    {
        using var f = new ScreensFixture();
        using var hub = new FakeHub();
        var type = ComponentType.GearRadius;
        int level = f.Data.GearRadiusLevel.Value;
        double cost = f.Config.GetCostByLevelAndComponent(type, level + 1);
        // One below the price. It has to be below the unlock price of vehicle 3 too, as the same
        // money is used for both refusals.
        f.Data.Money.Value = cost - 1;

        Assert.False(f.Main.OnUpgradeComponent(type));
        Assert.False(f.Main.OnUpgradeCarClick(3));
        Assert.Equal(level, f.Data.GearRadiusLevel.Value);
        Assert.Equal(0, f.Data.Car3Level.Value);
        Assert.Equal(cost - 1, f.Data.Money.Value);
        // A refusal leaves no trace in the hub either.
        Assert.Empty(hub.Events);

        // Exactly the money is enough when called directly (only the row buttons need strictly more).
        f.Data.Money.Value = cost;
        Assert.True(f.Main.OnUpgradeComponent(type));
        Assert.Equal(0, f.Data.Money.Value);
    }

    [Fact]
    public void Every_third_upgrade_of_one_component_in_a_row_offers_one_more_and_another_component_starts_over()
    {
        using var f = new ScreensFixture();
        // Enough for every upgrade here, so the number of upgrades alone decides about the offer.
        f.Data.Money.Value = 1e30;
        var shownAt = new List<int>();
        for (int n = 1; n <= 6; n++)
        {
            f.ComponentRow(ComponentType.GearSpeed).button.Click();
            if (f.UpgradeDialog.Object.ActiveSelf) shownAt.Add(n);
            // Closed after each click, so that an open dialog in the next round was opened by that
            // round's click.
            f.UpgradeDialog.OnCloseClick();
        }
        // The count begins again after an offer: the second one comes at 6, not at 4.
        Assert.Equal([3, 6], shownAt);
        Assert.Equal(ComponentType.GearSpeed, f.UpgradeDialog.type);

        f.Main.OnUpgradeComponent(ComponentType.GearSpeed);
        f.Main.OnUpgradeComponent(ComponentType.GearSpeed);
        // The third upgrade overall but the first of HammerSpeed. If the count were not restarted
        // by the change of component, the dialog would open here.
        f.Main.OnUpgradeComponent(ComponentType.HammerSpeed);
        Assert.False(f.UpgradeDialog.Object.ActiveSelf);
        f.Main.OnUpgradeComponent(ComponentType.HammerSpeed);
        Assert.False(f.UpgradeDialog.Object.ActiveSelf);
        f.Main.OnUpgradeComponent(ComponentType.HammerSpeed);
        // The third HammerSpeed upgrade in a row, so the offer appears and names that component.
        Assert.True(f.UpgradeDialog.Object.ActiveSelf);
        Assert.Equal(ComponentType.HammerSpeed, f.UpgradeDialog.type);
    }

    [Fact]
    public void No_offer_when_the_third_upgrade_reaches_the_top_level()
    {
        using var f = new ScreensFixture();
        f.Data.Money.Value = 1e30;
        int max = f.Config.GetMaxLevelByComponent(ComponentType.DropSpeed);
        // Three below the top, so the third upgrade, which would bring the offer, lands on the
        // last level and leaves nothing to sell.
        f.Data.DropSpeedLevel.Value = max - 3;
        for (int n = 0; n < 3; n++) f.Main.OnUpgradeComponent(ComponentType.DropSpeed);
        Assert.Equal(max, f.Data.DropSpeedLevel.Value);
        Assert.False(f.UpgradeDialog.Object.ActiveSelf);
    }

    [Theory]
    [InlineData(10, true)]
    [InlineData(9, false)]
    public void The_offer_takes_ten_gems(int gems, bool upgraded)
    {
        using var f = new ScreensFixture();
        using var hub = new FakeHub();
        f.Data.Money.Value = 1e30;
        f.Data.Gem.Value = gems;
        // The dialog is opened by hand here, so it has to be told its component before it is
        // shown.
        f.UpgradeDialog.type = ComponentType.GearCount;
        f.UpgradeDialog.Object.SetActive(true);
        int level = f.Data.GearCountLevel.Value;

        f.UpgradeDialog.OnClick();
        f.Frame();
        Assert.Equal(upgraded ? level + 1 : level, f.Data.GearCountLevel.Value);
        // Ten gems are used up exactly; with nine none are taken.
        Assert.Equal(upgraded ? 0 : gems, f.Data.Gem.Value);
        // A successful purchase closes the dialog, while a refusal leaves it open with the tip.
        Assert.Equal(!upgraded, f.UpgradeDialog.Object.ActiveSelf);
        Assert.Equal(upgraded ? ["数量=-10 类型=升级设备"] : [], hub.Of(StatEvent.改变钻石数量));
        if (!upgraded) Assert.Equal(LocalizedUtil.ToLocalized("gem_not_enough"), f.Tip);
    }

    [Fact]
    public void With_the_money_short_the_offer_takes_no_gems_plays_no_video_and_says_why()
    {
        using var f = new ScreensFixture();
        using var hub = new FakeHub();
        var dialog = f.UpgradeDialog;
        f.Data.Money.Value = 0;
        // More than the ten gems needed, so the gem button can be off for the money alone.
        f.Data.Gem.Value = 50;
        dialog.type = ComponentType.GearCount;
        dialog.Object.SetActive(true);
        f.Frame();
        int level = f.Data.GearCountLevel.Value;

        Assert.False(dialog.gemButton!.Interactable);
        Assert.False(dialog.adButton.Interactable);
        Assert.True(dialog.moneyShortText!.Object.ActiveInHierarchy);
        Assert.Equal(LocalizedUtil.ToLocalized("money_not_enough"), dialog.moneyShortText.Text);
        // Even a press that reaches the actions (a bot, a stale click) changes nothing.
        dialog.OnClick();
        // Raises the button's event directly, so the action has to refuse by itself and cannot
        // lean on the disabled state.
        dialog.adButton.OnClick.Invoke();
        Assert.Equal(50, f.Data.Gem.Value);
        Assert.Equal(level, f.Data.GearCountLevel.Value);
        Assert.Empty(hub.Placements);
        Assert.Empty(hub.Events);
        // The refused offer stays open, and the next part goes on with it.
        Assert.True(dialog.Object.ActiveSelf);

        // With the money there, both ways are open and the line goes.
        f.Data.Money.Value = 1e30;
        f.Frame();
        f.Frame();
        Assert.True(dialog.gemButton.Interactable);
        Assert.True(dialog.adButton.Interactable);
        Assert.False(dialog.moneyShortText.Object.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(ComponentType.HammerSpeed, 4, 50, true)]
    [InlineData(ComponentType.GearSpeed, 1, 5, false)]
    public void The_offer_says_the_level_and_effect_it_gives_and_wants_ten_gems_for_its_gem_button(ComponentType type, int level, int gems, bool gemsEnough)
    {
        using var f = new ScreensFixture();
        using var hub = new FakeHub();
        var dialog = f.UpgradeDialog;
        f.Data.Money.Value = 1e30;
        f.Data.Gem.Value = gems;
        f.Data.GetLevelByComponentType(type).Value = level;
        dialog.type = type;
        dialog.Object.SetActive(true);
        f.Frame();

        Assert.Equal($"Lv {level}  →  Lv {level + 1}", dialog.levelText!.Text);
        string now = ComponentDropListManager.EffectAt(f.Config, type, level), next = ComponentDropListManager.EffectAt(f.Config, type, level + 1);
        // Makes sure the two levels read differently; otherwise the line below could not show that
        // the second half belongs to the next level.
        Assert.NotEqual(now, next);
        Assert.Equal(now + "  →  " + next, dialog.effectText!.Text);
        // Money is plentiful, so the gems decide: 50 are enough for the ten, 5 are not.
        Assert.Equal(gemsEnough, dialog.gemButton!.Interactable);

        // Bought once, the next offer of it reads one level on.
        f.Main.OnUpgradeComponent(type);
        f.Frame();
        // From level 4 the text moves from 4 and 5 to 5 and 6 while the dialog stays open.
        Assert.Equal($"Lv {level + 1}  →  Lv {level + 2}", dialog.levelText.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    [InlineData(null)]
    public void The_offer_by_video_upgrades_only_for_a_video_watched_to_the_end(bool? status)
    {
        using var f = new ScreensFixture();
        using var hub = new FakeHub();
        f.Data.Money.Value = 1e30;
        f.UpgradeDialog.type = ComponentType.HammerHeight;
        f.UpgradeDialog.Object.SetActive(true);
        int level = f.Data.HammerHeightLevel.Value;

        f.UpgradeDialog.adButton.Click();
        // The click just asks for the video. The upgrade waits for the result given to Finish.
        Assert.Equal(["Upgrade"], hub.Placements);
        hub.Finish(status);
        // A null result counts like false: without a confirmed full view there is no reward.
        bool rewarded = status == true;
        Assert.Equal(rewarded ? level + 1 : level, f.Data.HammerHeightLevel.Value);
        Assert.Equal(!rewarded, f.UpgradeDialog.Object.ActiveSelf);
        // The use of a video is recorded when it is rewarded, not when it is requested.
        Assert.Equal(rewarded ? ["类型=升级设备"] : [], hub.Of(StatEvent.使用激励广告));
    }

    [Fact]
    public void A_list_slides_in_and_out_and_opening_it_again_changes_nothing()
    {
        using var f = new ScreensFixture();
        var list = f.CarList;
        Assert.False(list.IsPush);
        Assert.True(list.pushButton.Object.ActiveSelf);
        Assert.False(list.pullButton.Object.ActiveSelf);
        Assert.Equal(DropList.ClosedPosition, list.scrollView.AnchoredPosition);

        list.pushButton.Click();
        // The state and the two buttons change at once with the click, before the slide has run a
        // frame.
        Assert.True(list.IsSliding);
        Assert.False(list.pushButton.Object.ActiveSelf);
        Assert.True(list.pullButton.Object.ActiveSelf);
        // Slightly longer than the slide, so the last frame is past its end and the position can
        // be compared exactly.
        f.Seconds(DropList.SlideSeconds + 0.05);
        Assert.False(list.IsSliding);
        Assert.Equal(DropList.OpenPosition, list.scrollView.AnchoredPosition);

        // Calls the handler directly, since the push button is hidden while the list is open. The
        // list must not start a second slide.
        list.OnPushClick();
        Assert.False(list.IsSliding);
        Assert.True(list.pullButton.Object.ActiveSelf);

        list.pullButton.Click();
        f.Seconds(DropList.SlideSeconds + 0.05);
        Assert.Equal(DropList.ClosedPosition, list.scrollView.AnchoredPosition);
        Assert.True(list.pushButton.Object.ActiveSelf);
    }

    [Fact]
    public void Opening_one_list_closes_the_other()
    {
        using var f = new ScreensFixture();
        f.ComponentList.pushButton.Click();
        Assert.True(f.ComponentList.IsPush);
        f.CarList.pushButton.Click();
        Assert.True(f.CarList.IsPush);
        Assert.False(f.ComponentList.IsPush);
        // The closed list offers its push button again without a frame in between.
        Assert.True(f.ComponentList.pushButton.Object.ActiveSelf);
    }

    [Fact]
    public void The_labels_show_the_totals_and_the_gems_as_plain_digits()
    {
        using var f = new ScreensFixture();
        f.Data.Gem.Value = 1234;
        f.Data.Money.Value = 1234567;
        f.Data.MoneyPool.Value = 98765;
        // The money counts up to a gain.
        f.Frame();
        // After one frame the count is still on its way, so the label cannot show the final amount
        // yet.
        Assert.NotEqual(GameController.NumFormat(1234567), f.Main.moneyText.Text);
        // A second is enough for the money to reach its total.
        f.Seconds(1);
        // Gems are written in full, while money and pool go through NumFormat.
        Assert.Equal("1234", f.Main.gemText.Text);
        Assert.Equal(GameController.NumFormat(1234567), f.Main.moneyText.Text);
        Assert.Equal(GameController.NumFormat(98765), f.Main.moneyPoolText.Text);
        Assert.EndsWith("/s", f.Main.madeRateText.Text);
    }
}
