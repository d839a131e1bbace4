using System.Globalization;
using Crusher.Game.Simulation.Data;

namespace Crusher.Game.Tests.Economy;

/// <summary>Small balance tables for the economy's rules: three levels of everything, two vehicle levels.</summary>
internal static class EconomyTables
{
    /// <summary>Debris value of kind k (1 … 15) at level L: L × k; vehicle price of kind k at level L: 100 × L + k.</summary>
    public static BalanceTables Small()
    {
        string Row(int level, Func<int, double> cell) =>
            "[" + level + "," + string.Join(",", Enumerable.Range(1, 15).Select(k => cell(k).ToString(CultureInfo.InvariantCulture))) + "]";
        string text = $$"""
            {
              "level": { "Values": [
                [1, 0, 0.5, 0, 4, 0, 10, 0, 1.0, 0, 1.2, 0, 2.0, 0, 9.8],
                [2, 50, 0.75, 40, 6, 60, 12, 70, 1.1, 80, 1.3, 90, 2.2, 100, 10.5],
                [3, 150, 1.0, null, 0, 160, 14, 170, 1.2, 180, 1.4, 190, 2.4, 200, 11]
              ] },
              "buffButton": { "Values": [["middle", 1, 2, 3, 4], ["super", 5, 6, 7, 8]] },
              "carCost": { "Values": [{{Row(1, k => 100 + k)}}, {{Row(2, k => 200 + k)}}] },
              "debris": { "Values": [{{Row(1, k => k)}}, {{Row(2, k => 2 * k)}}] },
              "achi": { "Values": [[1, 10, 1, 20, 2, 30, 3, 1e6, 4, 600, 5, 60, 6]] },
              "OffLine": { "Values": [[3600, 1], [7200, 0.5], [86400, 0.1]] },
              "maxLimit": { "Values": [["MadeSpeed", 3], ["GearSpeed", 40], ["HammerSpeed", 5], ["DropSpeed", 30]] }
            }
            """;
        return BalanceTables.Parse(text);
    }

    /// <summary>Vehicle levels given per kind; kinds not named are not owned.</summary>
    public sealed class Levels(params (int Kind, int Level)[] owned) : Crusher.Game.Simulation.Economy.ICarLevels
    {
        public int CarLevel(int kind)
        {
            foreach (var (k, level) in owned)
                if (k == kind) return level;
            return 0;
        }
    }
}
