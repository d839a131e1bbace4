using System.Globalization;
using Crusher.Engine.Core;
using Crusher.Engine.UI;
using Crusher.Game.Boosts;
using Crusher.Game.Services;
using Crusher.Game.Simulation.Data;
using Crusher.Game.Simulation.Economy;
using Crusher.Framework.UI.Stack;
using Crusher.Game.Simulation.Payout;

namespace Crusher.Game.Screens;

/// <summary>
/// The game scene's main screen: the four totals, the two upgrade lists and their upgrade operations, and
/// the dialogs it opens and closes.
/// </summary>
public sealed class Main : UIBehaviour
{
    public const string LayerPath = "UI/Main";
    public const int OfferAfter = 3;
    public const float CameraPanSeconds = 0.5f;

    public UILabel moneyPoolText = null!;
    public UILabel moneyText = null!;
    public UILabel madeRateText = null!;
    public UILabel gemText = null!;
    public FireModel fireModel = null!;
    public SuperDialog superDialog = null!;
    public MoneyDialog moneyDialog = null!;
    public FireDialog fireDialog = null!;
    public UpgradeDialog upgradeDialog = null!;
    public QuitDialog quitDialog = null!;
    public SettingsDialog settingsDialog = null!;
    public StatsDialog statsDialog = null!;
    /// <summary>The coins that fly from the collector into the pool counter.</summary>
    public PoolCoins? poolCoins;
    /// <summary>The welcome-back dialog (shown only after time away).</summary>
    public Boosts.OfflineDialog? offlineDialog;
    /// <summary>The tutorial over this screen, when it has one.</summary>
    public Tutorial? tutorial;
    public LuckMoneyDialog luckMoneyDialog = null!;
    public LuckMultipleDialog luckMultipleDialog = null!;
    public AchievementDialog achievementDialog = null!;
    public ComponentDropListManager componentDropListManager = null!;
    public CarDropListManager carDropListManager = null!;
    public ShopDropListManager shopDropListManager = null!;

    /// <summary>Opened when the screen starts; none in the game itself.</summary>
    public MainPart openOnStart;

    private DataController _data = null!;
    private ConfigController _config = null!;
    private ComponentType _lastType;
    private int _cacheUpTimes;
    /// <summary>An upgrade offer earned during a held button's repeats, shown when it is let go.</summary>
    private ComponentType _heldOffer = ComponentType.Empty;
    private readonly List<HoldRepeat> _holds = [];

    private int _shownGem = int.MinValue;
    private double _shownMoney = double.NaN;
    private double _shownPool = double.NaN;
    private double _shownRate = double.NaN;
    private float _rateHeld;

    protected override void OnCreate()
    {
        Stage.GetSystem<ClearScreen>().Watch(this);
        _data = DataController.Ins;
        _config = ConfigController.Ins;
        componentDropListManager.buyOne = row => OnUpgradeComponent(ComponentDropListManager.RowTypes[row]);
        carDropListManager.buyOne = row => OnUpgradeCarClick(row + 1);
        Presses(componentDropListManager);
        Presses(carDropListManager);
    }

    // A row's button buys through its list (one level or the chosen amount); held, it buys again until the money runs out.
    private void Presses(UpgradeList list)
    {
        for (int i = 0; i < list.items.Length; i++)
        {
            int row = i;
            var hold = list.items[i].button.Object.GetComponent<HoldRepeat>()!;
            hold.press = () => list.Buy(row);
            _holds.Add(hold);
        }
    }

    private bool Holding()
    {
        foreach (var hold in _holds)
            if (hold.IsRepeating) return true;
        return false;
    }

    protected override void OnStart() => superDialog.Object.SetActive(false);

    private void OpenPart()
    {
        var part = openOnStart;
        openOnStart = MainPart.None;
        switch (part)
        {
            case MainPart.Components: componentDropListManager.GetComponent<DropList>()!.IsPush = true; break;
            case MainPart.Cars: carDropListManager.GetComponent<DropList>()!.IsPush = true; break;
            case MainPart.Money: OnCollectClick(); break;
            case MainPart.Settings: settingsDialog.Open(); break;
            case MainPart.Stats: statsDialog.Open(); break;
            case MainPart.Fire: fireDialog.Object.SetActive(true); break;
            case MainPart.Super: OnSuperClick(); break;
            case MainPart.LuckMoney: luckMoneyDialog.Object.SetActive(true); break;
            case MainPart.LuckMultiple:
                luckMultipleDialog.Object.SetActive(true);
                luckMultipleDialog.SetMode(1);
                break;
            case MainPart.Shop: shopDropListManager.GetComponent<DropList>()!.IsPush = true; break;
            case MainPart.Achievements: OnAchievementClick(); break;
            case MainPart.Upgrade:
                upgradeDialog.type = ComponentType.GearSpeed;
                upgradeDialog.Object.SetActive(true);
                break;
        }
    }

