/*
 * Keeps the player's progress as observable values, each bound to a key of the encrypted store.
 * OnCreate builds them, which loads a stored value or applies the default, and then clamps them
 * with rules derived from ConfigController's tables, so the configuration must be readable by
 * then. Values built with autoSave true are written on every assignment; the others wait for
 * SaveFrequentValues, which a timer set up in OnStart calls. Play time is summed in a double
 * beside its stored float, and the two are kept in step by AddOnlineTime.
 */
using Crusher.Framework.Core;
using Crusher.Framework.Prefs;

namespace Crusher.Game.Simulation.Data;

/// <summary>The player's saved values, created at the controller's creation in a fixed order.</summary>
public sealed class DataController : Singleton<DataController>
{
    /// <summary>
    /// Sizes _carLevels and bounds GetCarLevelByIndex. The numbered car properties below read
    /// positions up to 14, so a smaller count would make the last of them throw.
    /// </summary>
    public const int CarKinds = 15;

    public ESLong LastActiveTime = null!;
    public ESInt MadeSpeedLevel = null!;
    public ESInt GearCountLevel = null!;
    public ESInt GearSpeedLevel = null!;
    public ESInt GearRadiusLevel = null!;
    public ESInt HammerHeightLevel = null!;
    public ESInt HammerSpeedLevel = null!;
    public ESInt DropSpeedLevel = null!;
    /// <summary>
    /// Car numbers start at 1 and array positions at 0. The array exists only once OnCreate has
    /// run, so reading these earlier fails on null.
    /// </summary>
    public ESInt Car1Level => _carLevels[0];
    public ESInt Car2Level => _carLevels[1];
    public ESInt Car3Level => _carLevels[2];
    public ESInt Car4Level => _carLevels[3];
    public ESInt Car5Level => _carLevels[4];
    public ESInt Car6Level => _carLevels[5];
    public ESInt Car7Level => _carLevels[6];
    public ESInt Car8Level => _carLevels[7];
    public ESInt Car9Level => _carLevels[8];
    public ESInt Car10Level => _carLevels[9];
    public ESInt Car11Level => _carLevels[10];
    public ESInt Car12Level => _carLevels[11];
    public ESInt Car13Level => _carLevels[12];
    public ESInt Car14Level => _carLevels[13];
    public ESInt Car15Level => _carLevels[14];
    public ESDouble MoneyPool = null!;
    public ESDouble Money = null!;
    public ESDouble ExpendMoney = null!;
    public ESInt Gem = null!;
    public ESInt MultipleCash = null!;
    public ESInt ClickDestroyLevel = null!;
    public ESInt DestroyLevel = null!;
    public ESInt CollectTimesLevel = null!;
    public ESInt TotalMoneyLevel = null!;
    public ESInt OnlineLevel = null!;
    public ESInt AddSpeedLevel = null!;
    public ESInt ClickDestroyCount = null!;
    public ESInt DestroyCount = null!;
    public ESInt CollectCount = null!;
    public ESFloat OnlineTime = null!;
    public ESFloat AddSpeedTime = null!;
    public ESBool FinishTutorial = null!;
    public ESBool FinishTutorial2 = null!;

    private ESInt[] _carLevels = null!;

    // Play time adds up here: a float that adds each frame's time stops counting after about 145 hours.
    private double _onlineSeconds;

