using Crusher.Framework.Core;

namespace Crusher.Game.Simulation.Data;

/// <summary>The balance tables, read once from the configuration text when the scene creates the controller.</summary>
public sealed class ConfigController : Singleton<ConfigController>
{
    /// <summary>The configuration text; set by the scene before the controller is created.</summary>
    public string config = "";

    /// <summary>The tables read from <see cref="config"/> at creation.</summary>
    public BalanceTables Tables { get; private set; } = null!;

    public int MaxMadeSpeedLevel => Tables.MaxMadeSpeedLevel;
    public int MaxGearCountLevel => Tables.MaxGearCountLevel;
    public int MaxGearSpeedLevel => Tables.MaxGearSpeedLevel;
    public int MaxGearRadiusLevel => Tables.MaxGearRadiusLevel;
    public int MaxHammerHeightLevel => Tables.MaxHammerHeightLevel;
    public int MaxHammerSpeedLevel => Tables.MaxHammerSpeedLevel;
    public int MaxDropSpeedLevel => Tables.MaxDropSpeedLevel;

    public Dictionary<int, ComponentData<float>> LevelMadeSpeedDataMap => Tables.LevelMadeSpeedDataMap;
    public Dictionary<int, ComponentData<int>> LevelGearCountDataMap => Tables.LevelGearCountDataMap;
    public Dictionary<int, ComponentData<float>> LevelGearSpeedDataMap => Tables.LevelGearSpeedDataMap;
    public Dictionary<int, ComponentData<float>> LevelGearRadiusDataMap => Tables.LevelGearRadiusDataMap;
    public Dictionary<int, ComponentData<float>> LevelHammerHeightDataMap => Tables.LevelHammerHeightDataMap;
    public Dictionary<int, ComponentData<float>> LevelHammerSpeedDataMap => Tables.LevelHammerSpeedDataMap;
    public Dictionary<int, ComponentData<float>> LevelDropSpeedDataMap => Tables.LevelDropSpeedDataMap;

    public BuffButtonData MiddleBuff => Tables.MiddleBuff;
    public BuffButtonData SuperBuff => Tables.SuperBuff;

    public int MaxCarLevel => Tables.MaxCarLevel;
    public Dictionary<int, List<double>> CarCost => Tables.CarCost;
    public Dictionary<int, List<double>> DebrisValue => Tables.DebrisValue;

    public Dictionary<int, AchievementData> LevelAchievementMap => Tables.LevelAchievementMap;
    public int MaxAchievementLevel => Tables.MaxAchievementLevel;

    public SortedDictionary<int, float> HourRewardTimeMap => Tables.HourRewardTimeMap;
    public Dictionary<ComponentType, float> MaxSpeedLimitMap => Tables.MaxSpeedLimitMap;

    protected override void OnCreate()
    {
        base.OnCreate();
        Tables = BalanceTables.Parse(config);
    }

    public int GetMaxLevelByComponent(ComponentType type) => Tables.GetMaxLevelByComponent(type);

    public double GetCostByLevelAndComponent(ComponentType type, int level) => Tables.GetCostByLevelAndComponent(type, level);

    /// <summary>The whole record of a level: <see cref="ComponentData{T}"/> of int for the gear count, of float otherwise.</summary>
    public object GetComponentDataByLevelAndComponent(ComponentType type, int level) => Tables.GetComponentDataByLevelAndComponent(type, level);

    /// <summary>The value of a level as a float, whichever the component's value type.</summary>
    public float GetValueByLevelAndComponent(ComponentType type, int level) => Tables.GetValueByLevelAndComponent(type, level);

    public double GetCarCostByLevelAndCarIndex(int level, int index) => Tables.GetCarCostByLevelAndCarIndex(level, index);

    public double GetDebrisValueByLevelAndCarIndex(int level, int index) => Tables.GetDebrisValueByLevelAndCarIndex(level, index);
}
