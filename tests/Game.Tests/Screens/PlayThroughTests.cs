/*
 * Plays from an empty store to vehicle 3 through the screen's own buttons, which shows that the
 * economy can be progressed through. Each round advances 5 s, collects the pool and then buys for
 * as long as NextPurchase offers a row; Price supplies the costs it compares, and Buy does the
 * clicking. The loop ends at vehicle 3 or after 40 game minutes, and the level check after it
 * tells the two apart.
 */
using Crusher.Engine.UI;
using Crusher.Game.Screens;
using Xunit.Abstractions;

namespace Crusher.Game.Tests.Screens;

public class PlayThroughTests(ITestOutputHelper output)
{
    private const double StepSeconds = 5;
    private const double MaxMinutes = 40;

    [Fact]
    public void From_an_empty_store_collecting_and_buying_through_the_buttons_unlocks_vehicle_3()
    {
        using var f = new ScreensFixture(finishTutorial: false);
        Assert.Equal(0, f.Data.Car1Level.Value);
        Assert.Equal(200, f.Data.Money.Value);

        // The first vehicle is bought with the starting money through the vehicle list.
        Buy(f, f.CarList, f.CarRow(1).button);
        Assert.Equal(1, f.Data.Car1Level.Value);

        double time = 0;
        int bought = 1;
        while (f.Data.Car3Level.Value == 0 && time < MaxMinutes * 60)
        {
            f.Seconds(StepSeconds);
            time += StepSeconds;
            // A smaller pool cannot be collected: the dialog would stay open and the check below
            // would fail.
            if (f.Data.MoneyPool.Value >= 0.01)
            {
                f.ButtonAt("TopBar/Pool").Click();
                f.ButtonAt("MoneyDialog/Panel/Collect").Click();
                Assert.False(f.MoneyDialog.Object.ActiveSelf);
            }
            // A null result does not match the pattern and ends the loop; it cannot spin on one
            // row for free, as Buy requires the money to drop.
            while (NextPurchase(f) is var (list, button))
            {
                Buy(f, list, button);
                bought++;
            }
        }
        output.WriteLine($"vehicle 3 after {time:0} s of play, {bought} purchases, {f.Data.CollectCount.Value} collections");
        Assert.Equal(1, f.Data.Car3Level.Value);
        Assert.True(f.Data.Car2Level.Value >= 1);
        Assert.True(f.Data.Money.Value >= 0);
    }

    // Save for the next vehicle; meanwhile buy a component or vehicle level costing under a fifth of the money.
    private static (DropList, Button)? NextPurchase(ScreensFixture f)
    {
        // An owned vehicle is passed over, a pressable one is chosen at once, and the first one
        // out of reach ends the search, so vehicle 3 never comes before 2.
        for (int index = 2; index <= 3; index++)
        {
            var row = f.CarRow(index);
            if (f.Data.GetCarLevelByIndex(index).Value > 0) continue;
            if (row.button.Interactable) return (f.CarList, row.button);
            break;
        }
        Button? cheapest = null;
        DropList? where = null;
        // Serves as both cap and running minimum: with 1,000 in hand only prices under 200
        // qualify, and the lowest wins. On equal prices the earlier row stays.
        double best = f.Data.Money.Value / 5;
        foreach (var (list, items) in new[] { (f.ComponentList, f.Main.componentDropListManager.items), (f.CarList, f.Main.carDropListManager.items) })
        {
            foreach (var item in items)
            {
                if (!item.button.Interactable || item.ButtonIconName != Item.UpgradeIcon) continue;
                double price = Price(f, item);
                if (price < best)
                {
                    best = price;
                    cheapest = item.button;
                    where = list;
                }
            }
        }
        return cheapest is null ? null : (where!, cheapest);
    }

    private static double Price(ScreensFixture f, Item item)
    {
        // A result of -1 means the item is a vehicle row. Component rows share their positions
        // with RowTypes, and the price is that of the next level.
        int row = Array.IndexOf(f.Main.componentDropListManager.items, item);
        if (row >= 0)
        {
            var type = ComponentDropListManager.RowTypes[row];
            return f.Config.GetCostByLevelAndComponent(type, f.Data.GetLevelByComponentType(type).Value + 1);
        }
        int index = Array.IndexOf(f.Main.carDropListManager.items, item) + 1;
        return f.Config.GetCarCostByLevelAndCarIndex(f.Data.GetCarLevelByIndex(index).Value + 1, index);
    }

    // Opens the list with its button, presses the row, closes an offer that popped up and the list again.
    private static void Buy(ScreensFixture f, DropList list, Button row)
    {
        list.pushButton.Click();
        f.Seconds(0.5);
        // Read after the wait and right before the click, so that income during the half second
        // cannot hide the charge.
        double before = f.Data.Money.Value;
        row.Click();
        Assert.True(f.Data.Money.Value < before, "a purchase charged nothing");
        if (f.UpgradeDialog.Object.ActiveSelf) f.ButtonAt("UpgradeDialog/Panel/Close").Click();
        list.pullButton.Click();
        f.Seconds(0.5);
    }
}
