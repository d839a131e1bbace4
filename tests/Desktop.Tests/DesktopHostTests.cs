/*
 * Drives a DesktopHost on the menu scene and reads its behaviour from a recording delegate, the
 * overlays under the UI root and the log. The constructor sets the preferences, loads the scene
 * and registers the delegate; a test then calls the host and steps frames, because answers arrive
 * on a later frame and not inside the call. Clock, notifier and browser opener are replaced where
 * a test needs them. The preference store, the language and the browser opener are static, so the
 * tests that change the last two put them back.
 */
using Crusher.Desktop.Host;
using Crusher.Engine.Core;
using Crusher.Engine.Hosting;
using Crusher.Engine.Net;
using Crusher.Engine.Storage;
using Crusher.Game;
using Crusher.Framework.Json;
using Crusher.Framework.Localization;
using Crusher.Framework.Prefs;
using Crusher.Framework.UI;
using Crusher.Game.Services;

namespace Crusher.Desktop.Tests;

/// <summary>The desktop host on the real scene, headless, with a delegate that records its answers.</summary>
public sealed class DesktopHostTests : IDisposable
{
    private readonly Stage _stage;
    private readonly DesktopHost _host;
    private readonly Answers _answers = new();

    public DesktopHostTests()
    {
        _stage = new Stage { RethrowCallbackErrors = true };
        PrefsAES.Store = new MemoryPreferences();
        // Both tutorial flags must be in the store before the scene is loaded, so that the menu
        // comes up as for a player past the tutorials.
        PrefsAES.SetBool("finish_tutorial", true);
        PrefsAES.SetBool("finish_tutorial2", true);
        _host = _stage.GetSystem<DesktopHost>();
        _host.Store = new MemoryPreferences();
        // The payment test relies on this: with no key, even a confirmed order ends in a failure.
        _host.PayKey = null;
        // The scene without the client services: the tests speak to the host directly.
        _stage.SetService<NativePlugin>(null);
        _stage.LoadScene(MenuScene.Name, MenuScene.Build);
        _host.SetCallback(_answers);
    }

    public void Dispose() => _stage.LoadScene("empty");

    private sealed class Answers : NativeDelegate
    {
        /// <summary>
        /// Answers stay in order of arrival and duplicates are kept, so a test can check how often
        /// the host answered as well as what it said.
        /// </summary>
        public List<(int Id, string Content)> Got { get; } = [];
        public void onCallback(int id, string content) => Got.Add((id, content));
        public void onEvent(string evt, string content) { }
    }

    private void Frames(double seconds)
    {
        // Rounds up to whole frames, so at least the requested time passes: 0.02 s is 1.2 frames
        // and runs 2.
        for (int i = 0; i < (int)Math.Ceiling(seconds * 60); i++) _stage.Frame(1f / 60f);
    }

    /// <summary>
    /// A closed overlay is one that can no longer be found under the UI root, so this also shows
    /// that closing took it out of the tree.
    /// </summary>
    private bool OverlayOpen(string name) => _stage.Find(UIRoot.Name)!.Find(name) is not null;

    [Fact]
    public void The_start_answer_carries_the_builds_host_configuration_and_no_login_data_one_frame_later()
    {
        _host.Init(1);
        // Nothing may have arrived yet: the caller must be able to finish its own work before the
        // delegate is called.
        Assert.Empty(_answers.Got);
        Frames(0.02);
        var answer = JObject.Parse(Assert.Single(_answers.Got).Content)!;
        Assert.Equal("desktop", answer["Config"]["TypeName"].AsString());
        Assert.True(answer["Config"]["SupportPay"].AsBool());
        Assert.False(answer["LoginData"].IsValid);
    }

    [Fact]
    public void Each_request_id_is_answered_at_most_once_and_minus_one_never()
    {
        // The first answer for id 4 wins and the second is dropped although its content differs;
        // -1 stands for a request that wants no answer.
        _host.Answer(4, "{}");
        _host.Answer(4, "{\"again\":1}");
        _host.Answer(-1, "{}");
        Frames(0.05);
        Assert.Equal([(4, "{}")], _answers.Got);
    }

