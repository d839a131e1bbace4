/*
 * Feeds ConfigController small hand-written JSON tables and checks how it reads them: by position,
 * with missing costs skipped, and with broken tables stopping the creation. Create builds the
 * component with the given text, and the tests then query the maps and lookup methods. The sample
 * data is irregular on purpose, with rows out of order, null costs and misleading labels, so
 * changing a row can alter what several tests prove.
 */
using Crusher.Engine.Core;
using Crusher.Framework.Json;
using Crusher.Game.Simulation.Data;

namespace Crusher.Game.Tests.Data;

public class ConfigControllerTests
{
    // Level 2 has no gear-count cost; car rows run 1, 5, 3; maxLimit labels lie about their rows.
    private const string Small = """
        {
          "level": { "Values": [
            [1, 0, 0.5, 0, 4, 0, 10, 0, 1.0, 0, 1.2, 0, 2.0, 0, 9.8],
            [2, 50, 0.6, null, "ignored", 60, 12, 70, 1.1, 80, 1.3, 90, 2.2, 100, 10.5],
            [3, 150, 0.7, 120, 6, 160, 14, null, 0, 180, 1.4, 190, 2.4, 200, 11]
          ] },
          "buffButton": { "Values": [["middle", 1, 2, 3, 4], ["super", 5, 6, 7, 8]] },
          "carCost": { "Values": [[1, 100, 1000], [5, 500, 5000, 50000], [3, 300, 3000]] },
          "debris": { "Values": [[1, 1.5, 15], [2, 3, 30]] },
          "achi": { "Values": [[1, 10, 1, 20, 2, 30, 3, 1e6, 4, 600.5, 5, 60.25, 6]] },
          "OffLine": { "Values": [[24, 0.1], [1, 1], [8, 0.5]] },
          "maxLimit": { "Values": [["DropSpeed", 3], ["MadeSpeed", 40], ["GearSpeed", 5], ["HammerSpeed", 30]] }
        }
        """;

    /// <summary>
    /// The object starts inactive so that the text is set before the component wakes and parses it.
    /// SetActive then triggers the parsing, and rethrowing lets a parse error reach the caller,
    /// which the test of broken tables depends on.
    /// </summary>
    private static ConfigController Create(string text)
    {
        var stage = new Stage { RethrowCallbackErrors = true };
        var obj = new SceneObject(stage, "ConfigController", active: false);
        obj.AddComponent<ConfigController>().config = text;
        obj.SetActive(true);
        return obj.GetComponent<ConfigController>()!;
    }

    [Fact]
    public void Level_rows_with_a_null_cost_skip_only_that_component()
    {
        var c = Create(Small);
        Assert.Equal(3, c.MaxMadeSpeedLevel);
        // After the level, a row holds pairs of cost and value, one for each component. Gear count
        // has a hole at level 2 but still reaches 3, so the maximum is no count of records. Gear
        // radius ends at 2 because its cost in row 3 is null.
        Assert.Equal(3, c.MaxGearCountLevel);
        Assert.Equal(2, c.MaxGearRadiusLevel);
        // The value beside the null cost is the text "ignored", so this also shows that the value
        // of a skipped pair is not read as a number.
        Assert.False(c.LevelGearCountDataMap.ContainsKey(2));
        Assert.Equal(new ComponentData<int>(3, 120, 6), c.LevelGearCountDataMap[3]);
        Assert.Equal(new ComponentData<float>(2, 60, 12f), c.LevelGearSpeedDataMap[2]);
        Assert.Equal(150, c.GetCostByLevelAndComponent(ComponentType.MadeSpeed, 3));
        Assert.Equal(11f, c.GetValueByLevelAndComponent(ComponentType.DropSpeed, 3));
        Assert.Equal(new ComponentData<int>(1, 0, 4), c.GetComponentDataByLevelAndComponent(ComponentType.GearCount, 1));
        // A skipped level is absent from the map, so asking for it throws and doesn't fall back to
        // a neighbouring level.
        Assert.Throws<KeyNotFoundException>(() => c.GetCostByLevelAndComponent(ComponentType.GearCount, 2));
    }

