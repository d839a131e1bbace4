using System.Globalization;
using Crusher.Game.Boosts;
using Crusher.Framework.GameCenter;
using Crusher.Game.Services;
using Crusher.Game.Simulation.Scene;
using Crusher.Game.Simulation.Stats;

namespace Crusher.Game.Simulation.Data;

/// <summary>What one saved entry may hold.</summary>
public enum SavedValueKind
{
    Int,
    Long,
    Float,
    Double,
    Bool,
    Text,
}

/// <summary>One saved entry of the game: its key, whether it is stored encrypted, and the values it may hold.</summary>
public sealed record SavedValueRule(string Key, SavedValueKind Kind, double Min, double Max, bool Encrypted = true)
{
    /// <summary>Null when the text is a value this entry may hold; otherwise why not.</summary>
    public string? Problem(string text)
    {
        var c = CultureInfo.InvariantCulture;
        switch (Kind)
        {
            case SavedValueKind.Text:
                return null;
            case SavedValueKind.Bool:
                return bool.TryParse(text, out _) ? null : $"\"{Key}\" is \"{Shorten(text)}\", not True or False";
            case SavedValueKind.Int or SavedValueKind.Long:
                if (!long.TryParse(text, NumberStyles.Integer, c, out long whole)) return $"\"{Key}\" is \"{Shorten(text)}\", not a whole number";
                return whole < Min || whole > Max ? $"\"{Key}\" is {whole.ToString(c)}; it must be from {Min.ToString(c)} to {Max.ToString(c)}" : null;
            default:
                if (!double.TryParse(text, NumberStyles.Float, c, out double number)) return $"\"{Key}\" is \"{Shorten(text)}\", not a number";
                if (!double.IsFinite(number) || (Kind == SavedValueKind.Float && !float.IsFinite((float)number)))
                    return $"\"{Key}\" is {number.ToString(c)}; it must be a finite number";
                return number < Min || number > Max ? $"\"{Key}\" is {number.ToString("G6", c)}; it must be from {Min.ToString(c)} to {Max.ToString("G6", c)}" : null;
        }
    }

    /// <summary>The nearest value this entry may hold: NaN becomes the low bound, infinities and overflows the bound on their side.</summary>
    public double Clamp(double value) => double.IsNaN(value) ? Min : Math.Clamp(value, Min, Max);

    private static string Shorten(string text) => text.Length <= 24 ? text : text[..24] + "…";
}

/// <summary>
/// Every entry the game keeps in its save, with the values each may hold: what an import may bring in, and what
/// a loaded save is held to. The level bounds come from the balance tables.
/// </summary>
public static class SavedValueRules
{
    /// <summary>A ceiling for money and the amounts that grow with it: far beyond any play, far below an overflow.</summary>
    public const double MaxAmount = 1e30;

    public const int MaxGems = 1_000_000_000;

    /// <summary>Play and boost times: about a hundred years.</summary>
    public const double MaxSeconds = 3.2e9;

    /// <summary>
    /// How far below 0 a boost's clock may be saved: each counts past zero by up to a frame before it rests (the
    /// super mode's, at rest, every other frame), so the game itself writes such values.
    /// </summary>
    public const double ClockOvershoot = 1;

    public const int MaxCashMultiple = 1_000_000;
    public const int MaxLuckMultiple = 100;

    /// <summary>The sound players' plain entries (volume and switch of music, effects and voice).</summary>
    public static readonly string[] SoundKeys = ["music_vol", "music_on", "sfx_vol", "sfx_on", "voice_vol", "voice_on"];

