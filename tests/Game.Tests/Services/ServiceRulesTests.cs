/*
 * Checks the rules of the service layer one at a time: when house ads are hidden, when reminders
 * fall due, how shop products are ordered and answer, how analytics data is shaped and logged, and
 * how the language is chosen. The tests feed fixed dates, hand-written JSON or a fake clock into
 * the code under test, so results don't depend on the day of the run. The two log tests work in a
 * temporary folder that a finally block removes, even after a failed assertion.
 */
using Crusher.Engine.Core;
using Crusher.Framework.GameCenter;
using Crusher.Framework.Json;
using Crusher.Framework.Localization;
using Crusher.Game.Services;

namespace Crusher.Game.Tests.Services;

public sealed class ServiceRulesTests
{
    // 2027-01-06 is a Wednesday.
    private static DateTime Day(DayOfWeek day, int hour, int minute = 0) =>
        new DateTime(2027, 1, 3, hour, minute, 0, DateTimeKind.Local).AddDays((int)day);

    /// <summary>
    /// Days are inclusive and may wrap past Saturday, while the end hour is exclusive. With
    /// [[1,5],[9,18]], Wednesday 8:59 shows, 9:00 hides and 18:00 shows again. With [[5,1],[0,24]]
    /// the hidden days run 5, 6, 0, 1, so Monday 23:00 is hidden.
    /// </summary>
    [Theory]
    [InlineData("[[1,5],[9,18]]", DayOfWeek.Wednesday, 8, 59, true)]
    [InlineData("[[1,5],[9,18]]", DayOfWeek.Wednesday, 9, 0, false)]
    [InlineData("[[1,5],[9,18]]", DayOfWeek.Wednesday, 18, 0, true)]
    [InlineData("[[1,5],[9,18]]", DayOfWeek.Saturday, 12, 0, true)]
    [InlineData("[[6,1],[0,24]]", DayOfWeek.Sunday, 12, 0, false)]
    [InlineData("[[6,1],[0,24]]", DayOfWeek.Tuesday, 12, 0, true)]
    [InlineData("[[5,1],[0,24]]", DayOfWeek.Monday, 23, 0, false)]
    [InlineData("[[3,3],[0,24]]", DayOfWeek.Wednesday, 1, 0, false)]
    [InlineData("[[3,3],[0,24]]", DayOfWeek.Thursday, 1, 0, true)]
    [InlineData("[[0,0],[20,22]]", DayOfWeek.Sunday, 21, 59, false)]
    [InlineData("[[0,0],[20,22]]", DayOfWeek.Sunday, 22, 0, true)]
    public void The_hide_window_hides_house_ads_inside_its_days_and_hours(string window, DayOfWeek day, int hour, int minute, bool shown)
    {
        var time = AdShowTime.From(JToken.Parse(window));
        Assert.NotNull(time);
        Assert.Equal(shown, time!.IsShow(Day(day, hour, minute)));
    }

    /// <summary>
    /// Malformed windows have to give null instead of throwing or being half accepted. The rows
    /// cover a missing or short hour pair, a surplus third pair, days 7 and -1, a text or
    /// fractional day, an object and an empty array.
    /// </summary>
    [Theory]
    [InlineData("[[1,5]]")]
    [InlineData("[[1,5],[9]]")]
    [InlineData("[[1,7],[9,18]]")]
    [InlineData("[[-1,5],[9,18]]")]
    [InlineData("[[\"1\",5],[9,18]]")]
    [InlineData("[[1.5,5],[9,18]]")]
    [InlineData("{\"a\":1}")]
    [InlineData("[[1,5],[9,18],[0,1]]")]
    [InlineData("[]")]
    public void A_hide_window_that_is_not_two_integer_pairs_with_days_0_to_6_counts_as_absent(string window) =>
        Assert.Null(AdShowTime.From(JToken.Parse(window)));

    [Fact]
    public void Without_a_window_house_ads_are_ready_at_any_time()
    {
        _ = new Stage();
        using var hub = new Screens.FakeHub();
        // Wednesday 10:00 lies inside the [[1,5],[9,18]] window used above, so the ad is ready
        // here because no window is set, not because the hour is a lucky one.
        var ads = new AdsModule(() => Day(DayOfWeek.Wednesday, 10));
        Assert.True(ads.IsNuvoAdReady);
    }