    // The amounts are written into the labels' own buffers: changing every frame, they make no strings.
    protected override void OnFrame()
    {
        // On the first frame, after the lists closed themselves at start.
        if (openOnStart != MainPart.None) OpenPart();
        if (_heldOffer != ComponentType.Empty && !Holding()) OfferHeld();
        // The pool counts up as the coins fly in; a collection shows at once.
        _shownPool = ShownAmounts.CountUp(_shownPool, _data.MoneyPool.Value, Clock.UnscaledDelta);
        AmountText.Show(moneyPoolText, _shownPool);
        _shownMoney = ShownAmounts.CountUp(_shownMoney, _data.Money.Value, Clock.UnscaledDelta);
        AmountText.Show(moneyText, _shownMoney);
        double rate = Collector.Ins.RealIncome;
        _rateHeld += Clock.UnscaledDelta;
        if (ShownAmounts.RateChanged(_shownRate, rate, _rateHeld))
        {
            _shownRate = rate;
            _rateHeld = 0f;
        }
        AmountText.Show(madeRateText, _shownRate, suffix: "/s");
        int gem = _data.Gem.Value;
        if (gem != _shownGem) ShowGems(gem);
    }

    private void ShowGems(int gem)
    {
        _shownGem = gem;
        Span<char> text = stackalloc char[11];
        gem.TryFormat(text, out int length, provider: CultureInfo.InvariantCulture);
        gemText.SetText(text[..length]);
    }

    /// <summary>Writes every text of the screen in the current language.</summary>
    public void Relocalize()
    {
        var helpers = new List<Framework.Localization.TextHelper>();
        // Hidden texts too (closed dialogs, a switch's other face), or they show the old language when they turn up.
        Object.GetComponentsInChildren(helpers, includeInactive: true);
        foreach (var helper in helpers) helper.Apply();
        componentDropListManager.WriteTitles();
        componentDropListManager.UpdateItems();
        carDropListManager.WriteTitles();
    }

    public void OnCollectClick() => moneyDialog.Object.SetActive(true);

    public void OnAchievementClick() => achievementDialog.Show();

    /// <summary>Opens the fire dialog unless fire mode is running.</summary>
    public void OnFireButtonClick()
    {
        if (fireModel.leftTime.Value > FireModel.Running) return;
        fireDialog.Object.SetActive(true);
    }

    public void OnSuperClick() => superDialog.Object.SetActive(true);

    /// <summary>Closes every dialog; the luck dialogs are hidden directly, so closing grants nothing.</summary>
    public void CloseAllDialog()
    {
        fireDialog.Object.SetActive(false);
        superDialog.OnCloseClick();
        moneyDialog.OnCloseClick();
        luckMoneyDialog.Object.SetActive(false);
        luckMultipleDialog.Object.SetActive(false);
        achievementDialog.OnCloseClick();
        upgradeDialog.OnCloseClick();
    }

    /// <summary>Unlocks vehicle <paramref name="index"/> (1 to 15) or raises its level; refused while the money is short.</summary>
    public bool OnUpgradeCarClick(int index)
    {
        var level = _data.GetCarLevelByIndex(index);
        if (!Prices.TryNextCar(_config.Tables, index, level.Value, out double cost)) return false;
        if (!Affordable.Payable(cost, _data.Money.Value)) return false;
        _data.Money.Value -= cost;
        StatEvent.改变货币数量.Trigger(new Dictionary<string, object> { ["类型"] = "升级车辆", ["数量"] = StatEvent.Amount(-cost) });
        if (level.Value == 0)
        {
            StatEvent.解锁车辆.Trigger(new Dictionary<string, object> { ["车辆类型"] = index });
            PanTo(index);
        }
        level.Value++;
        return true;
    }

    /// <summary>Whether the next level of a component exists and the money covers it.</summary>
    public bool CanUpgradeComponent(ComponentType type)
    {
        int level = _data.GetLevelByComponentType(type).Value;
        return Prices.TryNextComponent(_config.Tables, type, level, out double price) && Affordable.Payable(price, _data.Money.Value);
    }

    /// <summary>Raises a component one level; every third upgrade of one component in a row offers one more.</summary>
    public bool OnUpgradeComponent(ComponentType type)
    {
        if (!CanUpgradeComponent(type)) return false;
        var level = _data.GetLevelByComponentType(type);
        int max = _config.GetMaxLevelByComponent(type);
        Prices.TryNextComponent(_config.Tables, type, level.Value, out double cost);
        _data.Money.Value -= cost;
        StatEvent.改变货币数量.Trigger(new Dictionary<string, object> { ["类型"] = "升级设备", ["数量"] = StatEvent.Amount(-cost) });
        level.Value++;
        StatEvent.升级设备.Trigger(new Dictionary<string, object>
        {
            ["设备类型"] = type.ToString(),
            ["新等级"] = level.Value.ToString(CultureInfo.InvariantCulture),
        });
        if (type == _lastType)
        {
            _cacheUpTimes++;
            if (_cacheUpTimes == OfferAfter && level.Value < max)
            {
                _cacheUpTimes = 0;
                // While a button is held the offer waits for its release: now it would cover the held button.
                if (Holding()) _heldOffer = type;
                else Offer(type);
            }
        }
        else
        {
            _lastType = type;
            _cacheUpTimes = 1;
        }
        return true;
    }

    private void Offer(ComponentType type)
    {
        upgradeDialog.type = type;
        upgradeDialog.Object.SetActive(true);
    }

    private void OfferHeld()
    {
        var type = _heldOffer;
        _heldOffer = ComponentType.Empty;
        if (_data.GetLevelByComponentType(type).Value < _config.GetMaxLevelByComponent(type)) Offer(type);
    }

    private void PanTo(int index) => GetComponent<NewKindCamera>()?.Show(index);
}
