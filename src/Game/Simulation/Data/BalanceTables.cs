/*
 * Turns the balance configuration text into lookup tables and answers cost, value and limit
 * queries by component, level or car index. Parse runs the private constructor, which parses the
 * JSON once and then lets each Read method fill its own fields through Rows, so a caller gets an
 * instance only after all the tables were read. Levels are dictionary keys, while car indexes
 * count from 1 and are shifted to list positions. The gear count has an int map of its own, so
 * lookups split it off before FloatMap serves the other six components.
 */
using Crusher.Engine.Core;
using Crusher.Framework.Json;

namespace Crusher.Game.Simulation.Data;

/// <summary>
/// The balance tables read from the configuration text: plain data, no stage needed. The game's
/// <see cref="ConfigController"/> holds one; the economy rules and the balance simulator read them directly.
/// </summary>
public sealed class BalanceTables
{
    private readonly JObject _jConfig;

    /// <summary>
    /// Each holds the level of the last row whose cost cell was filled, not the largest level seen,
    /// so the rows have to ascend. It stays 0 when a component has no filled row.
    /// </summary>
    public int MaxMadeSpeedLevel, MaxGearCountLevel, MaxGearSpeedLevel, MaxGearRadiusLevel,
        MaxHammerHeightLevel, MaxHammerSpeedLevel, MaxDropSpeedLevel;

    public Dictionary<int, ComponentData<float>> LevelMadeSpeedDataMap = null!;
    public Dictionary<int, ComponentData<int>> LevelGearCountDataMap = null!;
    public Dictionary<int, ComponentData<float>> LevelGearSpeedDataMap = null!;
    public Dictionary<int, ComponentData<float>> LevelGearRadiusDataMap = null!;
    public Dictionary<int, ComponentData<float>> LevelHammerHeightDataMap = null!;
    public Dictionary<int, ComponentData<float>> LevelHammerSpeedDataMap = null!;
    public Dictionary<int, ComponentData<float>> LevelDropSpeedDataMap = null!;

    public BuffButtonData MiddleBuff, SuperBuff;

    public int MaxCarLevel;
    public Dictionary<int, List<double>> CarCost = null!;
    public Dictionary<int, List<double>> DebrisValue = null!;

    public Dictionary<int, AchievementData> LevelAchievementMap = null!;
    public int MaxAchievementLevel;

    public SortedDictionary<int, float> HourRewardTimeMap = null!;
    public Dictionary<ComponentType, float> MaxSpeedLimitMap = null!;

    private BalanceTables(string text)
    {
        _jConfig = JObject.Parse(text) ?? throw new JsonException("the configuration text is not a JSON object");
        ReadLevel();
        ReadBuffButton();
        ReadCarCost();
        ReadDebris();
        ReadAchievement();
        ReadOffLine();
        ReadMaxLimit();
    }

    /// <summary>Reads the tables in a fixed order; a missing table, a wrong cell or a level given twice fails with the map's or the JSON model's error.</summary>
    public static BalanceTables Parse(string text) => new(text);

    public int GetMaxLevelByComponent(ComponentType type) => type switch
    {
        ComponentType.MadeSpeed => MaxMadeSpeedLevel,
        ComponentType.GearCount => MaxGearCountLevel,
        ComponentType.GearSpeed => MaxGearSpeedLevel,
        ComponentType.GearRadius => MaxGearRadiusLevel,
        ComponentType.HammerHeight => MaxHammerHeightLevel,
        ComponentType.HammerSpeed => MaxHammerSpeedLevel,
        ComponentType.DropSpeed => MaxDropSpeedLevel,
        _ => throw InvalidType(),
    };

    /// <summary>
    /// The gear count must be split off first, because FloatMap has no case for it and throws. An
    /// unknown type ends in an ArgumentException, a level without a record in a
    /// KeyNotFoundException.
    /// </summary>
    public double GetCostByLevelAndComponent(ComponentType type, int level) =>
        type == ComponentType.GearCount ? LevelGearCountDataMap[level].Cost : FloatMap(type)[level].Cost;

    /// <summary>The whole record of a level: <see cref="ComponentData{T}"/> of int for the gear count, of float otherwise.</summary>
    public object GetComponentDataByLevelAndComponent(ComponentType type, int level) =>
        type == ComponentType.GearCount ? LevelGearCountDataMap[level] : FloatMap(type)[level];

    /// <summary>The value of a level as a float, whichever the component's value type.</summary>
    public float GetValueByLevelAndComponent(ComponentType type, int level) =>
        type == ComponentType.GearCount ? LevelGearCountDataMap[level].Value : FloatMap(type)[level].Value;

    /// <summary>
    /// The index counts from 1: index 3 reads list position 2, which came from cell 3 of the
    /// level's row. Index 0 becomes -1 and throws ArgumentOutOfRangeException.
    /// </summary>
    public double GetCarCostByLevelAndCarIndex(int level, int index) => CarCost[level][index - 1];

    public double GetDebrisValueByLevelAndCarIndex(int level, int index)
    {
        // A missing level or an index outside the row is logged with both numbers and then
        // rethrown with its stack trace kept, so the caller still sees the failure.
        try
        {
            return DebrisValue[level][index - 1];
        }
        catch (Exception e) when (e is KeyNotFoundException or ArgumentOutOfRangeException)
        {
            Log.Error(string.Format("level: {0} index: {1}", level, index));
            Log.Error(e.ToString());
            throw;
        }
    }

