/*
 * Drives the upgrade buttons of the component and vehicle lists through simulated input and direct
 * clicks, and checks levels, remaining money, captions and recorded statistics. Each test sets the
 * money to the summed price of the levels it expects plus a small rest, so one purchase too many
 * or too few shows in both level and balance. The lists must be pushed open and have finished
 * sliding before simulated presses are sent. Statistics are counted through a FakeHub created
 * before the purchases.
 */
using Crusher.Game.Screens;
using Crusher.Game.Services;
using Crusher.Game.Simulation;
using Crusher.Game.Simulation.Data;

namespace Crusher.Game.Tests.Screens;

/// <summary>Holding an upgrade button buys again and again, faster, while the money lasts; ×10 and max buy several levels at their summed price.</summary>
public class BuyRepeatTests
{
    /// <summary>
    /// A purchase needs more money than the price, so this half is added to every exact sum. It
    /// must also be what remains afterwards.
    /// </summary>
    private const double Left = 0.5;

    /// <summary>
    /// Runs the same hold on a gear upgrade and on the first vehicle, since both lists must repeat
    /// alike.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_held_button_buys_sooner_and_sooner_until_the_money_runs_out_and_its_release_buys_no_more(bool vehicles)
    {
        using var f = new ScreensFixture();
        using var hub = new FakeHub();
        var level = vehicles ? f.Data.Car1Level : f.Data.GearSpeedLevel;
        if (vehicles) level.Value = 5;
        int start = level.Value;
        const int affordable = 8;
        double sum = 0;
        // A price belongs to the level being bought, so the sum starts one above the current
        // level. From level 5 it covers levels 6 to 13.
        for (int n = 1; n <= affordable; n++) sum += Price(f, vehicles, start + n);
        f.Data.Money.Value = sum + Left;
        (vehicles ? f.CarList : f.ComponentList).IsPush = true;
        // Waits until the list has finished sliding in, because a press goes to a position on the
        // screen and the row must be at rest.
        f.Seconds(DropList.SlideSeconds + 0.2);
        var row = vehicles ? f.CarRow(1) : f.ComponentRow(ComponentType.GearSpeed);

        f.Press(row.button.Object);
        var boughtAt = new List<int>();
        // Six seconds at 60 frames each, long enough for the money to run out while the button is
        // still held.
        for (int frame = 1; frame <= 6 * 60; frame++)
        {
            int before = level.Value;
            f.Frame();
            // Notes the frame once per level gained, so two purchases in the same frame would
            // appear as a gap of 0 and not be lost.
            for (int n = before; n < level.Value; n++) boughtAt.Add(frame);
            // The offer of every third upgrade waits: it would cover the held button.
            Assert.False(f.UpgradeDialog.Object.ActiveSelf, $"frame {frame} level {level.Value - start} at {string.Join(",", boughtAt)}");
        }
        f.Release(row.button.Object);
        f.Frame();

        Assert.Equal(start + affordable, level.Value);
        Assert.Equal(Left, f.Data.Money.Value, 6);
        Assert.False(row.button.Interactable);
        // The first repeat may not come before the hold delay; one frame of tolerance allows for
        // the frame in which the press is noticed.
        Assert.True(boughtAt[0] >= HoldRepeat.Delay * 60 - 1, $"first repeat at frame {boughtAt[0]}");
        var gaps = new List<int>();
        for (int i = 1; i < boughtAt.Count; i++) gaps.Add(boughtAt[i] - boughtAt[i - 1]);
        // Equal gaps are allowed because the pace moves in whole frames. The next check requires
        // the last gap to be shorter than the first, so a constant pace fails.
        for (int i = 1; i < gaps.Count; i++) Assert.True(gaps[i] <= gaps[i - 1], "gaps " + string.Join(",", gaps));
        Assert.True(gaps[^1] < gaps[0], "gaps " + string.Join(",", gaps));
        // Each purchase was a single one, recorded as such.
        Assert.Equal(affordable, hub.Of(StatEvent.改变货币数量).Count);
        // The offer held back during the hold appears after the release, and only for component
        // upgrades.
        Assert.Equal(!vehicles, f.UpgradeDialog.Object.ActiveSelf);

        // A tap buys one level, no more.
        f.UpgradeDialog.OnCloseClick();
        // Money is now practically unlimited, so only the end of the press can stop further
        // purchases.
        f.Data.Money.Value = 1e30;
        f.Tap(row.button.Object);
        f.Seconds(1);
        Assert.Equal(start + affordable + 1, level.Value);
    }

