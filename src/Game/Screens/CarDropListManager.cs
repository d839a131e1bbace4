using Crusher.Game.Simulation;
using Crusher.Game.Simulation.Data;
using Crusher.Game.Simulation.Economy;

namespace Crusher.Game.Screens;

/// <summary>The vehicle list: row r unlocks or upgrades vehicle r + 1 and shows the value of its debris.</summary>
public sealed class CarDropListManager : UpgradeList
{
    public const string UnlockedIconPrefix = "car";

    public string[] names = ["自行车", "摩托车", "汽车", "皮卡", "警车", "运输车", "压路机", "救护车", "跑车", "公交车", "油罐车", "消防车", "轮船", "飞机", "航天飞机"];

    /// <summary>The name of the unlocked vehicle picture of a row ("car3_1").</summary>
    public static string CarIcon(int index) => UnlockedIconPrefix + index + "_1";

    protected override int RowCount => DataController.CarKinds;

    protected override ESInt LevelOf(int row) => Data.GetCarLevelByIndex(row + 1);

    protected override int MaxLevelOf(int row) => Config.MaxCarLevel;

    protected override bool TryNext(int row, int level, out double price) => Prices.TryNextCar(Config.Tables, row + 1, level, out price);

    protected override string TitleKey(int row) => "car" + (row + 1);

    protected override string Effect(int row, int level) => "$" + GameController.NumFormat(Config.GetDebrisValueByLevelAndCarIndex(level, row + 1));

    protected override void ShowPicture(Item item, int row, bool owned)
    {
        if (owned) item.SetIcon(CarIcon(row + 1), 0.5f);
        else item.SetIcon(Item.UnknownIcon, 1f);
    }
}