    public static Dictionary<string, SavedValueRule> For(BalanceTables tables)
    {
        var rules = new Dictionary<string, SavedValueRule>(StringComparer.Ordinal);
        void Add(string key, SavedValueKind kind, double min = 0, double max = 0, bool encrypted = true) =>
            rules[key] = new SavedValueRule(key, kind, min, max, encrypted);

        Add("last_active_time", SavedValueKind.Long, 0, long.MaxValue);
        foreach (ComponentType type in ComponentLevelTypes)
            Add(ComponentKey(type), SavedValueKind.Int, 1, tables.GetMaxLevelByComponent(type));
        for (int kind = 1; kind <= DataController.CarKinds; kind++)
            Add($"car{kind}level", SavedValueKind.Int, 0, tables.MaxCarLevel);
        Add("moneyPool", SavedValueKind.Double, 0, MaxAmount);
        Add("money", SavedValueKind.Double, 0, MaxAmount);
        Add("expend_money", SavedValueKind.Double, 0, MaxAmount);
        Add("gem", SavedValueKind.Int, 0, MaxGems);
        Add("multiple", SavedValueKind.Int, 0, MaxCashMultiple);
        foreach (string key in AchievementLevelKeys) Add(key, SavedValueKind.Int, 0, tables.MaxAchievementLevel);
        foreach (string key in (string[])["click_destroy_count", "destroy_count", "collect_count"]) Add(key, SavedValueKind.Int, 0, int.MaxValue);
        Add("online_time", SavedValueKind.Float, 0, MaxSeconds);
        Add("add_speed_time", SavedValueKind.Float, 0, MaxSeconds);
        foreach (string key in (string[])["finish_tutorial", "finish_tutorial2", "finish_tutorial_fire_model", "close_finger_fire_button",
                     "finish_tutorial_supermodel", "super_button_close_finger", "finish_luck_tool_tutorial", "close_finger_luck_tool"])
            Add(key, SavedValueKind.Bool);
        Add("fire_model_left_time", SavedValueKind.Float, -ClockOvershoot, MaxSeconds);
        Add("super_model_left_time", SavedValueKind.Float, -ClockOvershoot, MaxSeconds);
        Add("super_model_level", SavedValueKind.Int, 1, SuperModel.MaxLevel);
        Add("luck_multiple_time", SavedValueKind.Float, -ClockOvershoot, MaxSeconds);
        Add("luck_multiple_multiple", SavedValueKind.Int, 1, MaxLuckMultiple);
        for (int kind = 1; kind <= PlayStatistics.Kinds; kind++) Add(PlayStatistics.EarnedKey + kind, SavedValueKind.Double, 0, MaxAmount);
        Add(PlayStatistics.BestKey, SavedValueKind.Double, 0, MaxAmount);
        Add(PlayStatistics.HistoryKey, SavedValueKind.Text);
        Add(ClientStart.LangKey, SavedValueKind.Text);
        Add(Defines.SettingUDID, SavedValueKind.Text);
        Add(PaidGoods.GRANTED_KEY, SavedValueKind.Text);
        Add(ScreenShake.SettingKey, SavedValueKind.Bool);
        // The account password lives in the secret store, never in the save: an old save's copy is not imported.
        Add(NuvoPassLogin.NUVOPASS_USERNAME, SavedValueKind.Text);

        // Plain entries: the game center's cached state and the sound settings.
        foreach (string key in (string[])[ZelkGameCenter.PREF_SE_LOG, ZelkGameCenter.PREF_SE_NOW, ZelkGameCenter.PREF_SE_BATCH, ZelkGameCenter.PREF_SE_ALIVE, ZelkGameCenter.PREF_CONFIG])
            Add(key, SavedValueKind.Text, encrypted: false);
        Add(ZelkGameCenter.PREF_HB_INTERVAL, SavedValueKind.Text, encrypted: false);
        foreach (string key in SoundKeys) Add(key, SavedValueKind.Text, encrypted: false);
        return rules;
    }

    private static readonly ComponentType[] ComponentLevelTypes =
    [
        ComponentType.MadeSpeed, ComponentType.GearCount, ComponentType.GearSpeed, ComponentType.GearRadius,
        ComponentType.HammerHeight, ComponentType.HammerSpeed, ComponentType.DropSpeed,
    ];

    private static readonly string[] AchievementLevelKeys =
        ["click_destroy_level", "destroy_level", "collect_times_level", "total_money_level", "online_level", "add_speed_level"];

    public static string ComponentKey(ComponentType type) => type switch
    {
        ComponentType.MadeSpeed => "made_speed_level",
        ComponentType.GearCount => "gear_count_level",
        ComponentType.GearSpeed => "gear_speed_level",
        ComponentType.GearRadius => "gear_radius_level",
        ComponentType.HammerHeight => "hammer_height_level",
        ComponentType.HammerSpeed => "hammer_speed_level",
        ComponentType.DropSpeed => "drop_speed_level",
        _ => throw new ArgumentException("不合法的类型"),
    };
}
