/*
 * Tests the bridge between the game and the platform host, from request ids up to single
 * operations. NativeCallbacks is tried alone first: it gives callbacks integer ids and passes the
 * host's answers and events back as parsed JSON. ClientEvent, the game's own event bus, is tried
 * with a running hub and without one. The last test sends each row of Operations through
 * NativeModule on a started HubStage and compares the one call that FakeHost recorded, flattened
 * to text, with the expected string.
 */
using Crusher.Engine.Core;
using Crusher.Framework.Json;
using Crusher.Game.Services;

namespace Crusher.Game.Tests.Services;

public sealed class NativeBridgeTests
{
    [Fact]
    public void Request_ids_start_at_one_are_never_reused_and_each_is_answered_at_most_once()
    {
        var calls = new NativeCallbacks();
        var answers = new List<JObject?>();
        // A null callback gives -1 and uses up no id, as the next request still gets 1.
        Assert.Equal(-1, calls.WrapCallback(null));
        Assert.Equal(1, calls.WrapCallback(answers.Add));
        Assert.Equal(2, calls.WrapCallback(answers.Add));
        Assert.Equal(2, calls.PendingCount);

        // Four answers reach only two callbacks: id 1 is already used up the second time, and 9
        // was never handed out. Unreadable text still counts as the answer to 2 and arrives as
        // null, so the caller is not left waiting.
        calls.OnCallback(1, "{\"a\":1}");
        calls.OnCallback(1, "{\"a\":2}");
        calls.OnCallback(9, "{}");
        calls.OnCallback(2, "not json");
        Assert.Equal(2, answers.Count);
        Assert.Equal(1, answers[0]!["a"].AsInt());
        Assert.Null(answers[1]);
        // Both earlier requests are settled by now, yet counting goes on at 3. A late answer to an
        // old request can therefore not land on a new one.
        Assert.Equal(3, calls.WrapCallback(answers.Add));
    }

    [Fact]
    public void Every_listener_of_an_event_hears_it_until_removed_and_an_event_without_listeners_is_ignored()
    {
        var calls = new NativeCallbacks();
        var heard = new List<string>();
        Action<JObject?> first = _ => heard.Add("first");
        // A missing why becomes an empty text, which explains the trailing blank in the last entry
        // expected below.
        Action<JObject?> second = o => heard.Add("second " + o?["why"].OptString(""));
        calls.RegisterEvent(Defines.LogoutEvent, first);
        calls.RegisterEvent(Defines.LogoutEvent, second);
        calls.OnEvent(Defines.LogoutEvent, "{\"why\":\"x\"}");
        // Removal goes by the delegate that was registered, which is why both listeners are kept
        // in variables.
        calls.RemoveEvent(Defines.LogoutEvent, first);
        calls.OnEvent(Defines.LogoutEvent, "{}");
        calls.OnEvent("Other", "{}");
        Assert.Equal(["first", "second x", "second "], heard);
    }

    [Fact]
    public void A_failing_bus_listener_is_logged_and_stops_that_trigger_after_the_ones_before_it()
    {
        // HubStage rethrows callback errors by default, which would end the test at the throwing
        // listener; with that turned off, the error can be looked for in the log.
        using var t = new HubStage(rethrow: false);
        t.StartHub();
        ClientEvent evt = new(), other = new();
        // Ids are given out one after another as events are created. The first listener compares
        // e.ID to make sure that it is handed its own event.
        Assert.Equal(evt.ID + 1, other.ID);
        var heard = new List<string>();
        evt.Register((e, args) => heard.Add(e.ID == evt.ID ? "a" + args[0] : "wrong event"));
        evt.Register((_, _) => throw new InvalidOperationException("boom"));
        evt.Register((_, _) => heard.Add("c"));
        other.Register((_, _) => heard.Add("other"));
        using var log = Log.Capture();
        evt.Trigger(5);
        Assert.Equal(["a5"], heard);
        Assert.Contains(log.Lines, l => l.Contains($"a listener of event {evt.ID} failed", StringComparison.Ordinal) && l.Contains("boom", StringComparison.Ordinal));
        // RemoveAll must clear only this event: its second trigger adds nothing, while the
        // listener of other still hears its own.
        evt.RemoveAll();
        evt.Trigger(5);
        other.Trigger();
        Assert.Equal(["a5", "other"], heard);
    }

    [Fact]
    public void An_event_triggered_or_registered_while_no_hub_exists_does_nothing()
    {
        // This stage has no hub. The test also expects event ids to begin at 1 on it, whatever
        // events were created before.
        _ = new Stage();
        var evt = new ClientEvent();
        Assert.Equal(1, evt.ID);
        var heard = new List<object?[]>();
        evt.Register((_, args) => heard.Add(args));
        evt.Trigger(1);
        evt.RemoveAll();
        Assert.Empty(heard);
    }