    [Fact]
    public void A_hold_let_go_before_the_first_repeat_is_a_tap_and_a_drag_stops_the_repeats()
    {
        using var f = new ScreensFixture();
        f.Data.Money.Value = 1e30;
        f.ComponentList.IsPush = true;
        f.Seconds(DropList.SlideSeconds + 0.2);
        var row = f.ComponentRow(ComponentType.HammerSpeed);
        int start = f.Data.HammerSpeedLevel.Value;

        f.Press(row.button.Object);
        // Lets go a tenth of a second before the first repeat is due, so exactly one level may be
        // bought.
        f.Seconds(HoldRepeat.Delay - 0.1);
        f.Release(row.button.Object);
        Assert.Equal(start + 1, f.Data.HammerSpeedLevel.Value);

        f.Press(row.button.Object);
        // Just past the delay one repeat has happened and the next is not yet due, which gives one
        // more level.
        f.Seconds(HoldRepeat.Delay + 0.05);
        int held = f.Data.HammerSpeedLevel.Value;
        Assert.Equal(start + 2, held);
        // Scrolling the list takes the press over: the button lets go, nothing more is bought.
        var at = row.button.Object.Position * row.button.Object.GetComponentInParent<Crusher.Engine.UI.Canvas>()!.ScaleFactor;
        // The pointer works in screen pixels, so the button's position was scaled by the canvas.
        // Moving 120 pixels is far enough to count as a drag of the list.
        f.Input.Move(at + new System.Numerics.Vector2(0f, 120f));
        f.Seconds(1);
        f.Input.Up(at + new System.Numerics.Vector2(0f, 120f));
        f.Frame();
        Assert.Equal(held, f.Data.HammerSpeedLevel.Value);
    }

