using Crusher.Game.Screens;
using Crusher.Game.Simulation.Data;
using Crusher.Game.Simulation.Economy;

namespace Crusher.Desktop.Autoplay;

/// <summary>One row to press: where it lies, what it buys (a component, or vehicle 1 to 15) and what its button asks.</summary>
public readonly record struct Purchase(DropList List, Item Row, ComponentType Component, int VehicleIndex, double Price)
{
    public bool IsVehicle => VehicleIndex > 0;

    /// <summary>The saved level the purchase raises.</summary>
    public ESInt Level(DataController data) => IsVehicle ? data.GetCarLevelByIndex(VehicleIndex) : data.GetLevelByComponentType(Component);
}

/// <summary>
/// What the bot buys next, read off the two lists as a player reads them (which buttons are lit, what they cost):
/// the next vehicle as soon as it is affordable, otherwise the cheapest affordable upgrade, while keeping
/// most of the money for that vehicle. Prices come from <see cref="Prices"/>, the rule the lists and the balance
/// report use; a row at its top level has no next price and is never chosen.
/// </summary>
public static class ShoppingList
{
    /// <summary>While a vehicle is still locked, an upgrade may take at most this share of the money.</summary>
    public const double ShareWhileSaving = 0.2;

    /// <summary>The purchase to make now, or null. <paramref name="skipVehicle"/> names a vehicle to leave alone (0: none).</summary>
    public static Purchase? Next(Main main, DataController data, ConfigController config, int skipVehicle = 0)
    {
        var carList = main.carDropListManager.GetComponent<DropList>()!;
        var componentList = main.componentDropListManager.GetComponent<DropList>()!;
        double money = data.Money.Value;
        var tables = config.Tables;

        int locked = NextLockedVehicle(data);
        if (locked > 0 && locked != skipVehicle)
        {
            var row = main.carDropListManager.items[locked - 1];
            if (row.button.Interactable && Prices.TryNextCar(tables, locked, 0, out double unlock)) return new Purchase(carList, row, ComponentType.Empty, locked, unlock);
        }

        double budget = locked > 0 ? money * ShareWhileSaving : money;
        Purchase? best = null;
        var componentRows = main.componentDropListManager.items;
        for (int i = 0; i < componentRows.Length; i++)
        {
            var type = ComponentDropListManager.RowTypes[i];
            if (!Offered(componentRows[i]) || !Prices.TryNextComponent(tables, type, data.GetLevelByComponentType(type).Value, out double price)) continue;
            if (price <= budget && (best is null || price < best.Value.Price)) best = new Purchase(componentList, componentRows[i], type, 0, price);
        }
        var carRows = main.carDropListManager.items;
        for (int i = 0; i < carRows.Length; i++)
        {
            int index = i + 1;
            int level = data.GetCarLevelByIndex(index).Value;
            if (level == 0 || !Offered(carRows[i]) || !Prices.TryNextCar(tables, index, level, out double price)) continue;
            if (price <= budget && (best is null || price < best.Value.Price)) best = new Purchase(carList, carRows[i], ComponentType.Empty, index, price);
        }
        return best;
    }

    /// <summary>The lowest vehicle kind not owned yet, or 0 when all are.</summary>
    public static int NextLockedVehicle(DataController data)
    {
        for (int index = 1; index <= DataController.CarKinds; index++)
            if (data.GetCarLevelByIndex(index).Value == 0) return index;
        return 0;
    }

    // A lit upgrade button: the row is owned (not a lock) and its price is covered.
    private static bool Offered(Item row) => row.button.Interactable && row.ButtonIconName == Item.UpgradeIcon;
}