    [Fact]
    public void Other_tables_are_read_by_position()
    {
        var c = Create(Small);
        Assert.Equal(new BuffButtonData(1, 2, 3, 4), c.MiddleBuff);
        Assert.Equal(new BuffButtonData(5, 6, 7, 8), c.SuperBuff);
        // The maximum is 3 although a row labelled 5 exists. That row can still be looked up by
        // its label, as the price of 50000 shows.
        Assert.Equal(3, c.MaxCarLevel);
        Assert.Equal(100, c.GetCarCostByLevelAndCarIndex(1, 1));
        // The kind index counts from 1: index 3 is the third price after the level label.
        Assert.Equal(50000, c.GetCarCostByLevelAndCarIndex(5, 3));
        Assert.Equal(30, c.GetDebrisValueByLevelAndCarIndex(2, 2));
        Assert.Equal(1, c.MaxAchievementLevel);
        Assert.Equal(new AchievementData(10, 1, 20, 2, 30, 3, 1e6, 4, 600.5f, 5, 60.25f, 6), c.LevelAchievementMap[1]);
        // The rows come as 24, 1, 8 and the keys are read back in ascending order.
        Assert.Equal([1, 8, 24], c.HourRewardTimeMap.Keys);
        // The first row is labelled DropSpeed, yet its 3 lands on MadeSpeed: the row's place
        // decides and the label is not consulted. In the same way the fourth row gives DropSpeed
        // its 30.
        Assert.Equal(3f, c.MaxSpeedLimitMap[ComponentType.MadeSpeed]);
        Assert.Equal(40f, c.MaxSpeedLimitMap[ComponentType.GearSpeed]);
        Assert.Equal(30f, c.MaxSpeedLimitMap[ComponentType.DropSpeed]);
    }

    [Fact]
    public void Invalid_lookups_fail_and_a_missing_debris_row_is_logged()
    {
        var c = Create(Small);
        // Three lookup methods, each given a type that is no component, must all fail with the
        // same message.
        foreach (var call in new Action[]
        {
            () => c.GetCostByLevelAndComponent(ComponentType.Empty, 1),
            () => c.GetMaxLevelByComponent((ComponentType)8),
            () => c.GetComponentDataByLevelAndComponent(ComponentType.Empty, 1),
        })
            Assert.Equal("不合法的类型", Assert.Throws<ArgumentException>(call).Message);
        // Row 1 has two prices, so index 3 runs past its end. That is a different exception from
        // the one for a missing row.
        Assert.Throws<ArgumentOutOfRangeException>(() => c.GetCarCostByLevelAndCarIndex(1, 3));

        // The debris lookup logs the level and index before the exception leaves it, for a missing
        // row and for an index beyond the row alike. The capture has to begin before these calls.
        using var log = Log.Capture();
        Assert.Throws<KeyNotFoundException>(() => c.GetDebrisValueByLevelAndCarIndex(0, 3));
        Assert.Contains("[error] level: 0 index: 3", log.Lines);
        Assert.Throws<ArgumentOutOfRangeException>(() => c.GetDebrisValueByLevelAndCarIndex(1, 9));
        Assert.Contains("[error] level: 1 index: 9", log.Lines);
    }

    /// <summary>
    /// The three cases are a level that occurs twice, a table without Values, and a price that is
    /// text.
    /// </summary>
    [Theory]
    [InlineData("\"carCost\": { \"Values\": [[1, 100], [1, 200]] }")]
    [InlineData("\"carCost\": { \"Rows\": [] }")]
    [InlineData("\"carCost\": { \"Values\": [[1, \"cheap\"]] }")]
    public void Broken_tables_fail_the_creation(string carCost)
    {
        string text = Small.Replace("\"carCost\": { \"Values\": [[1, 100, 1000], [5, 500, 5000, 50000], [3, 300, 3000]] }", carCost);
        // Replace returns the text unchanged when it finds no match, so without this check an edit
        // to Small could leave the test running on an intact table.
        Assert.NotEqual(Small, text);
        var error = Record.Exception(() => Create(text));
        // If creation succeeds, error is null, which matches none of the types and fails the test.
        Assert.True(error is ArgumentException or JInvalidTypeException or JsonException, error?.ToString());
    }
}