    /// <summary>
    /// Each row names a case of the switch below and the host call it must cause, written as
    /// method|argument|argument. A null callback shows as -1 and takes no id, so ShowInterAds with
    /// only its second callback gives -1|2, while ShowVideoAds with both gives 2|3.
    /// </summary>
    public static TheoryData<string, string> Operations => new()
    {
        { "Login", "login|{\"autoVisitor\":true}|2" },
        { "LoginWithoutExtra", "login|{}|-1" },
        { "Logout", "logout" },
        { "Order", "order|{\"id\":3}|2" },
        { "Restore", "restore|{\"id\":3}|2" },
        { "OpenUserCenter", "openUserCenter" },
        { "OpenNativeView", "openWebView|https://example.org/" },
        { "Review", "review" },
        { "InitAds", "initAds" },
        { "IsVideoAdsReady", "isVideoAdsReady|main" },
        { "ShowVideoAds", "showVideoAds|main|2|3" },
        { "ShowInterAds", "showInterAds|main|-1|2" },
        { "HideBannerAds", "hideBannerAds" },
        { "ShowNativeAds", "showNativeAds|main|0|0|1|1" },
        { "HideNativeAds", "hideNativeAds" },
        { "ShowFloatAds", "showFloatAds|main|0|0|1|1" },
        { "HideFloatAds", "hideFloatAds" },
        { "InitLeaderboard", "initLeaderboard" },
        { "ShowLeaderboard", "showLeaderboard|board" },
        { "ReportLeaderboard", "reportLeaderboard|board|12" },
        { "Share", "share|text|/tmp/p.png|https://example.org/" },
        { "Vibrator", "vibrator|30|2" },
        { "LocalNotification", "localNotification|title|message|1800000000000|True" },
        { "CleanNotification", "cleanNotification" },
        { "Quit", "quit" },
        { "GetStatAppID", "getStatAppID" },
        { "GetChannelName", "getChannelName" },
        { "GetPkgType", "getPkgType" },
        { "GetDeviceInfo", "getDeviceInfo" },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_bridge_operation_is_one_call_of_its_host_method_with_plain_arguments(string operation, string expected)
    {
        using var t = new HubStage();
        var native = t.StartHub().Native!;
        // Start-up has made host calls of its own, so the count is taken after it and those calls
        // are skipped below.
        int before = t.Host.Calls.Count;
        Action<JObject?> answer = _ => { };
        switch (operation)
        {
            case "Login": native.Login(new JObject { ["autoVisitor"] = true }, answer); break;
            // Null extra data must reach the host as an empty object, hence the {} in the expected
            // text.
            case "LoginWithoutExtra": native.Login(null, null); break;
            case "Logout": native.Logout(); break;
            case "Order": native.Order(new JObject { ["id"] = 3 }, answer); break;
            case "Restore": native.Restore(new JObject { ["id"] = 3 }, answer); break;
            case "OpenUserCenter": native.OpenUserCenter(); break;
            case "OpenNativeView": native.OpenNativeView("https://example.org/"); break;
            case "Review": native.Review(); break;
            case "InitAds": native.InitAds(); break;
            // Operations with a result are checked twice: the returned value here and the recorded
            // call after the switch.
            case "IsVideoAdsReady": Assert.True(native.IsVideoAdsReady("main")); break;
            case "ShowVideoAds": native.ShowVideoAds("main", answer, answer); break;
            case "ShowInterAds": native.ShowInterAds("main", null, answer); break;
            case "HideBannerAds": native.HideBannerAds(); break;
            case "ShowNativeAds": native.ShowNativeAds("main", "0|0|1|1"); break;
            case "HideNativeAds": native.HideNativeAds(); break;
            case "ShowFloatAds": native.ShowFloatAds("main", "0|0|1|1"); break;
            case "HideFloatAds": native.HideFloatAds(); break;
            case "InitLeaderboard": native.InitLeaderboard(); break;
            case "ShowLeaderboard": native.ShowLeaderboard("board"); break;
            case "ReportLeaderboard": native.ReportLeaderboard("board", "12"); break;
            case "Share": native.Share("text", "/tmp/p.png", "https://example.org/"); break;
            case "Vibrator": native.Vibrator(30, 2); break;
            // The time is larger than an int can hold, so it has to travel the whole way as a
            // long.
            case "LocalNotification": native.LocalNotification("title", "message", 1_800_000_000_000, true); break;
            case "CleanNotification": native.CleanNotification(); break;
            case "Quit": native.Quit(); break;
            case "GetStatAppID": Assert.Equal("stat-app", native.GetStatAppID()); break;
            case "GetChannelName": Assert.Equal("test-channel", native.GetChannelName()); break;
            case "GetPkgType": Assert.Equal("test-pkg", native.GetPkgType()); break;
            // This getter returns parsed JSON, unlike its neighbours, which hand back the host's
            // text as it is.
            case "GetDeviceInfo": Assert.Equal("test", native.GetDeviceInfo()["os"].AsString()); break;
            // A row without a case is reported by name here instead of failing later on an empty
            // list of calls.
            default: throw new ArgumentException(operation);
        }
        // Request ids go on from the start request's id 1.
        var call = Assert.Single(t.Host.Calls.Skip(before));
        // The invariant culture keeps the text independent of the machine's settings. A call
        // without arguments is a single item, so Join gives the bare name, as in quit.
        Assert.Equal(expected, string.Join('|', [call.Method, .. call.Args.Select(a => Convert.ToString(a, System.Globalization.CultureInfo.InvariantCulture))]));
    }
}