    protected override void OnCreate()
    {
        base.OnCreate();
        // The current time counts only when the store has no such key; otherwise the saved time is
        // loaded and stays until someone assigns a new one.
        LastActiveTime = new ESLong("last_active_time", StartOptions.Of(Stage).UnixSeconds(), false);
        // The strings are the store's keys and also the names under which the rules are looked up.
        // Changing one orphans the value already saved, and the default takes its place.
        MadeSpeedLevel = new ESInt("made_speed_level", 1, true);
        GearCountLevel = new ESInt("gear_count_level", 1, true);
        GearSpeedLevel = new ESInt("gear_speed_level", 1, true);
        GearRadiusLevel = new ESInt("gear_radius_level", 1, true);
        HammerHeightLevel = new ESInt("hammer_height_level", 1, true);
        HammerSpeedLevel = new ESInt("hammer_speed_level", 1, true);
        DropSpeedLevel = new ESInt("drop_speed_level", 1, true);
        _carLevels = new ESInt[CarKinds];
        // Position 0 gets the key "car1level" and position 14 "car15level"; a car without a saved
        // level starts at 0.
        for (int i = 0; i < CarKinds; i++) _carLevels[i] = new ESInt($"car{i + 1}level", 0, true);
        MoneyPool = new ESDouble("moneyPool", 0, false);
        // On a fresh store the default of 200 is written at once, because the ESData constructor
        // assigns it through the saving setter.
        Money = new ESDouble("money", 200, true);
        ExpendMoney = new ESDouble("expend_money", 0, true);
        Gem = new ESInt("gem", 0, true);
        MultipleCash = new ESInt("multiple", 0, true);
        ClickDestroyLevel = new ESInt("click_destroy_level", 0, true);
        DestroyLevel = new ESInt("destroy_level", 0, true);
        CollectTimesLevel = new ESInt("collect_times_level", 0, true);
        TotalMoneyLevel = new ESInt("total_money_level", 0, true);
        OnlineLevel = new ESInt("online_level", 0, true);
        AddSpeedLevel = new ESInt("add_speed_level", 0, true);
        ClickDestroyCount = new ESInt("click_destroy_count", 0, true);
        DestroyCount = new ESInt("destroy_count", 0, true);
        CollectCount = new ESInt("collect_count", 0, true);
        OnlineTime = new ESFloat("online_time", 0, false);
        _onlineSeconds = OnlineTime.Value;
        AddSpeedTime = new ESFloat("add_speed_time", 0, false);
        FinishTutorial = new ESBool("finish_tutorial", false, true);
        FinishTutorial2 = new ESBool("finish_tutorial2", false, true);
        // Has to come last, since it reads the values created above.
        HoldToRules(SavedValueRules.For(ConfigController.Ins.Tables));
    }

    /// <summary>
    /// A save written by an older build or altered from outside may hold values the game cannot work with (a level
    /// past the tables, money NaN): each is set to the nearest value it may hold, and one warning names them all.
    /// </summary>
    private void HoldToRules(Dictionary<string, SavedValueRule> rules)
    {
        var fixes = new List<string>();
        foreach (var level in (ESInt[])[MadeSpeedLevel, GearCountLevel, GearSpeedLevel, GearRadiusLevel, HammerHeightLevel, HammerSpeedLevel, DropSpeedLevel])
            Hold(level, rules, fixes);
        foreach (var level in _carLevels) Hold(level, rules, fixes);
        foreach (var value in (ESInt[])[Gem, MultipleCash, ClickDestroyLevel, DestroyLevel, CollectTimesLevel, TotalMoneyLevel, OnlineLevel, AddSpeedLevel,
                     ClickDestroyCount, DestroyCount, CollectCount])
            Hold(value, rules, fixes);
        foreach (var amount in (ESDouble[])[MoneyPool, Money, ExpendMoney]) Hold(amount, rules, fixes);
        foreach (var time in (ESFloat[])[OnlineTime, AddSpeedTime]) Hold(time, rules, fixes);
        // OnlineTime may just have been clamped, so the double total is taken from it again.
        _onlineSeconds = OnlineTime.Value;
        if (fixes.Count > 0)
            Crusher.Engine.Core.Log.Warning($"DataController: saved values the game cannot hold were set to the nearest it can: {string.Join(", ", fixes)}");
    }

    private static void Hold(ESInt value, Dictionary<string, SavedValueRule> rules, List<string> fixes)
    {
        // A value whose name has no rule throws KeyNotFoundException here and creation fails, so a
        // new saved value added to the lists above needs a rule too.
        int held = (int)rules[value.Name].Clamp(value.Value);
        if (held == value.Value) return;
        fixes.Add(Fix(value.Name, value.Value, held));
        // Goes through the Value setter, so listeners run and an auto-saved value is corrected in
        // the store as well; the others are corrected there at the next frequent save.
        value.Value = held;
    }

    private static void Hold(ESDouble value, Dictionary<string, SavedValueRule> rules, List<string> fixes)
    {
        double held = rules[value.Name].Clamp(value.Value);
        // A NaN from the store never equals a numeric result, so it is replaced and reported.
        if (held.Equals(value.Value)) return;
        fixes.Add(Fix(value.Name, value.Value, held));
        value.Value = held;
    }

