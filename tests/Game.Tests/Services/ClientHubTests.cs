/*
 * Tests the client hub from start to destruction: module order, the configuration taken from host,
 * package and server, the device id, and pausing. Most tests build a HubStage, whose fake host
 * records calls and replies only when a frame runs, so state is compared before and after
 * t.Frames, or after StartHub, which runs that frame itself. Two tests drive a ClientConfig
 * directly, without starting a hub. A HubStage sets preferences and service addresses through
 * static members, so a second stage in one test takes those over from the first.
 */
using Crusher.Framework.Json;
using Crusher.Framework.Prefs;
using Crusher.Game.Services;
using Hub = Crusher.Game.Services.Client;

namespace Crusher.Game.Tests.Services;

public sealed class ClientHubTests
{
    [Fact]
    public void The_modules_start_in_order_each_after_the_one_before_and_Inited_follows_the_callback()
    {
        using var t = new HubStage();
        var hub = Hub.Create();
        bool? initedInCallback = null;
        // Init is called by hand because StartHub would also run the frame that delivers the
        // host's answer, and the waiting state in between could not be seen. The callback copies
        // IsInited at the moment it runs.
        hub.Init(() => initedInCallback = Hub.IsInited);

        Assert.Equal(["NativeModule", "EventModule", "AdsModule", "AnalytcsModule", "LoginModule", "IAPModule", "NotificationModule"],
            hub.modList.Select(m => m.GetType().Name));
        // The host has not answered its start yet: nothing after the bridge has started.
        Assert.Equal(["setCallback", "init"], t.Host.Methods);
        Assert.False(Hub.IsInited);
        Assert.Empty(t.Stat.Lines);

        t.Frames(1);
        // Assert.False on a bool? also fails for null, so this shows both that the callback ran
        // and that IsInited was still false inside it.
        Assert.False(initedInCallback);
        Assert.True(Hub.IsInited);
        Assert.Contains("initAds", t.Host.Methods);
        Assert.Contains("cleanNotification", t.Host.Methods);
        // The two texts are FakeHost's answers to GetStatAppID and GetChannelName, so the session
        // can only start once the host has been asked for them.
        Assert.Equal("start stat-app test-channel", t.Stat.Lines[0]);
        Assert.StartsWith("account ", t.Stat.Lines[1]);
        Assert.EndsWith(" none", t.Stat.Lines[1]);
    }

    [Fact]
    public void A_host_that_never_answers_its_start_stalls_the_start_up_there()
    {
        using var t = new HubStage();
        // With a null InitAnswer, FakeHost records init but posts no reply. A normal start needs
        // one frame, so five leave no doubt that it is waiting.
        t.Host.InitAnswer = null;
        var hub = Hub.Create();
        hub.Init(null);
        t.Frames(5);
        Assert.False(Hub.IsInited);
        Assert.DoesNotContain("initAds", t.Host.Methods);
    }

    [Fact]
    public void The_host_configuration_is_applied_before_the_ads_start_and_the_login_data_is_kept()
    {
        using var t = new HubStage();
        // UseNuvo is left out on purpose: it must read as false, which is the case in which the
        // host's LoginData is kept.
        t.Host.InitAnswer = "{\"Config\":{\"TypeName\":\"shop\",\"NuvoAppID\":\"n1\"},\"LoginData\":{\"uid\":\"7\"}}";
        var hub = t.StartHub();
        Assert.Equal("shop", hub.Config.TypeName);
        Assert.False(hub.Config.UseNuvo);
        Assert.Equal("n1", hub.Config.NuvoAppID);
        Assert.Equal("7", hub.Login!.LoginData!["uid"].AsString());

        // With the account service the automatic login replaces the host's data: none without stored credentials.
        using var n = new HubStage();
        // The stages are disposed in reverse order at the end of the test, u, n, then t, and
        // Dispose makes its own stage current first, so several can live in one test.
        n.Host.InitAnswer = "{\"Config\":{\"UseNuvo\":true},\"LoginData\":{\"uid\":\"7\"}}";
        Assert.Null(n.StartHub().Login!.LoginData);

        using var u = new HubStage();
        // Unreadable text is still an answer, unlike null. It must leave the type name at its
        // default and the login data empty instead of throwing.
        u.Host.InitAnswer = "not json";
        var other = u.StartHub();
        Assert.Equal("test", other.Config.TypeName);
        Assert.Null(other.Login!.LoginData);
    }

    [Fact]
    public void The_packaged_configuration_is_read_encrypted_and_a_server_option_replaces_its_addresses()
    {
        using var t = new HubStage();
        var hub = t.StartHub();
        Assert.Equal(1, hub.Config.VersionCode);
        Assert.Equal("1.0.0", hub.Config.Version);
        Assert.False(hub.Config.TVMode);
        // HubStage gives this address both to ServiceAddresses.Current and to StartOptions.Server,
        // so finding it here after the start means the packaged addresses did not win.
        Assert.Equal("http://127.0.0.1:1", Crusher.Framework.Core.ServiceAddresses.Current.GameCenter);
        Assert.Equal("idle-crusher", Defines.ZELK_GAME_CENTER_APPID);
        // The server option points the analytics collector there too; without it the file's setting holds.
        Assert.Equal("http://127.0.0.1:1", hub.Config.Collector);
        // A separate ClientConfig shows Set without the server option. A second Set whose object
        // lacks Services resets Collector instead of keeping the old address, whereas
        // OnConfigInited keeps values whose keys are absent.
        var config = new ClientConfig();
        config.Set(new JObject { ["Services"] = new JObject { ["Collector"] = "http://collector:8080" } });
        Assert.Equal("http://collector:8080", config.Collector);
        config.Set(new JObject());
        Assert.Equal("", config.Collector);
        config.Detach();
        // The file in the build is not readable JSON: it is the encrypted text.
        string shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", ClientConfig.FILE_NAME));
        Assert.Null(JToken.OptParse(shipped, null));
        // Looking for a known key after decryption catches a file that is merely damaged, which
        // would pass the check above as well.
        Assert.Contains("\"VersionCode\"", DESUtil.DefaultDecrypt(shipped));
    }

