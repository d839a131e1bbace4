/*
 * Covers the localized text tables: where a table is loaded from, how a key becomes text, how the
 * language is chosen, and what a change of language does to the culture. Most tests place files
 * with Pack, load them through LString and read them through LocalizedUtil, with Log.Capture
 * recording the messages. The loaded texts, the language and the cultures are shared outside the
 * test object, so the constructor clears the texts and Dispose puts everything back. The last test
 * checks the real tables shipped with the game.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using Crusher.Engine.Core;
using Crusher.Engine.Storage;
using Crusher.Framework.Json;
using Crusher.Framework.Localization;
using Crusher.Framework.Prefs;
using Crusher.Game.Tests.Resources;
using L = Crusher.Framework.Localization.Localization;

namespace Crusher.Game.Tests.Localization;

public sealed class LocalizationTests : IDisposable
{
    private readonly ResourceFolders _folders = new();
    /// <summary>
    /// xUnit creates a new instance for each test, so these initialisers save the cultures before
    /// the test can change them.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly CultureInfo _uiCulture = CultureInfo.CurrentUICulture;

    public LocalizationTests() => LocalizedDict.UnLoad();

    public void Dispose()
    {
        LocalizedDict.UnLoad();
        // The language goes back before the cultures, because setting it can change
        // CurrentCulture.
        L.Language = LanguageEnum.unkonwn;
        CultureInfo.CurrentCulture = _culture;
        CultureInfo.CurrentUICulture = _uiCulture;
        _folders.Dispose();
    }

    /// <summary>
    /// The path is relative to the packaged assets: "en/ScriptText.json" serves one language, a
    /// bare "ScriptText.json" is the root table.
    /// </summary>
    private void Pack(string path, string json) => _folders.Pack(path, Encoding.UTF8.GetBytes(json));

    [Fact]
    public void The_language_folder_comes_first_and_the_root_serves_every_language()
    {
        Pack("en/ScriptText.json", """{ "gem": "Gems" }""");
        Pack("ScriptText.json", """{ "gem": "Root gems", "close": "Close" }""");
        L.Init(LanguageEnum.en);
        LString.Load_ScriptText();
        Assert.Equal("Gems", LocalizedUtil.ToLocalized(LString.gem));
        // "close" exists only in the root table. Getting the key back shows that the language's
        // table replaces the root one and is not merged with it.
        Assert.Equal("close", LocalizedUtil.ToLocalized("close"));

        // Without this the second load would add to the English texts, and "gem" would be reported
        // as a duplicate.
        LocalizedDict.UnLoad();
        // There is no fr folder here, so the root table is used.
        L.Language = LanguageEnum.fr;
        LString.Load_ScriptText();
        Assert.Equal("Close", LocalizedUtil.T("close"));
    }

    [Fact]
    public void Lookups_format_recover_line_breaks_and_fall_back_to_the_key()
    {
        Pack("ScriptText.json", """{ "lines": "one$$$two", "minutes": "{0} min", "empty": "" }""");
        LString.Load_ScriptText();
        // Tables store a line break as $$$, and a lookup turns it into "\r\n".
        Assert.Equal("one\r\ntwo", LocalizedUtil.ToLocalized("lines"));
        Assert.Equal("5 min", LocalizedUtil.ToLocalized("minutes", 5));
        // An empty argument list skips formatting; string.Format would throw on {0} with nothing
        // to fill it.
        Assert.Equal("{0} min", LocalizedUtil.ToLocalized("minutes", Array.Empty<object>()));

        using var log = Log.Capture();
        Assert.Equal("nowhere", LocalizedUtil.ToLocalized("nowhere"));
        // An empty text counts as missing: the key is returned and an error is logged.
        Assert.Equal("empty", LocalizedUtil.ToLocalized("empty"));
        Assert.Equal(["[error] 没有找到相应的本地化字符串:nowhere", "[error] 没有找到相应的本地化字符串:empty"], log.Lines);
    }

    [Fact]
    public void Loading_twice_reports_each_duplicate_key_once_and_a_missing_table_changes_nothing()
    {
        Pack("ScriptText.json", """{ "a": "A", "b": "B" }""");
        LString.Load_ScriptText();
        using var log = Log.Capture();
        // The first load ran before this log was opened, so the lines come from the second load
        // alone, one for each key.
        LString.Load_ScriptText();
        Assert.Equal(["[error] 发现重复的keya,将替换该key对应的值", "[error] 发现重复的keyb,将替换该key对应的值"], log.Lines);
        Assert.Equal("A", LocalizedUtil.T("a"));

        LString.Load_NuvoText();
        Assert.Equal("[error] 没有找到当前语言对应的资源NuvoText", log.Lines[^1]);
        // The table that was not found neither cleared nor changed the two texts already loaded.
        Assert.Equal(2, LocalizedDict.Ins.Dict.Count);
    }

    /// <summary>
    /// The failures come at different stages: JSON that breaks off, valid JSON whose root is not an
    /// object, and bytes that are no package at all. The first column also tells the test how to
    /// store the bytes.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenDownloads => new()
    {
        { "bad JSON", Encoding.UTF8.GetBytes("""{ "a": """) },
        { "a JSON array", Encoding.UTF8.GetBytes("""["a", "A"]""") },
        { "not a package", Encoding.UTF8.GetBytes("PK but not really") },
    };

    [Theory]
    [MemberData(nameof(BrokenDownloads))]
    public void A_downloaded_text_table_that_does_not_read_is_passed_over_for_the_packaged_one(string what, byte[] table)
    {
        Pack("ScriptText.json", """{ "a": "A", "b": "B" }""");
        // The broken tables are wrapped in a proper package, so that reading fails at the table
        // and not at the package.
        if (what == "not a package") _folders.Download("ScriptText", table);
        else _folders.DownloadPackage("ScriptText", ("ScriptText.json", table));
        using var log = Log.Capture();
        LString.Load_ScriptText();
        Assert.Equal("A", LocalizedUtil.T("a"));
        Assert.Equal("B", LocalizedUtil.T("b"));
        // Exactly one error: a key left behind by the broken table would add a duplicate report
        // when the packaged table loads.
        Assert.Single(log.Lines);
        Assert.StartsWith("[error] ", log.Lines[0]);
    }

    /// <summary>
    /// The file may hold a name, with white space around it, or the digits of an enum value.
    /// </summary>
    [Theory]
    [InlineData("jp", LanguageEnum.jp)]
    [InlineData("  zht \n", LanguageEnum.zht)]
    [InlineData("6000", LanguageEnum.kr)]
    public void The_packaged_language_file_decides_the_language(string text, LanguageEnum expected)
    {
        Pack(L.LanguageFile, text);
        using var log = Log.Capture();
        Assert.Equal(expected, L.SystemLang);
        // The message names the packaged file as the source, so the result cannot have come from
        // the system language.
        Assert.StartsWith("[info] 使用StreamingAsset中的语言:", log.Lines[^1]);
    }

    /// <summary>
    /// Nothing is packed here, so the lookup falls through to the system. Swedish is recognised as
    /// a system language but has no LanguageEnum member, hence unkonwn.
    /// </summary>
    [Theory]
    [InlineData("pt-BR", LanguageEnum.pt, "Portuguese")]
    [InlineData("zh-CN", LanguageEnum.zh, "ChineseSimplified")]
    [InlineData("zh-TW", LanguageEnum.zht, "ChineseTraditional")]
    [InlineData("ja-JP", LanguageEnum.jp, "Japanese")]
    [InlineData("sv-SE", LanguageEnum.unkonwn, "Swedish")]
    public void Without_the_file_the_system_language_decides(string culture, LanguageEnum expected, string name)
    {
        // The UI culture is the source, not CurrentCulture, which this test leaves alone.
        CultureInfo.CurrentUICulture = new CultureInfo(culture);
        using var log = Log.Capture();
        Assert.Equal(expected, L.SystemLang);
        Assert.Equal($"[info] 没有找到StreamingAsset中的语言,使用系统语言:{name} => {expected}", log.Lines[^1]);
    }

    [Fact]
    public void A_language_file_naming_no_language_is_ignored()
    {
        Pack(L.LanguageFile, "Klingon");
        // Korean makes the fallback visible: kr can come only from the system, not from the file's
        // text.
        CultureInfo.CurrentUICulture = new CultureInfo("ko-KR");
        Assert.Equal(LanguageEnum.kr, L.SystemLang);
        // Names are case-sensitive: "jp" is accepted, "JP" is not.
        Assert.False(L.TryParseName("JP", out _));
        // Enum.TryParse would accept a comma-separated list and combine the values, so this form
        // has to be refused separately.
        Assert.False(L.TryParseName("zh, en", out _));
    }

    [Fact]
    public void Setting_the_language_sets_the_culture_and_always_raises_the_event()
    {
        var seen = new List<(LanguageEnum, LanguageEnum)>();
        // Kept in a variable so that the finally block can remove it from the static event;
        // otherwise it would go on receiving changes made by later tests.
        LanguageChange handler = (o, n) => seen.Add((o, n));
        L.OnLanguageChanged += handler;
        try
        {
            using var log = Log.Capture();
            L.Language = LanguageEnum.de;
            // Setting the same language again still raises the event, with old and new equal. The
            // first pair starts from unkonwn, the value Dispose leaves behind.
            L.Language = LanguageEnum.de;
            Assert.Equal([(LanguageEnum.unkonwn, LanguageEnum.de), (LanguageEnum.de, LanguageEnum.de)], seen);
            Assert.Equal("[info] 设置语言:de", log.Lines[0]);
            Assert.Equal("de-DE", CultureInfo.CurrentCulture.Name);
            Assert.Equal("de/", L.CurrentPath);
            Assert.Equal("de/ScriptText", L.ConvertAssetPath("ScriptText"));
        }
        finally
        {
            L.OnLanguageChanged -= handler;
        }
    }

    [Fact]
    public void A_language_with_a_comma_decimal_changes_neither_json_nor_saved_numbers()
    {
        L.Language = LanguageEnum.de;
        // Proves that the culture really writes a comma; without that the checks below would show
        // nothing.
        Assert.Equal("1,5", 1.5.ToString(CultureInfo.CurrentCulture));
        Assert.Equal("""{"v":1.5}""", new JObject { ["v"] = 1.5 }.ToString());
        var store = new MemoryPreferences();
        PrefsAES.Store = store;
        PrefsAES.SetDouble("v", 1.5);
        // The saved text keeps the point, so a number stored under one language can be read under
        // another.
        Assert.Equal("1.5", PrefsAES.GetString("v", null));
        Assert.Equal(1.5, PrefsAES.GetDouble("v", 0));
    }

    [Fact]
    public void Text_helpers_handle_line_breaks_and_scripts()
    {
        // "\r\n" must become one marker, not two, while a lone "\r" or "\n" also becomes one. The
        // way back gives "\r\n" whichever break was there.
        Assert.Equal("a$$$b$$$c$$$d", LocalizedUtil.ReplaceNewLine("a\r\nb\rc\nd"));
        Assert.Equal("a\r\nb", LocalizedUtil.RecoverNewLine("a$$$b"));
        Assert.True(LocalizedUtil.ContainChinese("粉碎"));
        // Katakana does not count as Chinese, although Japanese text can also contain Chinese
        // characters.
        Assert.False(LocalizedUtil.ContainChinese("クラッシャー"));
        Assert.True(LocalizedUtil.ContainChineseOrEnglish("x"));
        Assert.False(LocalizedUtil.ContainChineseOrEnglish("123 ×"));
    }

    /// <summary>
    /// The empty entry stands for the root table. The others end in a slash because the failure
    /// message puts the key straight after the folder.
    /// </summary>
    public static TheoryData<string> ShippedLanguages => ["", "en/", "zh/", "zht/", "jp/", "kr/"];

    [Theory]
    [MemberData(nameof(ShippedLanguages))]
    public void Every_shipped_table_has_every_key_with_the_placeholders_of_the_english_text(string folder)
    {
        string assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var english = JObject.Parse(File.ReadAllText(Path.Combine(assets, "en", "ScriptText.json")))!;
        // Path.Combine skips an empty part, so the first row reads the table directly under
        // assets.
        var table = JObject.Parse(File.ReadAllText(Path.Combine(assets, folder, "ScriptText.json")))!;
        // The constants are the list of keys: the value of each is the key, and the three that
        // name tables are left out. A new constant therefore needs a text in each shipped table
        // and a new count below.
        var keys = typeof(LString).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.Name != "ScriptText" && f.Name != "UIPrefabText" && f.Name != "NuvoText")
            .Select(f => (string)f.GetRawConstantValue()!).ToList();
        // The game's 84 texts and the fire dialog's title, the shop's title and the welcome-back dialog's two, the nine
        // hints of the tutorial, the four of the question before quitting, one unit, nine of the settings (the sound
        // switches' on and off and the shake switch among them), six of the statistics, the house-ad dialog's two
        // captions, the upgrade offer's money line, the desktop store's four, the full-machine notice's two, and the
        // cloud save's eleven in its dialog and three in the settings.
        Assert.Equal(140, keys.Count);
        foreach (var key in keys)
        {
            // A missing key fails here, with an error that names it.
            string text = table[key].AsString();
            Assert.False(string.IsNullOrWhiteSpace(text), $"{folder}{key} is empty");
            // A translation without {0} would drop the value, and one with an extra {0} would show
            // it unfilled.
            Assert.Equal(english[key].AsString().Contains("{0}"), text.Contains("{0}"));
        }
        // Every key was found above, so equal counts mean that the table holds no extra ones.
        Assert.Equal(keys.Count, table.Count);
    }
}