    private static void Hold(ESFloat value, Dictionary<string, SavedValueRule> rules, List<string> fixes)
    {
        // The result is narrowed to float before comparing, so that a limit with no exact float
        // form does not count as a difference on every start.
        float held = (float)rules[value.Name].Clamp(value.Value);
        if (held.Equals(value.Value)) return;
        fixes.Add(Fix(value.Name, value.Value, held));
        value.Value = held;
    }

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every system, and G6 keeps six
    /// significant digits: 1234567 appears as 1.23457E+06.
    /// </summary>
    private static string Fix(string name, double was, double now) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{name} {was:G6} → {now:G6}");

    protected override void OnStart()
    {
        Timer.Ins.AddTask(SaveFrequentValues, 0, 3);
        // Only drops count as spending: 200 to 150 adds 50, a gain adds nothing. Subscribing here
        // and not in OnCreate keeps a clamp of Money in HoldToRules from being booked as spending.
        // Listeners run before Money itself is saved, so ExpendMoney is written first.
        Money.OnValueChange += (oldValue, newValue) =>
        {
            if (newValue < oldValue) ExpendMoney.Value = oldValue - newValue + ExpendMoney.Value;
        };
    }

    /// <summary>
    /// The values that change every frame are written here, together, instead of on each assignment: every
    /// 3 s, and by the program when it ends, so a clean exit loses none of them.
    /// </summary>
    public void SaveFrequentValues()
    {
        // One batch spans all the writes, including those registered by other components.
        using (PrefsAES.Store.Batch())
        {
            MoneyPool.Save();
            LastActiveTime.Save();
            OnlineTime.Save();
            AddSpeedTime.Save();
            for (int i = 0; i < _alsoFrequent.Count; i++) _alsoFrequent[i]();
        }
    }

    /// <summary>
    /// Entries are only ever added, so registering the same value twice saves it twice per round.
    /// </summary>
    private readonly List<Action> _alsoFrequent = [];

    /// <summary>Another component's value that changes every frame (a boost's clock): from now on saved with these, not on each assignment.</summary>
    public void SaveWithFrequentValues<T>(ESData<T> value)
    {
        value.AutoSave = false;
        _alsoFrequent.Add(value.Save);
    }

    /// <summary>Adds play time in double precision; <see cref="OnlineTime"/> keeps the stored float of the total.</summary>
    public void AddOnlineTime(double seconds)
    {
        // Someone set the float directly (a reset, a test): count on from there.
        if ((float)_onlineSeconds != OnlineTime.Value) _onlineSeconds = OnlineTime.Value;
        // From 524288 s on, neighbouring floats lie 0.0625 s apart, so a frame of 1/60 s added to
        // the float would round away. The double keeps it, and the float moves on once enough
        // frames have gathered.
        _onlineSeconds += seconds;
        OnlineTime.Value = (float)_onlineSeconds;
    }

    /// <summary>
    /// Hands out the live value and not a number, so assigning to its Value notifies listeners and
    /// saves. Empty throws.
    /// </summary>
    public ESInt GetLevelByComponentType(ComponentType type) => type switch
    {
        ComponentType.MadeSpeed => MadeSpeedLevel,
        ComponentType.GearCount => GearCountLevel,
        ComponentType.GearSpeed => GearSpeedLevel,
        ComponentType.GearRadius => GearRadiusLevel,
        ComponentType.HammerHeight => HammerHeightLevel,
        ComponentType.HammerSpeed => HammerSpeedLevel,
        ComponentType.DropSpeed => DropSpeedLevel,
        _ => throw new ArgumentException("不合法的类型"),
    };

    /// <summary>
    /// Gives the achievement's level, not its progress: Destroy yields DestroyLevel, while the
    /// tally is in DestroyCount.
    /// </summary>
    public ESInt GetLevelByAchievementType(AchievementType type) => type switch
    {
        AchievementType.ClickDestroy => ClickDestroyLevel,
        AchievementType.Destroy => DestroyLevel,
        AchievementType.CollectMoney => CollectTimesLevel,
        AchievementType.TotalMoney => TotalMoneyLevel,
        AchievementType.OnlineTime => OnlineLevel,
        AchievementType.AddSpeedTime => AddSpeedLevel,
        _ => throw new ArgumentException("不存在的类型"),
    };

    /// <summary>
    /// Accepts 1 to 15; 0 and 16 throw before the array is touched.
    /// </summary>
    public ESInt GetCarLevelByIndex(int index)
    {
        if (index < 1 || index > CarKinds) throw new IndexOutOfRangeException("索引错误: " + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return _carLevels[index - 1];
    }
}
