/*
 * Keeps the component rows in step with the player's money and the component levels. OnCreate
 * subscribes to the money and to the level of each type in RowTypes, every change redraws all rows
 * through UpdateItems, and OnDestroy takes the same handlers off again. OnFrame touches only the
 * red dot, which it works out from the rows' buttons. The row index ties everything together:
 * items, RowTypes, Units and the title keys must keep one order.
 */
using System.Globalization;
using Crusher.Engine.Core;
using Crusher.Game.Framework.Localization;
using Crusher.Game.Simulation;
using Crusher.Game.Simulation.Data;
using Crusher.Game.Simulation.Economy;

namespace Crusher.Game.Screens;

/// <summary>The component list: one row per machine component with its price, its current value and the upgrade button.</summary>
public sealed class ComponentDropListManager : SceneComponent
{
    /// <summary>The rows' components, in row order.</summary>
    public static readonly ComponentType[] RowTypes =
    [
        ComponentType.MadeSpeed, ComponentType.GearCount, ComponentType.GearSpeed, ComponentType.GearRadius,
        ComponentType.HammerHeight, ComponentType.HammerSpeed, ComponentType.DropSpeed,
    ];

    /// <summary>
    /// Parallel to RowTypes. The last entry is empty because Explain appends a localized gravity
    /// unit to the drop speed instead.
    /// </summary>
    private static readonly string[] Units = ["/s", "", "r/min", "m", "m", "m/s", ""];

    /// <summary>
    /// In RowTypes order and no longer than it, since UpdateItems uses the same index for both
    /// arrays.
    /// </summary>
    public Item[] items = [];
    public SceneObject redPoint = null!;

    private DataController _data = null!;
    private ConfigController _config = null!;

    /// <summary>
    /// Only for types in RowTypes: for another type IndexOf gives -1 and the array access throws.
    /// </summary>
    public static string UnitOf(ComponentType type) => Units[Array.IndexOf(RowTypes, type)];

    protected override void OnCreate()
    {
        _data = DataController.Ins;
        _config = ConfigController.Ins;
        _data.Money.OnValueChange += OnChange;
        // Levels are ints and money is a double, so the event's type picks one of the two OnChange
        // overloads.
        foreach (var type in RowTypes) _data.GetLevelByComponentType(type).OnValueChange += OnChange;
    }

    protected override void OnDestroy()
    {
        _data.Money.OnValueChange -= OnChange;
        foreach (var type in RowTypes) _data.GetLevelByComponentType(type).OnValueChange -= OnChange;
    }

    protected override void OnStart()
    {
        UpdateItems();
        WriteTitles();
    }

    /// <summary>The rows' titles in the current language.</summary>
    public void WriteTitles()
    {
        // The keys count from one: row 0 takes "component1".
        for (int i = 0; i < items.Length; i++) items[i].title.Text = LocalizedUtil.ToLocalized("component" + (i + 1));
    }

    protected override void OnFrame() => RedPoints.Show(redPoint, items);

    private void OnChange(double old, double value) => UpdateItems();

    private void OnChange(int old, int value) => UpdateItems();

    public void UpdateItems()
    {
        for (int i = 0; i < items.Length; i++) UpdateItem(items[i], RowTypes[i], Units[i]);
    }

    /// <summary>
    /// A row has three states: level 0 offers the unlock, a level with a next price offers the
    /// upgrade, and a level without one shows "max" and offers nothing.
    /// </summary>
    private void UpdateItem(Item item, ComponentType type, string unit)
    {
        int level = _data.GetLevelByComponentType(type).Value;
        int max = _config.GetMaxLevelByComponent(type);
        double money = _data.Money.Value;
        item.SetLevel(level, max);
        if (level == 0)
        {
            item.SetButtonIcon(Item.LockIcon);
            // Asked from level 0, the next price is the price of unlocking.
            Prices.TryNextComponent(_config.Tables, type, 0, out double unlock);
            item.SetOffer(Affordable.Offered(unlock, money));
            item.buttonText.Text = GameController.NumFormat(unlock);
            item.explain.Text = "";
            return;
        }
        item.SetButtonIcon(Item.UpgradeIcon);
        if (Prices.TryNextComponent(_config.Tables, type, level, out double price))
        {
            item.SetOffer(Affordable.Offered(price, money));
            item.buttonText.Text = GameController.NumFormat(price);
        }
        else
        {
            item.SetOffer(false);
            item.buttonText.Text = "max";
        }
        item.explain.Text = Explain(type, _config.GetComponentDataByLevelAndComponent(type, level), unit);
    }

    /// <summary>What the component does at this level, as its row says it ("1.5m/s").</summary>
    public static string EffectAt(ConfigController config, ComponentType type, int level) =>
        Explain(type, config.GetComponentDataByLevelAndComponent(type, level), UnitOf(type));

    // The tooth count is the pair's: each wheel has half (the left one the odd tooth). The drop speed is a multiple of gravity.
    private static string Explain(ComponentType type, object record, string unit)
    {
        if (type == ComponentType.GearCount && record is ComponentData<int> teeth)
        {
            // Integer division rounds the right wheel down: 7 teeth give 4 and 3, shown as "4 +
            // 3", while 8 give "4 ×2".
            int left = teeth.Value - teeth.Value / 2, right = teeth.Value / 2;
            return left == right ? $"{left} ×2" : $"{left} + {right}";
        }
        if (type == ComponentType.DropSpeed) return ValueText(record) + LocalizedUtil.ToLocalized(LString.unit_gravity);
        return ValueText(record) + unit;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point the same in all languages. A record of another
    /// type gives no number, which leaves just the unit.
    /// </summary>
    private static string ValueText(object record) => record switch
    {
        ComponentData<int> whole => whole.Value.ToString(CultureInfo.InvariantCulture),
        ComponentData<float> part => part.Value.ToString(CultureInfo.InvariantCulture),
        _ => "",
    };
}
