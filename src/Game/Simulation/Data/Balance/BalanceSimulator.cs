using Crusher.Game.Simulation.Economy;

namespace Crusher.Game.Simulation.Data.Balance;

/// <summary>
/// A headless run of the economy, without physics: income comes from the tables through <see cref="IncomeModel"/>
/// (the crushing capacity of <see cref="CrushingModel"/> caps it). The player follows the tutorial (vehicle 1 at
/// once, vehicle 2 when the pool reaches the tutorial's amount and is collected doubled), then collects the pool
/// plainly at a fixed interval, buys the next kind as soon as it can (spending only a share of its money on
/// anything else while it saves for it) and otherwise the next level with the best income gain per price, counting
/// the time it must save for a level it cannot afford yet (the level that has paid for itself soonest wins); it
/// also buys any level that costs less than a few minutes of income, and when nothing gains anything, the
/// cheapest. Between sessions the game's offline reward is paid at the base rate; achievements are claimed as
/// soon as they are reached and the gems buy the shop's cash multipliers in order (or, when the schedule says so,
/// the dearest row they cover, instant cash included, as the bot does). Income is what the real scene pays of
/// each kind's nominal rate, lifted by the boosts the player uses; the free super mode that follows the second
/// tutorial multiplies it for its time, and the luck tools pay their expected money. No videos are watched
/// apart from the tutorial's free doubling and that free super mode.
/// </summary>
public sealed class BalanceSimulator
{
    private readonly BalanceTables _config;
    private readonly IncomeModel _income;
    private readonly PlaySchedule _plan;
    private readonly PlayerState _s = new();
    private readonly AchievementTracker _achievements;
    private readonly CashMultiplierShop _shop = new();
    private readonly List<Upgrade> _candidates = [];
    private readonly List<double> _gains = [];
    private readonly BalanceReport _report;

    private double _active, _calendar, _lastPurchase;
    private double _rate, _throughput;
    private double _cheapest, _cheapestUseful;
    private Upgrade? _cheapestUpgrade;
    private double _nothingSince = -1, _nothingUsefulSince = -1;
    private bool _tutorialDone;
    private double _superUntil;
    private double _sinceLuckTool;
    private double _luckUntil, _multiplierCredit;
    private int _luckMultiple = 1, _multipliers;

    private BalanceSimulator(BalanceTables config, PlaySchedule plan)
    {
        _config = config;
        _income = new IncomeModel(config, 1 + plan.BoostShare * (config.MiddleBuff.MadeSpeed - 1));
        _plan = plan;
        _achievements = new AchievementTracker(config);
        _report = new BalanceReport(config, plan);
    }

    public static BalanceReport Run(BalanceTables config, PlaySchedule? plan = null) =>
        new BalanceSimulator(config, plan ?? new PlaySchedule()).Simulate();

    private BalanceReport Simulate()
    {
        Refresh();
        // The first tutorial unlocks vehicle 1 with the starting money, whatever the button's state.
        Buy(CarUpgrade(1, 0));
        Spend();
        int breakIndex = 0;
        while (_calendar < _plan.HorizonSeconds && _candidates.Count > 0)
        {
            PlaySession();
            if (_candidates.Count == 0) break;
            double away = _plan.BreakSeconds[breakIndex++ % _plan.BreakSeconds.Length];
            _calendar += away;
            if (_tutorialDone)
            {
                double reward = OfflineReward.Reward(_config, (long)away, _income.MadeRate(_s));
                _s.Money += reward;
                _report.OfflineEarned += reward;
            }
        }
        CloseStretches();
        _report.Finish(new SimTime(_active, _calendar), _candidates.Count == 0, _s, _achievements, _rate);
        return _report;
    }

    private void PlaySession()
    {
        // The offline reward may have made something affordable: that ends a wait before the purchase.
        TrackAffordable();
        Spend();
        TrackAffordable();
        double sinceCollect = 0;
        for (double t = 0; t < _plan.SessionSeconds; t += _plan.StepSeconds)
        {
            Step(_plan.StepSeconds);
            sinceCollect += _plan.StepSeconds;
            if (!_tutorialDone)
            {
                if (_s.MoneyPool >= _plan.TutorialPool) SecondTutorial();
            }
            else if (sinceCollect >= _plan.CollectEverySeconds)
            {
                Collect();
                Spend();
                sinceCollect = 0;
            }
            TrackAffordable();
            if (_candidates.Count == 0) return;
        }
        if (_tutorialDone) Collect();
        Spend();
    }