    [Fact]
    public void The_device_id_is_made_once_and_kept_and_the_device_is_described_from_the_machine()
    {
        // The store starts empty in each test, so this call has to make the id and the second one
        // has to find it again.
        string id = _host.GetDeviceID();
        Assert.True(Guid.TryParse(id, out var guid) && guid != Guid.Empty);
        Assert.Equal(id, _host.GetDeviceID());
        var info = JObject.Parse(_host.GetDeviceInfo())!;
        Assert.Equal(Environment.ProcessorCount, info["cpuCount"].AsInt());
        Assert.False(string.IsNullOrEmpty(info["os"].AsString()));
        Assert.StartsWith("desktop-", _host.GetPkgType());
    }

    [Fact]
    public void A_video_watched_to_the_end_answers_true_and_readiness_returns_after_the_cool_down()
    {
        Assert.False(_host.IsVideoAdsReady(""));
        _host.InitAds();
        Assert.True(_host.IsVideoAdsReady(""));
        // The two ids are answered at different times: 1 while the video is still running, 2 with
        // the result once it has ended.
        _host.ShowVideoAds("CollectMoney", 1, 2);
        Assert.True(OverlayOpen(VideoOverlay.ObjectName));
        Assert.False(_host.IsVideoAdsReady(""));
        // Stops half a second short of the end; the 0.6 s below then carries the video about 0.1 s
        // past it.
        Frames(_host.VideoSeconds - 0.5);
        Assert.True(OverlayOpen(VideoOverlay.ObjectName));
        Assert.Equal([1], _answers.Got.Select(a => a.Id));
        Frames(0.6);
        Assert.False(OverlayOpen(VideoOverlay.ObjectName));
        Assert.Equal("{\"Status\":true}", _answers.Got.Single(a => a.Id == 2).Content);
        // The end of the video does not make the next one ready; the cool-down has to run out
        // first.
        Assert.False(_host.IsVideoAdsReady(""));
        Frames(_host.VideoCooldown + 0.1);
        Assert.True(_host.IsVideoAdsReady(""));
    }