    private Dictionary<int, ComponentData<float>> FloatMap(ComponentType type) => type switch
    {
        ComponentType.MadeSpeed => LevelMadeSpeedDataMap,
        ComponentType.GearSpeed => LevelGearSpeedDataMap,
        ComponentType.GearRadius => LevelGearRadiusDataMap,
        ComponentType.HammerHeight => LevelHammerHeightDataMap,
        ComponentType.HammerSpeed => LevelHammerSpeedDataMap,
        ComponentType.DropSpeed => LevelDropSpeedDataMap,
        _ => throw InvalidType(),
    };

    private static ArgumentException InvalidType() => new("不合法的类型");

    /// <summary>
    /// A table is an object whose rows sit in an array under "Values". The readers address cells by
    /// position, so moving a column in the data changes what they read.
    /// </summary>
    private JArray Rows(string table) => _jConfig[table]["Values"].AsArray();

    private void ReadLevel()
    {
        LevelMadeSpeedDataMap = [];
        LevelGearCountDataMap = [];
        LevelGearSpeedDataMap = [];
        LevelGearRadiusDataMap = [];
        LevelHammerHeightDataMap = [];
        LevelHammerSpeedDataMap = [];
        LevelDropSpeedDataMap = [];
        foreach (var row in Rows("level"))
        {
            // Cell 0 is the level; seven pairs of cost and value follow, starting at cells 1, 3, 5
            // and so on up to 13. Each pair is skipped on its own, so components may end at
            // different levels.
            int level = row[0].AsInt();
            ReadFloat(row, 1, level, LevelMadeSpeedDataMap, ref MaxMadeSpeedLevel);
            // Follows the same null rule as ReadFloat, which cannot take this pair because the map
            // holds int values.
            if (!row[3].IsNull)
            {
                LevelGearCountDataMap.Add(level, new ComponentData<int>(level, row[3].AsDouble(), row[4].AsInt()));
                MaxGearCountLevel = level;
            }
            ReadFloat(row, 5, level, LevelGearSpeedDataMap, ref MaxGearSpeedLevel);
            ReadFloat(row, 7, level, LevelGearRadiusDataMap, ref MaxGearRadiusLevel);
            ReadFloat(row, 9, level, LevelHammerHeightDataMap, ref MaxHammerHeightLevel);
            ReadFloat(row, 11, level, LevelHammerSpeedDataMap, ref MaxHammerSpeedLevel);
            ReadFloat(row, 13, level, LevelDropSpeedDataMap, ref MaxDropSpeedLevel);
        }
    }

    /// <summary>A null cost cell means the component has no such level; its value cell is then not read.</summary>
    private static void ReadFloat(JToken row, int costCell, int level, Dictionary<int, ComponentData<float>> map, ref int maxLevel)
    {
        if (row[costCell].IsNull) return;
        map.Add(level, new ComponentData<float>(level, row[costCell].AsDouble(), row[costCell + 1].AsFloat()));
        // With rows for levels 1, 2 and 3 and a cost only in the first two, row 3 returns above
        // and the maximum stays 2.
        maxLevel = level;
    }

    private void ReadBuffButton()
    {
        // Position decides which buff a row fills, and cell 0 of the row is not read.
        var rows = Rows("buffButton");
        MiddleBuff = ReadBuff(rows[0]);
        SuperBuff = ReadBuff(rows[1]);
    }

    private static BuffButtonData ReadBuff(JToken row) =>
        new(row[1].AsFloat(), row[2].AsFloat(), row[3].AsFloat(), row[4].AsFloat());

    private void ReadCarCost()
    {
        CarCost = [];
        // Each row overwrites MaxCarLevel, so it ends as the level of the last carCost row; the
        // debris rows leave it alone.
        foreach (var row in Rows("carCost")) MaxCarLevel = ReadPriceRow(row, CarCost);
    }

    private void ReadDebris()
    {
        DebrisValue = [];
        foreach (var row in Rows("debris")) ReadPriceRow(row, DebrisValue);
    }

    private static int ReadPriceRow(JToken row, Dictionary<int, List<double>> map)
    {
        int level = row[0].AsInt();
        // The first cell is the level and not a price, hence one entry fewer than cells: a row [4,
        // 10, 20] stores {10, 20} under 4 and returns 4.
        var list = new List<double>(row.Count - 1);
        map.Add(level, list);
        for (int i = 1; i < row.Count; i++) list.Add(row[i].AsDouble());
        return level;
    }

    private void ReadAchievement()
    {
        LevelAchievementMap = [];
        foreach (var row in Rows("achi"))
        {
            int level = row[0].AsInt();
            MaxAchievementLevel = level;
            LevelAchievementMap.Add(level, new AchievementData(
                row[1].AsInt(), row[2].AsInt(),
                row[3].AsInt(), row[4].AsInt(),
                row[5].AsInt(), row[6].AsInt(),
                row[7].AsDouble(), row[8].AsInt(),
                row[9].AsFloat(), row[10].AsInt(),
                row[11].AsFloat(), row[12].AsInt()));
        }
    }

    private void ReadOffLine()
    {
        HourRewardTimeMap = [];
        // The sorted map enumerates its keys in ascending order whatever the row order; a key
        // given twice makes Add throw.
        foreach (var row in Rows("OffLine")) HourRewardTimeMap.Add(row[0].AsInt(), row[1].AsFloat());
    }

    private void ReadMaxLimit()
    {
        // Row order alone assigns the limits, since cell 0 is not checked. Only these four
        // components get one, so indexing the map with another type throws KeyNotFoundException.
        var rows = Rows("maxLimit");
        MaxSpeedLimitMap = new Dictionary<ComponentType, float>
        {
            [ComponentType.MadeSpeed] = rows[0][1].AsFloat(),
            [ComponentType.GearSpeed] = rows[1][1].AsFloat(),
            [ComponentType.HammerSpeed] = rows[2][1].AsFloat(),
            [ComponentType.DropSpeed] = rows[3][1].AsFloat(),
        };
    }
}
