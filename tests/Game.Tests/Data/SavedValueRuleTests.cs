/*
 * Checks the limits on saved values at the two places where outside data enters. At load, a value
 * out of range is clamped, written back and reported in a single warning. On import,
 * SaveImportCheck refuses the whole set with a message naming the key, or accepts it and removes
 * entries that are not the game's. Save and Check build the import cases, and both paths take
 * their level limits from the balance tables.
 */
using Crusher.Engine.Core;
using Crusher.Engine.Storage;
using Crusher.Framework.Core;
using Crusher.Framework.Prefs;
using Crusher.Game.Simulation.Data;
using Crusher.Game.Simulation.Data.Balance;
using Crusher.Game.Simulation.Scene;

namespace Crusher.Game.Tests.Data;

/// <summary>Saved values held to what the game can work with: at load, and in what an import may bring.</summary>
public sealed class SavedValueRuleTests
{
    /// <summary>
    /// Read from the game's own balance file, so the expected maximum levels follow the tables when
    /// they change.
    /// </summary>
    private static readonly BalanceTables Tables = BalanceFile.Read();

    [Fact]
    public void A_save_holding_values_the_game_cannot_hold_loads_them_clamped_with_one_warning()
    {
        var store = new MemoryPreferences();
        var stage = new Stage { RethrowCallbackErrors = true };
        PrefsAES.Store = store;
        // Stored before the controller exists, since it reads its values while being added to the
        // scene object below.
        foreach (var (key, value) in (ReadOnlySpan<(string, string)>)[("money", "NaN"), ("gem", "-5"), ("gear_radius_level", "1000"),
                     ("car4level", "2147483647"), ("made_speed_level", "0"), ("online_time", "Infinity"), ("expend_money", "1E+308"), ("car1level", "3")])
            PrefsAES.SetString(key, value);
        // Capture must start before the controller is built, because the warning is logged during
        // loading.
        using var log = Log.Capture();
        new SceneObject(stage, "Timer").AddComponent<Timer>();
        BalanceFile.CreateController(stage);
        var data = new SceneObject(stage, "DataController").AddComponent<DataController>();

        // Each value goes to the nearest limit: gem -5 becomes 0 and gear level 1000 the table's
        // top. NaN has no nearest limit and becomes 0. The lowest made_speed_level is 1, so its 0
        // is raised. A car1level of 3 is in range, stays as it is and is missing from the warning.
        Assert.Equal(0, data.Money.Value);
        Assert.Equal(0, data.Gem.Value);
        Assert.Equal(Tables.GetMaxLevelByComponent(ComponentType.GearRadius), data.GearRadiusLevel.Value);
        Assert.Equal(Tables.MaxCarLevel, data.Car4Level.Value);
        Assert.Equal(1, data.MadeSpeedLevel.Value);
        Assert.Equal((float)SavedValueRules.MaxSeconds, data.OnlineTime.Value);
        Assert.Equal(SavedValueRules.MaxAmount, data.ExpendMoney.Value);
        Assert.Equal(3, data.Car1Level.Value);
        // The held values are what the save now holds, and one line names them all.
        Assert.Equal(Tables.MaxCarLevel.ToString(), AESUtil.DefaultDecrypt(store.GetString(PrefsAES.StoreKey("car4level"))!));
        var warning = Assert.Single(log.Lines, l => l.Contains("the nearest it can", StringComparison.Ordinal));
        Assert.Contains("money NaN → 0", warning);
        Assert.Contains("gear_radius_level 1000 →", warning);
        Assert.DoesNotContain("car1level", warning);
    }

