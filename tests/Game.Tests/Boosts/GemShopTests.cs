/*
 * Checks the gem shop on the running main screen: what its nine rows display, what they charge and
 * grant, and how bought multipliers change income. A test builds a fresh ScreensFixture, writes
 * balances straight into f.Data, then buys through a row's button or through OnClick. The items
 * list counts from 0 while OnClick counts from 1, so items[index - 1] belongs to OnClick(index).
 * Button state and badge are read after f.Frame(), which lets the screen take up changed values.
 * FakeHub ends videos on command and records placements and statistics events.
 */
using System.Numerics;
using Crusher.Framework.Localization;
using Crusher.Game.Screens;
using Crusher.Game.Services;
using Crusher.Game.Simulation;
using Crusher.Game.Tests.Screens;
using Crusher.Game.Simulation.Blocks;
using Crusher.Game.Simulation.Factories;
using Crusher.Game.Simulation.Payout;

namespace Crusher.Game.Tests.Boosts;

public class GemShopTests
{
    private static ShopDropListManager Shop(ScreensFixture f) => f.Main.shopDropListManager;

    private static CashMultiple Badge(ScreensFixture f) => f.Main.Object.Find("CashMultiple")!.GetComponent<CashMultiple>()!;

    [Theory]
    // row, title, explain, button label
    [InlineData(0, "gem", "10", "ad")]
    [InlineData(1, "cash", "hour:2", "ad")]
    [InlineData(2, "cash", "hour:24", "50")]
    [InlineData(3, "cash", "day:3", "125")]
    [InlineData(4, "cash", "day:7", "200")]
    [InlineData(5, "cash_multiple:4", "forever", "450")]
    [InlineData(6, "cash_multiple:8", "forever", "825")]
    [InlineData(7, "cash_multiple:16", "forever", "1450")]
    [InlineData(8, "cash_multiple:32", "forever", "2750")]
    public void Every_row_shows_its_title_explanation_and_price(int row, string title, string explain, string label)
    {
        using var f = new ScreensFixture();
        var item = Shop(f).items[row];
        Assert.Equal(Text(title), item.title.Text);
        Assert.Equal(Text(explain), item.explain.Text);
        // The word "ad" in the table marks a row paid by video, whose button carries a localized
        // text; other labels are bare gem prices and are compared as written.
        Assert.Equal(label == "ad" ? LocalizedUtil.ToLocalized("ad") : label, item.buttonText.Text);
    }