    /// <summary>The pool collected doubled for free, then vehicle 2 bought whatever the button's state.</summary>
    private void SecondTutorial()
    {
        _s.Money += 2 * _s.MoneyPool;
        _s.MoneyPool = 0;
        _tutorialDone = true;
        _report.SecondTutorial = Now;
        _superUntil = _active + _plan.FreeSuperDelaySeconds + _plan.FreeSuperSeconds;
        if (_s.CarLevels[1] == 0) Buy(CarUpgrade(2, 0));
        Spend();
    }

    private Upgrade CarUpgrade(int kind, int level)
    {
        Prices.TryNextCar(_config, kind, level, out double price);
        return new Upgrade(true, kind, price);
    }

    private SimTime Now => new(_active, _calendar);

    // A tapped tool: the multiplier's offer at its share of the tools while none runs, else the money gift.
    private void PayLuckTool()
    {
        if (_active >= _luckUntil && (_multiplierCredit += 1 - _plan.LuckMoneyChance) >= 1)
        {
            _multiplierCredit -= 1;
            if (!_plan.LuckMultiplierVideo) return;
            bool eightfold = _multipliers++ % 2 == 0;
            _luckMultiple = eightfold ? 8 : 4;
            _luckUntil = _active + (eightfold ? 300 : 900);
            return;
        }
        double gift = _plan.LuckGiftSeconds * _plan.LuckGiftVideoFactor * _income.MadeRate(_s);
        _s.Money += gift;
        _report.LuckMoney += gift;
    }

    private void Step(double dt)
    {
        double pay = (_active < _superUntil ? _plan.FreeSuperLevel : 1) * _rate * dt;
        int luck = _active < _luckUntil ? _luckMultiple : 1;
        _s.MoneyPool += luck * pay;
        _report.LuckMoney += (luck - 1) * pay;
        _s.DestroyCount += _throughput * dt;
        _s.ClickDestroyCount += _plan.TapsPerMinute / 60 * dt;
        _s.OnlineTime += dt;
        _s.AddSpeedTime += _plan.BoostShare * dt;
        _active += dt;
        _calendar += dt;
        // The game's drop timer runs from the start of play; a tick before the third kind is owned drops nothing.
        _sinceLuckTool += dt;
        if (_sinceLuckTool >= _plan.LuckToolSeconds)
        {
            _sinceLuckTool = 0;
            if (_s.CarLevels[2] > 0) PayLuckTool();
        }
        if (_achievements.Claim(_s) == 0) return;
        bool bought = false;
        while (_shop.TryBuy(_s))
        {
            _report.MultiplierBought[_shop.Bought - 1] = Now;
            bought = true;
        }
        if (bought) Refresh();
        if (!_plan.BuysInstantCash) return;
        bool cash = false;
        for (double money; (money = CashMultiplierShop.TryBuyCash(_s, _income.MadeRate(_s))) > 0;)
        {
            _report.InstantCash += money;
            _report.InstantCashBought ??= Now;
            _report.InstantCashPurchases++;
            cash = true;
        }
        if (cash) Spend();
    }

    private void Collect()
    {
        if (_s.MoneyPool < 0.01) return;
        _s.Money += _s.MoneyPool;
        _s.MoneyPool = 0;
        _s.CollectCount++;
    }

    private void Spend()
    {
        while (true)
        {
            int locked = NextLockedKind();
            if (locked > 0 && Affordable.Offered(CarUpgrade(locked, 0).Price, _s.Money))
            {
                Buy(CarUpgrade(locked, 0));
                continue;
            }
            // While saving for the next kind, other levels may take only a share of the money.
            double budget = locked > 0 ? _s.Money * _plan.ShareWhileSaving : _s.Money;
            if (Best() is { } best && best.Price <= budget && Affordable.Offered(best.Price, _s.Money)) Buy(best);
            else if (_cheapestUpgrade is { } cheap && cheap.Price <= budget && Affordable.Offered(cheap.Price, _s.Money) && cheap.Price < _rate * _plan.CheapSeconds) Buy(cheap);
            else return;
        }
    }

    private int NextLockedKind()
    {
        for (int k = 1; k <= PlayerState.CarKinds; k++)
            if (_s.CarLevels[k - 1] == 0) return k;
        return 0;
    }