    /// <summary>
    /// The last argument is the part of the message that tells which rule refused the value. 1E+308
    /// is finite as a double, so money fails on its range, while 1E+39 is beyond what a float
    /// holds, so online_time fails as not finite. Component levels start at 1, car levels at 0.
    /// </summary>
    [Theory]
    [InlineData("money", "NaN", "finite")]
    [InlineData("money", "Infinity", "finite")]
    [InlineData("money", "-Infinity", "finite")]
    [InlineData("money", "1E+308", "from 0 to")]
    [InlineData("money", "-1E+308", "from 0 to")]
    [InlineData("online_time", "NaN", "finite")]
    [InlineData("online_time", "1E+39", "finite")]
    [InlineData("gem", "-1", "from 0 to")]
    [InlineData("made_speed_level", "-5", "from 1 to")]
    [InlineData("car3level", "1000", "from 0 to")]
    [InlineData("hammer_speed_level", "2147483647", "from 1 to")]
    [InlineData("super_model_level", "9", "from 1 to 5")]
    [InlineData("car1level", "one", "not a whole number")]
    [InlineData("finish_tutorial", "maybe", "not True or False")]
    public void An_import_value_the_game_cannot_hold_is_refused_and_named(string key, string value, string message)
    {
        // The one bad value lies over an otherwise acceptable save, so it alone can cause the
        // refusal.
        var entries = Save((key, value));
        string? problem = Check().Check(entries, out _);
        Assert.NotNull(problem);
        Assert.Contains($"\"{key}\"", problem);
        Assert.Contains(message, problem);
    }

    /// <summary>
    /// A clock that counts down by frame time can end up to one frame below zero, about -0.0167 at
    /// 60 frames a second. Such values have to pass or the game's own saves would be refused; -5 is
    /// far more than a frame can explain.
    /// </summary>
    [Fact]
    public void Boost_clocks_a_frame_past_zero_as_the_game_saves_them_are_imported_and_far_below_are_refused()
    {
        Assert.Null(Check().Check(Save(("super_model_left_time", "-0.0166667"), ("fire_model_left_time", "-0.01"), ("luck_multiple_time", "-0.016")), out _));
        Assert.Contains("\"super_model_left_time\"", Check().Check(Save(("super_model_left_time", "-5")), out _));
    }

    [Fact]
    public void An_import_keeps_only_the_games_own_entries_and_counts_the_others()
    {
        // Both levels sit exactly at their maximum, which shows that the upper limit is inclusive.
        var entries = Save(("money", "1500.5"), ("car15level", Tables.MaxCarLevel.ToString()), ("super_model_level", "5"));
        for (int i = 0; i < 7474; i++) entries.Add(new($"junk{i}", new string('j', 100)));
        // Hashed and encrypted just like a game entry, but under a name the rules do not know, so
        // it is left out too: 7474 + 1 = 7475.
        entries.Add(new(PrefsAES.StoreKey("not_a_game_key"), AESUtil.DefaultEncrypt("1")));
        entries.Add(new("music_vol", "0.5"));
        entries.Add(new("host.device-id", "abc"));

        // Check removes the foreign entries from the list it is given. Left are the four from
        // Save, with money replaced, the two levels, music_vol and host.device-id, which makes 8.
        Assert.Null(Check().Check(entries, out string? note));
        Assert.Equal("7475 entries that are not the game's were left out", note);
        Assert.Equal(8, entries.Count);
        Assert.Contains(entries, e => e.Key == "music_vol");
        Assert.Contains(entries, e => e.Key == "host.device-id");
    }

    [Theory]
    [InlineData(ScreenShake.SettingKey, "False")]
    [InlineData(Crusher.Game.Screens.SettingsDialog.LanguageKey, "zh")]
    public void A_setting_the_player_chose_survives_an_import(string key, string value)
    {
        var entries = Save((key, value));
        Assert.Null(Check().Check(entries, out string? note));
        // A null note means that no entry was left out, so the setting's key is one the check
        // knows.
        Assert.Null(note);
        Assert.Contains(entries, e => e.Key == PrefsAES.StoreKey(key));
    }

    /// <summary>
    /// The second argument lists extra plain keys to keep; this is why host.device-id survives an
    /// import.
    /// </summary>
    private static SaveImportCheck Check() => new(SavedValueRules.For(Tables), ["host.device-id"]);

    // The entries every save holds, then the given ones over them.
    private static List<KeyValuePair<string, string>> Save(params (string Key, string Value)[] values)
    {
        var plain = new Dictionary<string, string> { ["money"] = "200", ["gem"] = "0", ["made_speed_level"] = "1", ["last_active_time"] = "1800000000" };
        // A given key replaces the base entry of the same name, so no key occurs twice in the
        // list.
        foreach (var (key, value) in values) plain[key] = value;
        return plain.Select(e => new KeyValuePair<string, string>(PrefsAES.StoreKey(e.Key), AESUtil.DefaultEncrypt(e.Value))).ToList();
    }
}
