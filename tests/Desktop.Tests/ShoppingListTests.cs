using Crusher.Desktop.Autoplay;
using Crusher.Engine.Core;
using Crusher.Engine.Hosting;
using Crusher.Engine.Storage;
using Crusher.Game;
using Crusher.Framework.Prefs;
using Crusher.Framework.UI;
using Crusher.Game.Screens;
using Crusher.Game.Simulation.Data;
using Crusher.Game.Simulation.Economy;

namespace Crusher.Desktop.Tests;

public sealed class ShoppingListTests : IDisposable
{
    private readonly Stage _stage;
    private readonly HeadlessHost _host;

    public ShoppingListTests()
    {
        _stage = new Stage { RethrowCallbackErrors = true };
        PrefsAES.Store = new MemoryPreferences();
        PrefsAES.SetBool("finish_tutorial", true);
        PrefsAES.SetBool("finish_tutorial2", true);
        _stage.LoadScene(MenuScene.Name, MenuScene.Builder(new StartOptions()));
        _host = new HeadlessHost(_stage);
        _host.RunFrames(2);
    }

    public void Dispose() => _stage.LoadScene("empty");

    private static DataController Data => DataController.Ins!;
    private static BalanceTables Tables => ConfigController.Ins!.Tables;
    private Main Main => _stage.Find(UIRoot.Name)!.GetComponentInChildren<Main>()!;

    private Purchase? Next()
    {
        // The rows relight on the next frame.
        _host.RunFrames(2);
        return ShoppingList.Next(Main, Data, ConfigController.Ins!);
    }

    [Fact]
    public void The_next_kind_is_bought_at_its_unlock_price_and_otherwise_the_cheapest_level_below_the_top()
    {
        Data.Money.Value = 1e15;
        var unlock = Next();
        int locked = ShoppingList.NextLockedVehicle(Data);
        Assert.True(locked > 0);
        Assert.True(Prices.TryNextCar(Tables, locked, 0, out double unlockPrice));
        Assert.Equal((locked, unlockPrice), (unlock!.Value.VehicleIndex, unlock.Value.Price));

        // Every kind owned, every component and kind 1 at the top: kind 1 has no next price and is passed over,
        // though nothing is cheaper; the rest is the cheapest next level at the price the rule gives.
        for (int kind = 1; kind <= DataController.CarKinds; kind++) Data.GetCarLevelByIndex(kind).Value = kind == 1 ? Tables.MaxCarLevel : 1;
        for (var type = ComponentType.MadeSpeed; type <= ComponentType.DropSpeed; type++)
            Data.GetLevelByComponentType(type).Value = Tables.GetMaxLevelByComponent(type);
        var level = Next();
        Assert.NotNull(level);
        Assert.True(level.Value.IsVehicle);
        Assert.Equal(2, level.Value.VehicleIndex);
        Assert.True(Prices.TryNextCar(Tables, 2, 1, out double price));
        Assert.Equal(price, level.Value.Price);

        // All at the top: nothing left to buy.
        for (int kind = 1; kind <= DataController.CarKinds; kind++) Data.GetCarLevelByIndex(kind).Value = Tables.MaxCarLevel;
        Assert.Null(Next());
    }
}