    [Fact]
    public void Ten_levels_show_and_cost_their_summed_price_each_bought_as_a_single_purchase()
    {
        using var f = new ScreensFixture();
        using var hub = new FakeHub();
        var list = f.Main.componentDropListManager;
        var row = f.ComponentRow(ComponentType.GearSpeed);
        int start = f.Data.GearSpeedLevel.Value;
        double ten = 0;
        for (int n = 1; n <= 10; n++) ten += Price(f, false, start + n);

        list.amount!.OnClick();
        Assert.Equal("×10", list.amount.text.Text);
        // Exactly the price is not enough. The caption and the button state are read without
        // running a frame, so they must follow a change of money at once.
        f.Data.Money.Value = ten;
        Assert.Equal(GameController.NumFormat(ten), row.buttonText.Text);
        // As for one level: the button wants more money than the price.
        Assert.False(row.button.Interactable);
        // A direct click on the disabled button must be ignored as well.
        row.button.Click();
        Assert.Equal(start, f.Data.GearSpeedLevel.Value);

        f.Data.Money.Value = ten + Left;
        Assert.True(row.button.Interactable);
        row.button.Click();
        Assert.Equal(start + 10, f.Data.GearSpeedLevel.Value);
        Assert.Equal(Left, f.Data.Money.Value, 6);
        var charges = hub.Of(StatEvent.改变货币数量);
        Assert.Equal(10, charges.Count);
        // The first charge is the price of the next level alone, negative because money leaves. A
        // single charge for the sum would fail here and at the count of ten.
        Assert.Equal("数量=" + StatEvent.Amount(-Price(f, false, start + 1)) + " 类型=升级设备", charges[0]);
        Assert.Equal(10, hub.Of(StatEvent.升级设备).Count);
        // Ten in a row earn the offer of the ninth: shown once the press is over.
        Assert.True(f.UpgradeDialog.Object.ActiveSelf);

        // Three levels from the top, ×10 offers and buys the three.
        int max = f.Config.GetMaxLevelByComponent(ComponentType.GearSpeed);
        // From max - 3 only levels max - 2, max - 1 and max remain, so the sum behind ×10 has
        // three terms.
        f.Data.GearSpeedLevel.Value = max - 3;
        double three = Price(f, false, max - 2) + Price(f, false, max - 1) + Price(f, false, max);
        f.Data.Money.Value = three + Left;
        Assert.Equal(GameController.NumFormat(three), row.buttonText.Text);
        row.button.Click();
        Assert.Equal(max, f.Data.GearSpeedLevel.Value);
        Assert.Equal("max", row.buttonText.Text);

        // A locked vehicle only unlocks, at its unlock price.
        f.Main.carDropListManager.amount!.OnClick();
        var locked = f.CarRow(4);
        Assert.Equal(0, f.Data.Car4Level.Value);
        f.Data.Money.Value = 1e30;
        // ×10 is chosen, yet the price shown is that of level 1 alone, and one click takes the
        // vehicle from level 0 to 1 despite ample money.
        Assert.Equal(GameController.NumFormat(Price(f, true, 1, kind: 4)), locked.buttonText.Text);
        locked.button.Click();
        Assert.Equal(1, f.Data.Car4Level.Value);
    }

    [Fact]
    public void Max_buys_as_many_levels_as_the_money_exceeds_and_the_choice_goes_round()
    {
        using var f = new ScreensFixture();
        var list = f.Main.carDropListManager;
        var row = f.CarRow(1);
        f.Data.Car1Level.Value = 3;
        double four = 0;
        // The vehicle is at level 3, so the money covers levels 4, 5, 6 and 7 and falls short of
        // level 8.
        for (int n = 4; n <= 7; n++) four += Price(f, true, n);
        f.Data.Money.Value = four + Left;
        f.CarList.IsPush = true;
        f.Seconds(DropList.SlideSeconds + 0.2);

        // Each click moves the choice on by one: ×1, ×10, ×max and back to ×1. Two clicks from the
        // start reach ×max.
        list.amount!.OnClick();
        list.amount.OnClick();
        Assert.Equal("×max", list.amount.text.Text);
        Assert.Equal(GameController.NumFormat(four), row.buttonText.Text);
        // This step goes through simulated input instead of a direct call, which also proves that
        // the amount button can be reached on screen.
        f.Tap(f.Main.carDropListManager.Object.Find("Panel/Amount")!);
        Assert.Equal("×1", list.amount.text.Text);
        Assert.Equal(GameController.NumFormat(Price(f, true, 4)), row.buttonText.Text);
        list.amount.OnClick();
        list.amount.OnClick();

        row.button.Click();
        Assert.Equal(7, f.Data.Car1Level.Value);
        Assert.Equal(Left, f.Data.Money.Value, 6);
        // With the money short of even one level, max shows the next level's price, disabled.
        Assert.Equal(GameController.NumFormat(Price(f, true, 8)), row.buttonText.Text);
        Assert.False(row.button.Interactable);
    }

    /// <summary>
    /// The level is the one to be bought, not the one already owned. The kind matters only for
    /// vehicles; components are always priced as GearSpeed.
    /// </summary>
    private static double Price(ScreensFixture f, bool vehicle, int level, int kind = 1) =>
        vehicle ? f.Config.GetCarCostByLevelAndCarIndex(level, kind) : f.Config.GetCostByLevelAndComponent(ComponentType.GearSpeed, level);
}