    [Fact]
    public void The_server_configuration_keeps_absent_keys_takes_given_ones_and_always_tells_the_listener()
    {
        using var t = new HubStage();
        var config = new ClientConfig();
        int changes = 0;
        // Counts one notification per OnConfigInited call, the empty object and null included,
        // which gives the 4 asserted at the end.
        config.OnChange = () => changes++;

        // With only SupportIAP given, the other three properties show their starting values.
        config.OnConfigInited(new JObject { ["SupportIAP"] = true });
        Assert.True(config.SupportFeedback);
        Assert.True(config.SupportIAP);
        Assert.Equal("", config.ShareURL);
        Assert.Null(config.AdHideTime);

        config.OnConfigInited(new JObject { ["SupportFeedback"] = false, ["share_url"] = "https://x", ["AdHideTime"] = JToken.Parse("[[1,5],[9,18]]") });
        Assert.False(config.SupportFeedback);
        Assert.Equal("https://x", config.ShareURL);
        Assert.NotNull(config.AdHideTime);
        Assert.EndsWith("/api/update/check", config.CheckUpdateURL);

        // Values from earlier calls must survive an empty object: SupportFeedback is false since
        // the second call and SupportIAP true since the first.
        config.OnConfigInited(new JObject());
        Assert.False(config.SupportFeedback);
        Assert.True(config.SupportIAP);

        config.OnConfigInited(null);
        Assert.Equal(4, changes);
        // The whole text is compared, so a server value such as ShareURL or SupportIAP leaking
        // into ToJson would fail here.
        Assert.Equal("{\"TVMode\":false,\"Log\":false,\"ShowFPS\":false}", config.ToJson().ToString());
    }

    [Fact]
    public void A_native_configuration_of_none_changes_nothing_and_an_absent_type_name_keeps_the_current_one()
    {
        var config = new ClientConfig();
        config.SetNativeConfig(null);
        Assert.Equal("test", config.TypeName);
        config.SetNativeConfig(new JObject { ["SupportPay"] = true });
        Assert.Equal("test", config.TypeName);
        Assert.True(config.SupportPay);
        Assert.Equal("", config.NuvoAppID);
    }

    [Fact]
    public void The_device_id_is_stored_once_the_all_zero_id_is_replaced_and_a_stored_one_is_used_without_asking()
    {
        using var t = new HubStage();
        // The blanks around the id mean it has to be trimmed before it is compared with
        // ZERO_DEVICE_ID.
        t.Host.DeviceID = " 00000000-0000-0000-0000-000000000000 ";
        var hub = t.StartHub();
        string id = hub.Native!.GetDeviceID();
        Assert.NotEqual(NativeModule.ZERO_DEVICE_ID, id);
        Assert.True(Guid.TryParse(id, out _));
        // The replacement must be saved under SettingUDID, since a later module reads it there;
        // otherwise the id would change from run to run.
        Assert.Equal(id, PrefsAES.GetString(Defines.SettingUDID, null));

        // A second module on the same store plays a later run. The count is taken after its Init,
        // so only a request made by GetDeviceID itself could raise it.
        var again = new NativeModule(t.Stage);
        again.Init(() => { });
        int asked = t.Host.CountOf("getDeviceID");
        Assert.Equal(id, again.GetDeviceID());
        Assert.Equal(asked, t.Host.CountOf("getDeviceID"));

        using var u = new HubStage();
        // Blanks are dropped inside the id as well as at its ends. The new stage has its own empty
        // preferences, so the id stored above is not found.
        u.Host.DeviceID = " ab c-1 ";
        Assert.Equal("abc-1", u.StartHub().Native!.GetDeviceID());
    }

    [Fact]
    public void Pause_ends_the_session_and_schedules_the_reminders_and_resume_undoes_both()
    {
        using var t = new HubStage();
        var hub = t.StartHub();
        // The reminder has to be added before the pause, because pausing is what hands it to the
        // host.
        hub.Notification!.AddRepeat(new NotificationInfo { Title = "a", Message = "b", Time = new NotificationTime { Hour = 20 } });
        // Start-up already cleans the notifications, so the resume is measured as one more than
        // this count.
        int cleans = t.Host.CountOf("cleanNotification");

        hub.OnApplicationPause(true);
        Assert.Equal("end", t.Stat.Lines[^1]);
        var scheduled = t.Host.Calls.Single(c => c.Method == "localNotification");
        Assert.Equal(["a", "b"], scheduled.Args.Take(2));
        // The arguments follow FakeHost.LocalNotification: title, message, time, isRepeatDay. The
        // time, Args[2], is left unchecked.
        Assert.Equal(true, scheduled.Args[3]);

        hub.OnApplicationPause(false);
        Assert.StartsWith("start ", t.Stat.Lines[^1]);
        Assert.Equal(cleans + 1, t.Host.CountOf("cleanNotification"));
    }

    [Fact]
    public void A_hub_that_is_destroyed_tells_its_modules_and_leaves_the_stage()
    {
        using var t = new HubStage();
        var hub = t.StartHub();
        hub.Destroy();
        // The checks wait one frame after Destroy, so the test does not promise that the hub is
        // gone within the call itself.
        t.Frames(1);
        Assert.Null(Hub.InsOrNull);
        Assert.False(Hub.IsInited);
    }
}
