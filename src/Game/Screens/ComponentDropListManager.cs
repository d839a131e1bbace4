using System.Globalization;
using Crusher.Framework.Localization;
using Crusher.Game.Simulation.Data;
using Crusher.Game.Simulation.Economy;

namespace Crusher.Game.Screens;

/// <summary>The component list: one row per machine component with its price, its current value and the upgrade button.</summary>
public sealed class ComponentDropListManager : UpgradeList
{
    /// <summary>The rows' components, in row order.</summary>
    public static readonly ComponentType[] RowTypes =
    [
        ComponentType.MadeSpeed, ComponentType.GearCount, ComponentType.GearSpeed, ComponentType.GearRadius,
        ComponentType.HammerHeight, ComponentType.HammerSpeed, ComponentType.DropSpeed,
    ];

    private static readonly string[] Units = ["/s", "", "r/min", "m", "m", "m/s", ""];

    public static string UnitOf(ComponentType type) => Units[Array.IndexOf(RowTypes, type)];

    protected override int RowCount => RowTypes.Length;

    protected override ESInt LevelOf(int row) => Data.GetLevelByComponentType(RowTypes[row]);

    protected override int MaxLevelOf(int row) => Config.GetMaxLevelByComponent(RowTypes[row]);

    protected override bool TryNext(int row, int level, out double price) => Prices.TryNextComponent(Config.Tables, RowTypes[row], level, out price);

    protected override string TitleKey(int row) => "component" + (row + 1);

    protected override string Effect(int row, int level) => EffectAt(Config, RowTypes[row], level);

    /// <summary>What the component does at this level, as its row says it ("1.5m/s").</summary>
    public static string EffectAt(ConfigController config, ComponentType type, int level) =>
        Explain(type, config.GetComponentDataByLevelAndComponent(type, level), UnitOf(type));

    // The tooth count is the pair's: each wheel has half (the left one the odd tooth). The drop speed is a multiple of gravity.
    private static string Explain(ComponentType type, object record, string unit)
    {
        if (type == ComponentType.GearCount && record is ComponentData<int> teeth)
        {
            int left = teeth.Value - teeth.Value / 2, right = teeth.Value / 2;
            return left == right ? $"{left} ×2" : $"{left} + {right}";
        }
        if (type == ComponentType.DropSpeed) return ValueText(record) + LocalizedUtil.ToLocalized(LString.unit_gravity);
        return ValueText(record) + unit;
    }

    private static string ValueText(object record) => record switch
    {
        ComponentData<int> whole => whole.Value.ToString(CultureInfo.InvariantCulture),
        ComponentData<float> part => part.Value.ToString(CultureInfo.InvariantCulture),
        _ => "",
    };
}
