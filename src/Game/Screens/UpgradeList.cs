using Crusher.Engine.Core;
using Crusher.Framework.Localization;
using Crusher.Game.Simulation;
using Crusher.Game.Simulation.Data;
using Crusher.Game.Simulation.Economy;

namespace Crusher.Game.Screens;

/// <summary>
/// An upgrade list: one row per level that money buys, each row showing its level, its effect and the price of
/// the levels its button buys (one, ten or as many as the money covers, as <see cref="amount"/> says). A press
/// buys them one by one through the single purchase, so there is one price rule; holding repeats the press.
/// </summary>
public abstract class UpgradeList : SceneComponent
{
    public Item[] items = [];
    public SceneObject redPoint = null!;
    /// <summary>How many levels a press buys; one when the list has no choice.</summary>
    public BuyAmount? amount;
    /// <summary>The single purchase of a row's next level (row 0 first); false when refused.</summary>
    public Func<int, bool> buyOne = static _ => false;

    protected DataController Data { get; private set; } = null!;
    protected ConfigController Config { get; private set; } = null!;

    protected abstract int RowCount { get; }

    /// <summary>The saved level of a row.</summary>
    protected abstract ESInt LevelOf(int row);

    protected abstract int MaxLevelOf(int row);

    /// <summary>The price of the row's level after <paramref name="level"/>; false above the top.</summary>
    protected abstract bool TryNext(int row, int level, out double price);

    protected abstract string TitleKey(int row);

    /// <summary>What the row's level gives, as its row says it.</summary>
    protected abstract string Effect(int row, int level);

    /// <summary>The row's picture, locked or owned (lists without pictures do nothing).</summary>
    protected virtual void ShowPicture(Item item, int row, bool owned) { }

    protected override void OnCreate()
    {
        Data = DataController.Ins;
        Config = ConfigController.Ins;
        Data.Money.OnValueChange += OnChange;
        for (int i = 0; i < RowCount; i++) LevelOf(i).OnValueChange += OnChange;
    }

    protected override void OnDestroy()
    {
        Data.Money.OnValueChange -= OnChange;
        for (int i = 0; i < RowCount; i++) LevelOf(i).OnValueChange -= OnChange;
        if (amount is not null) amount.Changed -= UpdateItems;
    }

    protected override void OnStart()
    {
        if (amount is not null) amount.Changed += UpdateItems;
        UpdateItems();
        WriteTitles();
    }

    /// <summary>The rows' titles in the current language.</summary>
    public void WriteTitles()
    {
        for (int i = 0; i < items.Length; i++) items[i].title.Text = LocalizedUtil.ToLocalized(TitleKey(i));
    }

    protected override void OnFrame() => RedPoints.Show(redPoint, items);

    private void OnChange(double old, double value) => UpdateItems();

    private void OnChange(int old, int value) => UpdateItems();

    public void UpdateItems()
    {
        for (int i = 0; i < items.Length; i++) UpdateItem(items[i], i);
    }

    /// <summary>
    /// The levels a press on the row buys now and their summed price: a locked row only unlocks; ten stops at
    /// the top level; "max" takes levels while the money exceeds their sum, at least one. False at the top.
    /// </summary>
    public bool Quote(int row, out int levels, out double price)
    {
        int level = LevelOf(row).Value;
        levels = 0;
        price = 0;
        int wanted = level == 0 || amount is null ? 1 : amount.Count;
        double money = Data.Money.Value;
        while (levels < wanted && TryNext(row, level + levels, out double next))
        {
            if (wanted == BuyAmount.Max && levels > 0 && !Affordable.Offered(price + next, money)) break;
            price += next;
            levels++;
        }
        return levels > 0;
    }

    /// <summary>Buys the quoted levels of a row if the money covers their sum, each through the single purchase; how many were bought.</summary>
    public int Buy(int row)
    {
        if (!Quote(row, out int levels, out double price) || !Affordable.Payable(price, Data.Money.Value)) return 0;
        int bought = 0;
        while (bought < levels && buyOne(row)) bought++;
        return bought;
    }

    private void UpdateItem(Item item, int row)
    {
        int level = LevelOf(row).Value;
        double money = Data.Money.Value;
        item.SetLevel(level, MaxLevelOf(row));
        bool owned = level > 0;
        ShowPicture(item, row, owned);
        item.SetButtonIcon(owned ? Item.UpgradeIcon : Item.LockIcon);
        if (Quote(row, out _, out double price))
        {
            item.SetOffer(Affordable.Offered(price, money));
            item.buttonText.Text = GameController.NumFormat(price);
        }
        else
        {
            item.SetOffer(false);
            item.buttonText.Text = "max";
        }
        item.explain.Text = owned ? Effect(row, level) : "";
    }
}