    [Fact]
    public void A_daily_reminder_at_20_scheduled_at_21_30_passes_todays_20_00_and_offsets_ignore_the_clock_fields()
    {
        var now = new DateTime(2027, 3, 10, 21, 30, 15, DateTimeKind.Local);
        var time = new NotificationTime { Hour = 20 };
        // The result may lie in the past: at 21:30:15 a 20:00 reminder still resolves to today's
        // 20:00 and isn't moved to tomorrow. The minute and second left out count as zero.
        Assert.Equal(new DateTimeOffset(new DateTime(2027, 3, 10, 20, 0, 0, DateTimeKind.Local)).ToUnixTimeMilliseconds(), time.ToTimeMillis(now));

        // A set AddSecond overrides the clock fields: 3600 gives 22:30:15, with no trace of the 3
        // hours and 4 minutes.
        var offset = new NotificationTime { Hour = 3, Minute = 4, AddSecond = 3600 };
        Assert.Equal(now.AddHours(1), offset.ToDateTime(now));

        var unset = new NotificationTime();
        Assert.Equal(new DateTime(2027, 3, 10, 21, 0, 0), unset.ToDateTime(now));
        // Three hours later it is 00:30:15 on the 11th, so the default 21:00 moves with the date
        // of the moment passed in.
        Assert.Equal(new DateTime(2027, 3, 11, 21, 0, 0), unset.ToDateTime(now.AddHours(3)));
        Assert.Equal((21, 0, 0), (unset.Hour, unset.Minute, unset.Second));
    }

    /// <summary>
    /// Duplicates are recognised by object identity, not by content. Adding one instance twice
    /// leaves one entry, and a second instance with the same texts makes two.
    /// </summary>
    [Fact]
    public void The_same_reminder_record_is_kept_once_and_two_equal_records_are_both_kept()
    {
        _ = new Stage();
        var module = new NotificationModule();
        var info = new NotificationInfo { Title = "t", Message = "m" };
        module.AddRepeat(info);
        module.AddRepeat(info);
        module.AddRepeat(new NotificationInfo { Title = "t", Message = "m" });
        Assert.Equal(2, module.RepeatDayMessage.Count);
    }

    /// <summary>
    /// Builds a product from the JSON of a shop order. Type 0 gives a consumable and type 1 a
    /// non-consumable; doubled braces are literal braces in the interpolated string.
    /// </summary>
    private static IAPProduct Product(int id, int order, int type) => new(new ZelkGamePayOrder(JObject.Parse(
        $"{{\"id\":{id},\"name\":\"p{id}\",\"order\":{order},\"cnPrice\":6,\"usPrice\":0.99,\"payload\":[{{\"gem\":10}}],\"info\":{{\"name\":\"Gems {id}\",\"desc\":\"d\",\"type\":{type}}}}}")!));

    [Fact]
    public void Products_come_in_their_order_index_and_carry_the_entry()
    {
        _ = new Stage();
        var iap = new IAPModule();
        // Order indexes 3, 1 and 2 for ids 10, 11 and 12 make the expected list 11, 12, 10, which
        // differs from both the insertion and the id order.
        foreach (var p in new[] { Product(10, 3, 0), Product(11, 1, 0), Product(12, 2, 1) }) iap.Products[p.ID] = p;
        Assert.Equal([11, 12, 10], iap.GetProductList().Select(p => p.ID));
        var product = iap.Products[12];
        Assert.Equal("Gems 12", product.Name);
        Assert.Equal(IAPProductType.NonConsumable, product.Type);
        Assert.Equal(6f, product.CNPrice);
        Assert.Equal("[{\"gem\":10}]", product.Goods.ToString());
        // Compared as text, so the order of the keys counts as well as their values.
        Assert.Equal("{\"productType\":1,\"desc\":\"d\",\"payType\":\"test\"}", product.OtherInfo.ToString());
    }

    [Fact]
    public void A_consumable_is_not_restored_and_a_product_made_from_none_answers_none()
    {
        _ = new Stage();
        using var log = Log.Capture();
        // Starts as a non-null array, so the null checked below can come only from the callback
        // having run. The same trick is repeated for the product made from null.
        JArray? answer = new();
        Product(10, 1, 0).Restore(a => answer = a);
        Assert.Null(answer);
        Assert.Contains(log.Lines, l => l.Contains("This Product is not NonConsumable, can not restore!", StringComparison.Ordinal));

        var none = new IAPProduct(null);
        Assert.Equal(0, none.ID);
        answer = new JArray();
        none.Consumable(a => answer = a, isOnline: true);
        Assert.Null(answer);
    }

    [Fact]
    public void Event_parameters_keep_texts_and_numbers_and_turn_anything_else_into_its_text()
    {
        var stat = new StatRecorder();
        var module = new AnalytcsModule(stat);
        module.Event("e1", "a label", null);
        // One value of each kind: the text and the three number types come through unchanged,
        // while the bool and the enum arrive as "True" and "Monday".
        module.Event("e2", null, new Dictionary<string, object> { ["s"] = "x", ["i"] = 3, ["u"] = (ushort)4, ["m"] = 1.5m, ["b"] = true, ["d"] = DayOfWeek.Monday });
        Assert.Equal(["event e1", "event e2"], stat.Lines);
        Assert.Null(stat.Params[0]);
        var p = stat.Params[1]!;
        Assert.Equal("x", p["s"]);
        Assert.Equal(3, p["i"]);
        Assert.Equal((ushort)4, p["u"]);
        Assert.Equal(1.5m, p["m"]);
        Assert.Equal("True", p["b"]);
        Assert.Equal("Monday", p["d"]);
    }

