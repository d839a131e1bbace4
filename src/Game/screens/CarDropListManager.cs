/*
 * Keeps the rows of the vehicle list in step with the player's money and vehicle levels. It
 * listens to both from OnCreate to OnDestroy, and a change of either redraws all rows through
 * UpdateItems. Rows count from 0 and vehicles from 1, so each call adds one.
 */
using Crusher.Engine.Core;
using Crusher.Game.Framework.Localization;
using Crusher.Game.Simulation;
using Crusher.Game.Simulation.Data;
using Crusher.Game.Simulation.Economy;

namespace Crusher.Game.Screens;

/// <summary>The vehicle list: row r unlocks or upgrades vehicle r + 1 and shows the value of its debris.</summary>
public sealed class CarDropListManager : SceneComponent
{
    public const string UnlockedIconPrefix = "car";

    public Item[] items = [];
    public SceneObject redPoint = null!;
    public string[] names = ["自行车", "摩托车", "汽车", "皮卡", "警车", "运输车", "压路机", "救护车", "跑车", "公交车", "油罐车", "消防车", "轮船", "飞机", "航天飞机"];

    private DataController _data = null!;
    private ConfigController _config = null!;

    /// <summary>The name of the unlocked vehicle picture of a row ("car3_1").</summary>
    public static string CarIcon(int index) => UnlockedIconPrefix + index + "_1";

    /// <summary>
    /// Money matters as well as levels, since it decides whether a price is offered.
    /// </summary>
    protected override void OnCreate()
    {
        _data = DataController.Ins;
        _config = ConfigController.Ins;
        _data.Money.OnValueChange += OnChange;
        for (int i = 1; i <= DataController.CarKinds; i++) _data.GetCarLevelByIndex(i).OnValueChange += OnChange;
    }

    /// <summary>
    /// Takes back exactly the handlers added in OnCreate; a handler left behind would keep updating
    /// rows of a destroyed list.
    /// </summary>
    protected override void OnDestroy()
    {
        _data.Money.OnValueChange -= OnChange;
        for (int i = 1; i <= DataController.CarKinds; i++) _data.GetCarLevelByIndex(i).OnValueChange -= OnChange;
    }

    /// <summary>
    /// The events report only later changes, so the first state is drawn here; items must be filled
    /// by then.
    /// </summary>
    protected override void OnStart()
    {
        UpdateItems();
        WriteTitles();
    }

    /// <summary>The rows' titles in the current language.</summary>
    public void WriteTitles()
    {
        for (int i = 0; i < items.Length; i++) items[i].title.Text = LocalizedUtil.ToLocalized("car" + (i + 1));
    }

    protected override void OnFrame() => RedPoints.Show(redPoint, items);

    /// <summary>
    /// Two overloads, because money is a double and a level an int.
    /// </summary>
    private void OnChange(double old, double value) => UpdateItems();

    private void OnChange(int old, int value) => UpdateItems();

    public void UpdateItems()
    {
        for (int i = 0; i < items.Length; i++) UpdateItem(items[i], i + 1);
    }

    private void UpdateItem(Item item, int index)
    {
        int level = _data.GetCarLevelByIndex(index).Value;
        double money = _data.Money.Value;
        item.SetLevel(level, _config.MaxCarLevel);
        // Level 0 means still locked: the row shows the unlock price and no debris value, and
        // returns early.
        if (level == 0)
        {
            item.SetIcon(Item.UnknownIcon, 1f);
            item.SetButtonIcon(Item.LockIcon);
            Prices.TryNextCar(_config.Tables, index, 0, out double unlock);
            item.SetOffer(Affordable.Offered(unlock, money));
            item.buttonText.Text = GameController.NumFormat(unlock);
            item.explain.Text = "";
            return;
        }
        item.SetIcon(CarIcon(index), 0.5f);
        item.SetButtonIcon(Item.UpgradeIcon);
        // With no next level to buy, the offer is withdrawn and the button reads "max".
        if (Prices.TryNextCar(_config.Tables, index, level, out double price))
        {
            item.SetOffer(Affordable.Offered(price, money));
            item.buttonText.Text = GameController.NumFormat(price);
        }
        else
        {
            item.SetOffer(false);
            item.buttonText.Text = "max";
        }
        // The value at the level already owned, not at the one on offer.
        item.explain.Text = "$" + GameController.NumFormat(_config.GetDebrisValueByLevelAndCarIndex(level, index));
    }
}