    /// <summary>
    /// The level with the best gain per price, where a level the player has to save for pays its saving time
    /// too: the one that has paid for itself soonest, counting from now. Null when nothing gains anything.
    /// </summary>
    private Upgrade? Best()
    {
        Upgrade? best = null;
        double bestTime = double.PositiveInfinity;
        for (int i = 0; i < _candidates.Count; i++)
        {
            double gain = _gains[i];
            if (gain <= 0) continue;
            var u = _candidates[i];
            double saving = Affordable.Offered(u.Price, _s.Money) ? 0 : (u.Price - _s.Money) / _rate;
            double time = saving + u.Price / gain;
            if (time < bestTime)
            {
                bestTime = time;
                best = u;
            }
        }
        return best ?? _cheapestUpgrade;
    }

    private void Buy(Upgrade u)
    {
        PhaseStats phase = _report.Phases[_s.OwnedKinds];
        phase.Purchases++;
        phase.LongestGap = Math.Max(phase.LongestGap, _active - _lastPurchase);
        _lastPurchase = _active;
        _s.Money -= u.Price;
        _s.ExpendMoney += u.Price;
        u.Apply(_s, 1);
        if (u.IsCar)
        {
            int level = _s.CarLevels[u.Index - 1];
            if (level == 1) _report.CarUnlocked[u.Index - 1] = Now;
            if (level == _config.MaxCarLevel) _report.CarMaxed[u.Index - 1] = Now;
        }
        else if (_s.Level(u.Component) == _config.GetMaxLevelByComponent(u.Component))
        {
            _report.ComponentMaxed[u.Index] = Now;
        }
        Refresh();
    }

    /// <summary>Rebuilds the next levels on offer with their gains, after any change of the state.</summary>
    private void Refresh()
    {
        _rate = _income.Income(_s);
        double nominal = _income.NominalIncome(_s);
        _throughput = _income.Throughput(_s);
        _candidates.Clear();
        for (int k = 1; k <= PlayerState.CarKinds; k++)
        {
            if (Prices.TryNextCar(_config, k, _s.CarLevels[k - 1], out double price)) _candidates.Add(new Upgrade(true, k, price));
        }
        for (var t = ComponentType.MadeSpeed; t <= ComponentType.DropSpeed; t++)
        {
            if (Prices.TryNextComponent(_config, t, _s.Level(t), out double price)) _candidates.Add(new Upgrade(false, (int)t, price));
        }

        _gains.Clear();
        _cheapest = _cheapestUseful = double.PositiveInfinity;
        _cheapestUpgrade = null;
        foreach (var u in _candidates)
        {
            u.Apply(_s, 1);
            double gain = Rated(u) ? _income.NominalIncome(_s) - nominal : _income.Income(_s) - _rate;
            u.Apply(_s, -1);
            _gains.Add(gain);
            if (u.Price < _cheapest)
            {
                _cheapest = u.Price;
                _cheapestUpgrade = u;
            }
            if (gain > 0) _cheapestUseful = Math.Min(_cheapestUseful, u.Price);
        }
    }

    /// <summary>
    /// Vehicles and the made speed are judged by what they add to the rate the factories make, as the game's
    /// rate shows it; the crushing components by what they add to the income actually collected. Judging a new
    /// kind by the collected income alone would make every cheap kind look harmful while the crusher is saturated.
    /// </summary>
    private static bool Rated(Upgrade u) => u.IsCar || u.Component == ComponentType.MadeSpeed;

    private void TrackAffordable()
    {
        double reach = _s.Money + _s.MoneyPool;
        PhaseStats phase = _report.Phases[_s.OwnedKinds];
        Track(_cheapest < reach, ref _nothingSince, phase, useful: false);
        Track(_cheapestUseful < reach, ref _nothingUsefulSince, phase, useful: true);
    }

    private void Track(bool affordable, ref double since, PhaseStats phase, bool useful)
    {
        if (!affordable)
        {
            if (since < 0) since = _active;
            return;
        }
        if (since < 0) return;
        double wait = _active - since;
        if (useful) phase.LongestNothingUseful = Math.Max(phase.LongestNothingUseful, wait);
        else phase.LongestNothingAffordable = Math.Max(phase.LongestNothingAffordable, wait);
        since = -1;
    }

    private void CloseStretches()
    {
        PhaseStats phase = _report.Phases[_s.OwnedKinds];
        Track(true, ref _nothingSince, phase, useful: false);
        Track(true, ref _nothingUsefulSince, phase, useful: true);
    }
}