    /// <summary>
    /// A patch level of -1 is written as 0, so codes 110/-1 and 110/0 give the same version text.
    /// </summary>
    [Theory]
    [InlineData(110, -1, "110.0")]
    [InlineData(110, 0, "110.0")]
    [InlineData(110, 3, "110.3")]
    public void The_package_version_is_the_version_code_and_the_patch_level(int code, int patch, string expected) =>
        Assert.Equal(expected, AnalytcsModule.Identity.PkgVersionOf(code, patch));

    /// <summary>
    /// A stored code is matched without regard to case and beats the system language. The
    /// shipped-language test applies to the system language: a stored "FR" gives fr, yet a system
    /// fr with nothing stored gives en. An empty text or "unkonwn" counts as nothing stored.
    /// </summary>
    [Theory]
    [InlineData(null, LanguageEnum.fr, LanguageEnum.en)]
    [InlineData("", LanguageEnum.zht, LanguageEnum.zht)]
    [InlineData("FR", LanguageEnum.zh, LanguageEnum.fr)]
    [InlineData("jp", LanguageEnum.en, LanguageEnum.jp)]
    [InlineData("unkonwn", LanguageEnum.kr, LanguageEnum.kr)]
    [InlineData("klingon", LanguageEnum.de, LanguageEnum.en)]
    public void The_stored_language_wins_else_a_shipped_system_language_else_english(string? stored, LanguageEnum system, LanguageEnum expected) =>
        Assert.Equal(expected, ClientStart.ChooseLanguage(stored, system));

    [Fact]
    public void The_analytics_lines_are_json_one_a_line_and_rotate_before_the_limit()
    {
        string dir = Directory.CreateTempSubdirectory("crusher-stat-").FullName;
        try
        {
            var log = new StatLog(dir, limit: 600);
            log.StartSession("app", "ch");
            log.SetAccount("u1", "none");
            for (int i = 0; i < 20; i++) log.Event("解锁车辆", new Dictionary<string, object> { ["车辆类型"] = i });
            log.EndSession();
            string folder = Path.Combine(dir, StatLog.FOLDER);
            // However many lines were written, two files remain: the current one and one older
            // one. Each must stay within the 600 bytes given as limit and hold whole JSON objects,
            // so no line is cut by the rotation.
            Assert.Equal(2, Directory.GetFiles(folder).Length);
            foreach (var file in Directory.GetFiles(folder))
            {
                Assert.InRange(new FileInfo(file).Length, 1, 600);
                foreach (var line in File.ReadAllLines(file)) Assert.IsType<JObject>(JToken.Parse(line));
            }
            // Read across the rotation: the newest lines may have just begun a new file.
            var last = File.ReadAllLines(Path.Combine(folder, StatLog.OLD_FILE)).Concat(File.ReadAllLines(log.FilePath)).ToArray();
            Assert.Equal("session_end", JToken.Parse(last[^1])!["type"].AsString());
            // The event before session_end is the last of the loop, i = 19, which shows that the
            // newest lines survive the rotation.
            Assert.Equal(19, JToken.Parse(last[^2])!["param"]["车辆类型"].AsInt());
            Assert.Equal("u1", JToken.Parse(last[^1])!["account"].AsString());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Analytics_lines_lost_on_a_failing_disk_cost_one_warning_line_every_few_minutes_at_most()
    {
        string dir = Directory.CreateTempSubdirectory("crusher-stat-").FullName;
        try
        {
            // A file where the folder should be: every line fails, as on a full disk.
            File.WriteAllText(Path.Combine(dir, StatLog.FOLDER), "");
            var now = DateTimeOffset.FromUnixTimeSeconds(1_800_000_000);
            // The lambda captures the variable itself, so each later change to now moves the log's
            // clock.
            var log = new StatLog(dir, now: () => now);
            using var capture = Log.Capture();
            // 380 events 40 ms apart span about 15 seconds, which stays inside one warning
            // interval. The first loss is reported at once and the other 379 are just counted.
            for (int i = 0; i < 380; i++)
            {
                log.Event("解锁车辆", null);
                now += TimeSpan.FromMilliseconds(40);
            }
            Assert.Single(capture.Lines, l => l.Contains("[StatLog]", StringComparison.Ordinal));
            now += StatLog.WarningInterval;
            // The interval has passed, so this loss is reported too. Its line gives the 379 silent
            // losses, leaving out both the one warned about earlier and itself.
            log.Event("解锁车辆", null);
            Assert.Equal(2, capture.Lines.Count(l => l.Contains("[StatLog]", StringComparison.Ordinal)));
            Assert.Contains("(379 more were lost since the last warning)", capture.Lines[^1]);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