    [Fact]
    public void A_video_closed_early_answers_false_once()
    {
        // With -1 as the first id the opening goes unanswered, so the result for id 7 is the only
        // answer to expect.
        _host.ShowInterAds("", -1, 7);
        Frames(1);
        var overlay = _stage.Find(UIRoot.Name)!.Find(VideoOverlay.ObjectName)!.GetComponent<VideoOverlay>()!;
        overlay.Finish(false);
        // The second Finish must change nothing. Running on for the full video length also shows
        // that the natural end sends no late answer for a video already closed.
        overlay.Finish(true);
        Frames(_host.VideoSeconds);
        Assert.Equal([(7, "{\"Status\":false}")], _answers.Got);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_a_pay_key_a_confirmed_payment_fails_with_a_reason_and_a_cancelled_one_answers_nothing(bool confirm)
    {
        using var log = Log.Capture();
        // The order carries only a cnPrice, and its 6 has to appear in the dialog with the yuan
        // sign and two decimals.
        _host.Order("{\"id\":3,\"name\":\"Gems\",\"cnPrice\":6,\"orderId\":\"o-9\"}", 5);
        var dialog = _stage.Find(UIRoot.Name)!.Find(PayDialog.ObjectName)!;
        Assert.Equal("¥6.00", dialog.Find("Panel/Price")!.GetComponent<Crusher.Engine.UI.UILabel>()!.Text);
        dialog.GetComponent<PayDialog>()!.Finish(confirm);
        Frames(0.05);
        var (id, content) = Assert.Single(_answers.Got);
        Assert.Equal(5, id);
        // Both outcomes answer request 5 with empty content, so the caller is never left waiting;
        // only the log line with the reason tells a failed payment from a cancelled one.
        Assert.Equal("", content);
        Assert.Equal(confirm, log.Lines.Any(l => l.Contains("order o-9 cannot be paid: the desktop store has no pay key", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(LanguageEnum.en, "Desktop test store", "no money is charged", "Buy", "Cancel")]
    [InlineData(LanguageEnum.zh, "桌面测试商店", "不会扣任何钱", "购买", "取消")]
    [InlineData(LanguageEnum.zht, "桌面測試商店", "不會扣任何錢", "購買", "取消")]
    [InlineData(LanguageEnum.jp, "デスクトップ用テストストア", "料金は一切かかりません", "購入", "キャンセル")]
    [InlineData(LanguageEnum.kr, "데스크톱 테스트 상점", "요금이 청구되지 않습니다", "구매", "취소")]
    public void The_store_dialog_speaks_the_players_language_and_says_plainly_it_is_a_test_store(LanguageEnum language, string title, string note, string buy, string cancel)
    {
        var before = Localization.Language;
        try
        {
            Localization.Init(language);
            // The texts are dropped and loaded again after the language changes, so that the
            // dialog is built from those of the new language.
            LocalizedDict.UnLoad();
            LString.Load_ScriptText();
            _host.Order("{\"id\":3,\"name\":\"Gems\",\"usPrice\":9.99,\"orderId\":\"o-1\"}", 5);
            var dialog = _stage.Find(UIRoot.Name)!.Find(PayDialog.ObjectName)!;
            string Text(string path) => dialog.Find("Panel/" + path)!.GetComponent<Crusher.Engine.UI.UILabel>()!.Text;
            Assert.Equal((title, buy, cancel), (Text("Store"), Text("Buy/Text"), Text("Cancel/Text")));
            Assert.Contains(note, Text("TestNote"));
            dialog.GetComponent<PayDialog>()!.Finish(false);
        }
        finally
        {
            // The language is static state. The texts are unloaded with it, or a later test could
            // read those of the language tried here.
            Localization.Init(before);
            LocalizedDict.UnLoad();
        }
    }

    [Fact]
    public void Reminders_fire_only_while_paused_a_daily_one_moves_to_the_next_day_and_clean_removes_them()
    {
        var shown = new List<string>();
        _host.Notifier = new Recorder(shown);
        long now = 1_800_000_000_000;
        _host.NowMillis = () => now;
        // Due an hour ago and daily, so it moves on by one day at once: the next due time is 23
        // hours, or 82,800,000 ms, after now.
        _host.LocalNotification("t", "m", now - 3_600_000L, true);
        _host.LocalNotification("once", "m", now + 1000L, false);
        Assert.Equal(now - 3_600_000L + 86_400_000L, _host.Reminders.DueOf(0));

        // A day later both reminders are overdue, the daily one by an hour, yet nothing may show
        // while the game is not paused.
        now += 86_400_000L;
        Frames(0.05);
        Assert.Empty(shown);
        var lifetime = _stage.GetSystem<AppLifetime>();
        lifetime.NotifyPause(true);
        Frames(0.05);
        // Sorted, because the order in which two overdue reminders fire is not part of the check.
        Assert.Equal(["once", "t"], shown.Order());
        // The one-time reminder is gone and the daily one has a new due time, which is why further
        // frames at the same clock show nothing more.
        Assert.Equal(1, _host.Reminders.Count);
        Frames(0.05);
        Assert.Equal(2, shown.Count);

        _host.CleanNotification();
        // Two more days would make the daily reminder due again, and the game is still paused, so
        // only the cleaning can keep it quiet.
        now += 2 * 86_400_000L;
        Frames(0.05);
        Assert.Equal(2, shown.Count);
        lifetime.NotifyPause(false);
    }

    private sealed class Recorder(List<string> shown) : Notifier
    {
        public void Show(string title, string message) => shown.Add(title);
    }

    [Fact]
    public void Only_web_addresses_open_in_the_browser_and_quit_asks_the_game_to_stop()
    {
        var opened = new List<Uri>();
        var before = Browser.Opener;
        Browser.Opener = opened.Add;
        try
        {
            _host.OpenWebView("https://example.org/a b");
            // Neither this address nor the script below may reach the opener; the single entry
            // expected in the list is the https one.
            _host.OpenWebView("file:///etc/passwd");
            _host.OpenWebView("javascript:alert(1)");
        }
        finally
        {
            Browser.Opener = before;
        }
        Assert.Single(opened);
        Assert.False(_stage.GetSystem<AppLifetime>().QuitRequested);
        _host.Quit();
        Assert.Equal("quit", _stage.GetSystem<AppLifetime>().QuitReason);
    }

    /// <summary>What a desktop cannot serve; every other host method does something here.</summary>
    private static readonly string[] NotOnTheDesktop =
    [
        "Login", "Logout", "Restore", "OpenUserCenter", "Review", "HideBannerAds", "ShowNativeAds", "HideNativeAds",
        "ShowFloatAds", "HideFloatAds", "InitLeaderboard", "ShowLeaderboard", "ReportLeaderboard", "Share", "Vibrator",
    ];

    [Fact]
    public void Every_host_method_is_served_or_said_once_to_be_unsupported_and_an_unsupported_request_is_answered_with_nothing()
    {
        var opened = new List<Uri>();
        var before = Browser.Opener;
        Browser.Opener = opened.Add;
        // The methods come from the type by reflection, so a newly added one is called here
        // without anyone listing it.
        var methods = typeof(NativePlugin).GetMethods();
        var said = new Dictionary<string, int>();
        var asked = new Dictionary<string, List<int>>();
        int nextId = 100;
        try
        {
            using var log = Log.Capture();
            // The second round shows that the notice is logged once per method and not once per
            // call, while each request still gets its own answer.
            for (int round = 0; round < 2; round++)
            {
                foreach (var method in methods)
                {
                    // SetCallback takes a delegate, for which Argument has no value and would
                    // throw.
                    if (method.Name == nameof(NativePlugin.SetCallback)) continue;
                    // The id list of a method is shared by both rounds, so it ends up holding the
                    // ids of both calls.
                    var ids = asked.TryGetValue(method.Name, out var known) ? known : asked[method.Name] = [];
                    var args = method.GetParameters().Select(p => Argument(p.ParameterType, ids, ref nextId)).ToArray();
                    // Remembering the line count before the call lets the notices be charged to
                    // the method that caused them.
                    int lines = log.Lines.Count;
                    method.Invoke(_host, args);
                    said[method.Name] = said.GetValueOrDefault(method.Name) + log.Lines.Skip(lines).Count(l => l.Contains(" is not supported on the desktop", StringComparison.Ordinal));
                }
            }
            Assert.Contains("[info] [DesktopHost] Vibrator is not supported on the desktop; the game goes on without it", log.Lines);
        }
        finally
        {
            Browser.Opener = before;
        }
        // The count includes SetCallback. When it changes, decide whether the new method belongs
        // in NotOnTheDesktop.
        Assert.Equal(31, methods.Length);
        // Compares in both directions: a listed method that says nothing fails, and so does an
        // unlisted one that reports itself unsupported.
        Assert.Equal(NotOnTheDesktop.Order(), said.Where(m => m.Value > 0).Select(m => m.Key).Order());
        Assert.All(NotOnTheDesktop, name => Assert.Equal(1, said[name]));
        Assert.Equal(NotOnTheDesktop.Order(), _host.UnsupportedCalls.Order());

        Frames(0.05);
        // Login and restore were each asked twice with an id: every one is answered, once, with nothing.
        int[] requests = [.. asked["Login"], .. asked["Restore"]];
        Assert.Equal(requests.Order(), _answers.Got.Where(a => requests.Contains(a.Id)).Select(a => a.Id).Order());
        Assert.All(_answers.Got.Where(a => requests.Contains(a.Id)), a => Assert.Equal("", a.Content));
        // The web view was asked for with an empty address, which must open nothing.
        Assert.Empty(opened);
        Assert.Equal("quit", _stage.GetSystem<AppLifetime>().QuitReason);
    }

    /// <summary>
    /// Makes a neutral value for each parameter type. Every int is taken for a request id and gets
    /// a fresh number: a first call with two ints records 100 and 101. An unknown type throws, so a
    /// new kind of parameter has to be given a value here on purpose.
    /// </summary>
    private static object Argument(Type type, List<int> ids, ref int nextId)
    {
        if (type == typeof(string)) return "";
        if (type == typeof(long)) return 0L;
        if (type == typeof(bool)) return false;
        if (type != typeof(int)) throw new InvalidOperationException("no test argument for " + type);
        ids.Add(nextId);
        return nextId++;
    }
}