    // "key", "key:argument" or a plain number, as the table rows above write the expected texts.
    private static string Text(string expected)
    {
        var parts = expected.Split(':');
        if (parts.Length == 2) return LocalizedUtil.ToLocalized(parts[0], int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        // A plain number such as "10" is expected unchanged, while "forever" is looked up as a
        // key. "hour:24" has already left above as key "hour" with argument 24.
        return int.TryParse(expected, out _) ? expected : LocalizedUtil.ToLocalized(expected);
    }

    [Theory]
    [InlineData(3, 50, 1, 0)]
    [InlineData(4, 125, 3, 0)]
    [InlineData(5, 200, 7, 0)]
    [InlineData(6, 450, 0, 4)]
    [InlineData(7, 825, 0, 8)]
    [InlineData(8, 1450, 0, 16)]
    [InlineData(9, 2750, 0, 32)]
    public void A_gem_row_sells_at_exactly_its_price_and_not_one_gem_below(int index, int price, int days, int multiple)
    {
        using var f = new ScreensFixture();
        using var hub = new FakeHub();
        // One owned vehicle makes MadeRate positive; with a rate of 0 the cash rows would grant 0
        // and the money check would prove nothing.
        f.Data.Car1Level.Value = 1;
        var item = Shop(f).items[index - 1];
        double rate = GameController.Ins.MadeRate;
        Assert.True(rate > 0);
        f.Data.Money.Value = 0;

        f.Data.Gem.Value = price - 1;
        f.Frame();
        Assert.False(item.button.Interactable);
        // Calls the handler directly, past the disabled button, to show that the purchase itself
        // also refuses when one gem is missing.
        Shop(f).OnClick(index);
        Assert.Equal(price - 1, f.Data.Gem.Value);
        Assert.Equal(0, f.Data.Money.Value);
        Assert.Equal(0, f.Data.MultipleCash.Value);

        f.Data.Gem.Value = price;
        f.Frame();
        Assert.True(item.button.Interactable);
        item.button.Click();
        Assert.Equal(0, f.Data.Gem.Value);
        // For a multiplier row days is 0, so this expects no money; for the 3-day row it expects
        // rate * 259200.
        Assert.Equal(rate * days * 24 * 3600, f.Data.Money.Value, 6);
        Assert.Equal(multiple, f.Data.MultipleCash.Value);
        // The list must hold exactly one entry, so the refused attempt above must not have
        // reported a gem change either.
        Assert.Equal([$"数量=-{price} 类型={(days > 0 ? "实时现金" : "现金翻倍")}"], hub.Of(StatEvent.改变钻石数量));
    }

    [Fact]
    public void Instant_cash_with_no_vehicle_takes_the_gems_and_adds_nothing()
    {
        using var f = new ScreensFixture();
        f.Data.Gem.Value = 50;
        double money = f.Data.Money.Value;
        // Index 3 is the one-day cash row at 50 gems. Without a vehicle the production is 0, so
        // the sale goes through and grants 0.
        Shop(f).OnClick(3);
        Assert.Equal(0, f.Data.Gem.Value);
        Assert.Equal(money, f.Data.Money.Value);
    }

    [Theory]
    [InlineData(1, "FreeGem")]
    [InlineData(2, "Cash")]
    public void The_video_rows_pay_only_for_a_finished_video(int index, string placement)
    {
        using var f = new ScreensFixture();
        using var hub = new FakeHub();
        f.Data.Car1Level.Value = 1;
        double rate = GameController.Ins.MadeRate;
        f.Data.Money.Value = 0;
        f.Frame();
        var button = Shop(f).items[index - 1].button;
        Assert.True(button.Interactable);

        button.Click();
        // The first video ends unfinished. The same button must then start a second one, which is
        // why two placements but only one usage event are expected below.
        hub.Finish(false);
        Assert.Equal(0, f.Data.Gem.Value);
        Assert.Equal(0, f.Data.Money.Value);

        button.Click();
        hub.Finish(true);
        Assert.Equal([placement, placement], hub.Placements);
        Assert.Equal(index == 1 ? 10 : 0, f.Data.Gem.Value);
        // The cash row grants two hours of production: 2 * rate * 3600.
        Assert.Equal(index == 2 ? 2 * rate * 3600 : 0, f.Data.Money.Value, 6);
        Assert.Equal([index == 1 ? "类型=免费宝石" : "类型=实时现金"], hub.Of(StatEvent.使用激励广告));

        hub.Ready = false;
        f.Frame();
        Assert.False(button.Interactable);
    }

    [Fact]
    public void The_multipliers_add_up_on_the_badge_and_in_what_the_collector_pays()
    {
        using var f = new ScreensFixture();
        f.Data.Car1Level.Value = 1;
        Assert.False(Badge(f).GetComponent<Crusher.Engine.UI.Canvas>()!.Enabled);
        // Measured while MultipleCash is 0, which pays as a factor of one. The later checks are
        // ratios to this amount.
        double single = PayOne(f);

        f.Data.Gem.Value = 450 + 825;
        Shop(f).OnClick(6);
        Shop(f).OnClick(7);
        Assert.Equal(12, f.Data.MultipleCash.Value);
        // Owned multipliers are summed, not multiplied: 4 + 8 gives 12, not 32. The sum also
        // replaces the initial factor of one rather than adding to it, so the pay is 12 times, not
        // 13 times, the single amount.
        Assert.Equal(12 * single, PayOne(f), 9);

        f.Data.Gem.Value = 1450 + 2750;
        Shop(f).OnClick(8);
        Shop(f).OnClick(9);
        f.Frame();
        // 12 + 16 + 32 = 60.
        Assert.Equal(60, f.Data.MultipleCash.Value);
        Assert.True(Badge(f).GetComponent<Crusher.Engine.UI.Canvas>()!.Enabled);
        Assert.Equal("X60", Badge(f).text.Text);
        Assert.Equal(60 * single, PayOne(f), 9);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(-1)]
    public void An_index_outside_the_rows_buys_nothing(int index)
    {
        using var f = new ScreensFixture();
        // Enough gems for the dearest row, so an unchanged balance means the index was rejected
        // and not the price. Valid indexes are 1 to 9.
        f.Data.Gem.Value = 10000;
        Shop(f).OnClick(index);
        Assert.Equal(10000, f.Data.Gem.Value);
        Assert.Equal(0, f.Data.MultipleCash.Value);
    }

    [Fact]
    public void The_shop_is_a_third_list_and_opening_any_list_closes_the_others()
    {
        using var f = new ScreensFixture();
        var shop = Shop(f).GetComponent<DropList>()!;
        f.Tap(shop.pushButton.Object);
        Assert.True(shop.IsPush);
        f.Tap(f.CarList.pushButton.Object);
        Assert.True(f.CarList.IsPush);
        // Checked in both directions, because the shop has to close for another list and also
        // close another list when it opens.
        Assert.False(shop.IsPush);
        f.Tap(shop.pushButton.Object);
        Assert.True(shop.IsPush);
        Assert.False(f.CarList.IsPush);
        f.Tap(f.ComponentList.pushButton.Object);
        Assert.False(shop.IsPush);
    }

    /// <summary>What one bicycle block pays into the pool through the collector.</summary>
    private static double PayOne(ScreensFixture f)
    {
        var factory = Factorys.Ins.GetFactory(1);
        var block = ObjectPool.Instance.Alloc(factory.ProPre, new Vector2(0f, 0f), factory.Object).GetComponent<Block>()!;
        block.Clear();
        // Set after Clear, so that the block is at level 1 when it is paid and the results of
        // separate calls can be compared.
        block.Level = 1;
        double before = f.Data.MoneyPool.Value;
        Collector.Ins.Pay(block);
        // The pool keeps growing between calls, so only the difference is this block's pay.
        return f.Data.MoneyPool.Value - before;
    }
}
