/*
 * Fills the shop rows, keeps the priced buttons in step with the gem balance and carries out
 * purchases. OnCreate sets the prices and ties each button to OnClick, OnStart writes the texts,
 * and OnFrame refreshes the buttons and the red point. Two numberings meet here: rows count from 0
 * and purchases from 1, while the price list begins at row 2. A price is therefore found at row -
 * 2 or at index - 3. Gem purchases go through Spend before anything is granted.
 */
using System.Globalization;
using Crusher.Engine.Core;
using Crusher.Framework.Localization;
using Crusher.Game.Services;
using Crusher.Game.Simulation;
using Crusher.Game.Simulation.Data;

namespace Crusher.Game.Screens;

/// <summary>
/// The gem shop: free gems and two hours of income for a video, one to seven days of income for gems, and
/// the permanent cash multipliers, which add up.
/// </summary>
public sealed class ShopDropListManager : SceneComponent
{
    /// <summary>
    /// Two video rows, three for CashDays and four for Multiples. ShopLayout builds its list from
    /// this count, and _gemCosts needs two entries fewer.
    /// </summary>
    public const int Rows = 9;
    public const int FreeGems = 10;
    public const int VideoCashHours = 2;
    public const string GemIcon = "img_gem";

    /// <summary>The instant-cash rows' days of income (rows 2 to 4) and the multipliers of rows 5 to 8.</summary>
    public static readonly int[] CashDays = [1, 3, 7];
    public static readonly int[] Multiples = [4, 8, 16, 32];

    public Item[] items = [];
    public SceneObject redPoint = null!;

    private DataController _data = null!;
    private GameController _game = null!;
    /// <summary>
    /// Prices in row order: the first three belong to CashDays, the last four to Multiples. Row 2
    /// costs 50 and row 8 costs 2750.
    /// </summary>
    private readonly List<int> _gemCosts = [];

    protected override void OnCreate()
    {
        _data = DataController.Ins;
        _game = GameController.Ins;
        _gemCosts.AddRange([50, 125, 200, 450, 825, 1450, 2750]);
        for (int r = 0; r < items.Length; r++)
        {
            // Copied per pass, so each listener keeps its own number and not the loop's last one.
            int index = r + 1;
            items[r].button.OnClick.AddListener(() => OnClick(index));
        }
    }

    protected override void OnStart()
    {
        // Comes after OnCreate, because WriteRow reads the price list filled there.
        for (int r = 0; r < items.Length; r++) WriteRow(items[r], r);
        UpdateItems();
    }

    protected override void OnFrame()
    {
        UpdateItems();
        RedPoints.Show(redPoint, items, first: 2);
    }

    private void WriteRow(Item item, int r)
    {
        switch (r)
        {
            case 0:
                item.title.Text = LocalizedUtil.ToLocalized(LString.gem);
                item.explain.Text = FreeGems.ToString(CultureInfo.InvariantCulture);
                item.buttonText.Text = LocalizedUtil.ToLocalized(LString.ad);
                break;
            case 1:
                item.title.Text = LocalizedUtil.ToLocalized(LString.cash);
                item.explain.Text = LocalizedUtil.ToLocalized(LString.hour, VideoCashHours);
                item.buttonText.Text = LocalizedUtil.ToLocalized(LString.ad);
                break;
            default:
                item.title.Text = r <= 4
                    ? LocalizedUtil.ToLocalized(LString.cash)
                    : LocalizedUtil.ToLocalized(LString.cash_multiple, Multiples[r - 5]);
                // Row 2 is the one-day offer but is written as 24 hours, so CashDays[0] is not
                // read here and a change to it needs this text changed too. Rows 3 and 4 show 3
                // and 7 days.
                item.explain.Text = r switch
                {
                    2 => LocalizedUtil.ToLocalized(LString.hour, 24),
                    3 or 4 => LocalizedUtil.ToLocalized(LString.day, CashDays[r - 2]),
                    _ => LocalizedUtil.ToLocalized(LString.forever),
                };
                item.buttonText.Text = _gemCosts[r - 2].ToString(CultureInfo.InvariantCulture);
                item.SetButtonIcon(GemIcon);
                break;
        }
    }

    /// <summary>Rows 2 to 8 can be bought exactly while the gems cover their price; the video rows are left to their ad guards.</summary>
    public void UpdateItems()
    {
        int gem = _data.Gem.Value;
        // A balance equal to the price is enough. This runs each frame, so a value set on these
        // buttons elsewhere lasts only until the next one.
        for (int r = 2; r < items.Length; r++) items[r].button.Interactable = gem >= _gemCosts[r - 2];
    }

    /// <summary>One purchase, index 1 to 9 (row + 1); any other index does nothing.</summary>
    public void OnClick(int index)
    {
        switch (index)
        {
            case 1:
                RewardedVideo.Show("FreeGem", () =>
                {
                    StatEvent.使用激励广告.Trigger(new Dictionary<string, object> { ["类型"] = "免费宝石" });
                    _data.Gem.Value += FreeGems;
                    StatEvent.改变钻石数量.Trigger(new Dictionary<string, object> { ["类型"] = "看广告", ["数量"] = FreeGems.ToString(CultureInfo.InvariantCulture) });
                });
                break;
            case 2:
                RewardedVideo.Show("Cash", () =>
                {
                    StatEvent.使用激励广告.Trigger(new Dictionary<string, object> { ["类型"] = "实时现金" });
                    // The rate is read when the callback runs, not at the click. It is taken per
                    // second: a rate of 10 gives 2 * 10 * 3600 = 72,000.
                    AddCash(VideoCashHours * _game.MadeRate * 60 * 60);
                });
                break;
            case 3 or 4 or 5:
                // Index 4 is row 3: price _gemCosts[1] = 125 and CashDays[1] = 3 days. At a rate
                // of 10 that pays 10 * 3 * 86,400 = 2,592,000.
                if (!Spend(_gemCosts[index - 3], "实时现金")) return;
                AddCash(_game.MadeRate * CashDays[index - 3] * 24 * 60 * 60);
                break;
            case 6 or 7 or 8 or 9:
                if (!Spend(_gemCosts[index - 3], "现金翻倍")) return;
                // Added to the stored value, not multiplied into it: buying X4 and then X8 raises
                // it by 12.
                _data.MultipleCash.Value += Multiples[index - 6];
                break;
        }
    }

    /// <summary>
    /// Checks the balance itself, since OnClick is public and can be called without the button. On
    /// false nothing has been taken or logged, and the caller must grant nothing.
    /// </summary>
    private bool Spend(int price, string kind)
    {
        if (_data.Gem.Value < price) return false;
        _data.Gem.Value -= price;
        StatEvent.改变钻石数量.Trigger(new Dictionary<string, object> { ["类型"] = kind, ["数量"] = (-price).ToString(CultureInfo.InvariantCulture) });
        return true;
    }

    private void AddCash(double amount)
    {
        _data.Money.Value += amount;
        StatEvent.改变货币数量.Trigger(new Dictionary<string, object> { ["类型"] = "实时现金", ["数量"] = StatEvent.Amount(amount) });
    }
}
