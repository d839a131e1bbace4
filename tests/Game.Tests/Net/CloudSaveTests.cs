using System.Threading;
using System.Text.Json.Nodes;
using Crusher.Engine.Core;
using Crusher.Engine.Hosting;
using Crusher.Engine.Storage;
using Crusher.Framework.Core;
using Crusher.Framework.Localization;
using Crusher.Framework.Prefs;
using Crusher.Framework.UI;
using Crusher.Game.Services;
using Crusher.Game.Simulation;
using Crusher.Game.Simulation.Data;
using Crusher.Game.Tests.Services;
using Crusher.Server;
using Crusher.Game.Simulation.Scene;

namespace Crusher.Game.Tests.Net;

/// <summary>
/// One account, two data folders ("machines") and the real reference server: the whole game scene runs on each
/// folder's save file, signs in by itself and keeps its save in the account's slot.
/// </summary>
public sealed class CloudSaveTests
{
    private const string Name = "cloud_player", Password = "p@ssw0rd";

    private static async Task<string> RegisterAsync(NetStage net, string name = Name)
    {
        using var http = new HttpClient();
        var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["username"] = name, ["pwd"] = Password, ["appid"] = "idle-crusher", ["device"] = "d" });
        string answer = await (await http.PostAsync(net.Server!.BaseUrl + "/ucenter/user/register_with_username", form)).Content.ReadAsStringAsync();
        net.Stage.MakeCurrent();
        return (string)JsonNode.Parse(answer)!["data"]!["open_id"]!;
    }

    /// <summary>A start of the game on a data folder, as a new process: a new stage, the save file opened, the scene built.</summary>
    private static SqlitePreferences Boot(NetStage net, string folder, bool firstTime = false)
    {
        net.Restart();
        var save = SqlitePreferences.Open(folder, backupOnOpen: false);
        PrefsAES.Store = save;
        var stage = net.Stage;
        new FakeHost(stage) { InitAnswer = "{\"Config\":{\"UseNuvo\":true,\"NuvoAppID\":\"idle-crusher\"}}" };
        stage.SetService(new StartOptions { Server = net.Server!.BaseUrl });
        stage.SetService<StatService>(new StatRecorder());
        if (firstTime)
        {
            // Signed in once on this machine, the cloud save switched on, the tutorials done.
            PrefsAES.SetString(NuvoPassLogin.NUVOPASS_USERNAME, Name);
            SecretStore.Current.Set(NuvoPassLogin.NUVOPASS_PASSWORD, Password);
            CloudSave.SwitchOn = true;
            PrefsAES.SetBool("finish_tutorial", true);
            PrefsAES.SetBool("finish_tutorial2", true);
        }
        stage.LoadScene(MenuScene.Name, MenuScene.Builder(StartOptions.Of(stage)));
        return save;
    }

    private static CloudSave Cloud => CloudSave.Ins;
    private static DataController Data => DataController.Ins;

    /// <summary>Runs frames until the cloud save has settled: nothing under way, or a question put.</summary>
    private static CloudSave.Phase Settle(NetStage net)
    {
        net.FramesUntil(() => CloudSave.InsOrNull is { State: CloudSave.Phase.Idle or CloudSave.Phase.Choosing or CloudSave.Phase.Stopped or CloudSave.Phase.Waiting } c
                              && c.SignedIn, realSeconds: 60);
        return Cloud.State;
    }

    /// <summary>Five more minutes of play go by.</summary>
    private static void PlayFiveMinutes(NetStage net, double money)
    {
        Data.Money.Value = money;
        Data.OnlineTime.Value += (float)CloudSave.UploadEveryPlaySeconds;
        net.Frames(1);
    }

    private static (long Version, double Money, double PlayTime) Slot(NetStage net, string openId)
    {
        using var c = net.Server!.Db.Open();
        using var command = ServerDb.Command(c, "SELECT version, summary FROM cloud_saves WHERE open_id = $o", ("$o", openId));
        using var reader = command.ExecuteReader();
        if (!reader.Read()) return (0, 0, 0);
        var summary = JsonNode.Parse(reader.GetString(1))!;
        return (reader.GetInt64(0), (double)summary["money"]!, (double)summary["play_time"]!);
    }

    /// <summary>A clean exit as the desktop program ends: the values saved every 3 s are written, then the exit handlers run.</summary>
    private static void Exit(NetStage net, SqlitePreferences save)
    {
        DataController.InsOrNull?.SaveFrequentValues();
        net.Stage.GetSystem<AppLifetime>().NotifyExiting();
        save.Dispose();
    }

    private static CloudSaveDialog ShownDialog(NetStage net)
    {
        var found = new List<CloudSaveDialog>();
        net.Stage.Find(UIRoot.Name)!.GetComponentsInChildren(found);
        return Assert.Single(found, d => d.Object.ActiveInHierarchy);
    }

    private static string[] Backups(string folder) =>
        Directory.Exists(Path.Combine(folder, PreferencesBackups.FolderName)) ? Directory.GetFiles(Path.Combine(folder, PreferencesBackups.FolderName)) : [];

    [Fact]
    public async Task Play_on_one_machine_continue_on_a_second_and_go_back_to_the_first()
    {
        await using var net = await NetStage.StartAsync();
        string openId = await RegisterAsync(net);
        string a = Path.Combine(net.DataDir, "A"), b = Path.Combine(net.DataDir, "B");

        // A: the first start uploads the save into the empty slot; five minutes of play upload it again, and so does the exit.
        var save = Boot(net, a, firstTime: true);
        Assert.Equal(CloudSave.Phase.Idle, Settle(net));
        Assert.Equal(1, Slot(net, openId).Version);
        PlayFiveMinutes(net, 5000);
        Assert.Equal(CloudSave.Phase.Idle, Settle(net));
        Assert.Equal((2, 5000.0), (Slot(net, openId).Version, Slot(net, openId).Money));
        Data.Money.Value = 7000;
        Data.OnlineTime.Value += 60;
        // A setting of machine A, which travels in its save but must not reach B.
        PrefsAES.SetBool(ScreenShake.SettingKey, false);
        float playedOnA = Data.OnlineTime.Value;
        Exit(net, save);
        Assert.Equal((3, 7000.0), (Slot(net, openId).Version, Slot(net, openId).Money));

        // B: a new machine; the account's save has more play, so the player is asked, with both saves shown.
        save = Boot(net, b, firstTime: true);
        Data.Money.Value = 321;
        Assert.Equal(CloudSave.Phase.Choosing, Settle(net));
        var dialog = ShownDialog(net);
        Assert.False(dialog.Choice!.Conflict);
        Assert.Equal(7000, dialog.Choice.Cloud.Money);
        Assert.Equal(321, dialog.Choice.Local.Money);
        Assert.Equal(GameController.NumFormat(7000), dialog.cloudValues[1].Text);
        Assert.Equal(GameController.TimeFormat(playedOnA), dialog.cloudValues[0].Text);
        Assert.Equal(3, Slot(net, openId).Version);
        dialog.OnTakeClick();
        net.FramesUntil(() => DataController.InsOrNull is { } d && d.Money.Value == 7000 && CloudSave.InsOrNull is { State: CloudSave.Phase.Idle }, realSeconds: 60);
        // A's play time, and on from there by the frames that ran while the answer came (more on a loaded machine).
        Assert.InRange(Data.OnlineTime.Value, playedOnA - 0.01f, playedOnA + 10);
        // B's own save was kept before it was replaced, and B's machine settings stayed.
        Assert.Single(Backups(b));
        Assert.True(CloudSave.SwitchOn);
        Assert.True(PrefsAES.GetBool(ScreenShake.SettingKey, true));
        Assert.Equal(CloudSave.Phase.Idle, Settle(net));
        Assert.Equal(3, Slot(net, openId).Version);
        PlayFiveMinutes(net, 9000);
        Assert.Equal(CloudSave.Phase.Idle, Settle(net));
        Assert.Equal((4, 9000.0), (Slot(net, openId).Version, Slot(net, openId).Money));
        Exit(net, save);

        // Back on A: A has not changed since it last agreed with the slot, the slot has more play: asked, taken.
        save = Boot(net, a);
        Assert.Equal(CloudSave.Phase.Choosing, Settle(net));
        dialog = ShownDialog(net);
        Assert.False(dialog.Choice!.Conflict);
        Assert.Equal(7000, dialog.Choice.Local.Money);
        dialog.OnTakeClick();
        net.FramesUntil(() => DataController.InsOrNull is { } d && d.Money.Value == 9000 && CloudSave.InsOrNull is { State: CloudSave.Phase.Idle }, realSeconds: 60);
        Assert.True(Data.OnlineTime.Value > playedOnA + CloudSave.UploadEveryPlaySeconds - 1);
        Exit(net, save);
        Assert.Equal(4, Slot(net, openId).Version);
    }

    [Fact]
    public async Task When_both_saves_changed_the_player_chooses_and_the_save_given_up_is_kept_in_backups()
    {
        await using var net = await NetStage.StartAsync();
        string openId = await RegisterAsync(net);
        string a = Path.Combine(net.DataDir, "A"), b = Path.Combine(net.DataDir, "B");

        var save = Boot(net, a, firstTime: true);
        Settle(net);
        Exit(net, save);
        save = Boot(net, b, firstTime: true);
        Assert.Equal(CloudSave.Phase.Choosing, Settle(net));
        var asking = Cloud;
        ShownDialog(net).OnTakeClick();
        net.FramesUntil(() => CloudSave.InsOrNull is { State: CloudSave.Phase.Idle } c && !ReferenceEquals(c, asking), realSeconds: 60);
        Exit(net, save);
        long agreed = Slot(net, openId).Version;

        // A plays and uploads; B plays meanwhile without the server (switched off), so both move on from "agreed".
        save = Boot(net, a);
        Settle(net);
        PlayFiveMinutes(net, 4444);
        Settle(net);
        Exit(net, save);
        Assert.Equal(agreed + 1, Slot(net, openId).Version);

        save = Boot(net, b);
        Settle(net);
        Cloud.Switch(false);
        Data.Money.Value = 8888;
        Data.OnlineTime.Value += 900;
        Exit(net, save);
        Assert.Equal(agreed + 1, Slot(net, openId).Version);

        save = Boot(net, b);
        Cloud.Switch(true);
        Assert.Equal(CloudSave.Phase.Choosing, Settle(net));
        var dialog = ShownDialog(net);
        Assert.True(dialog.Choice!.Conflict, dialog.Choice.ToString());
        Assert.Equal((8888.0, 4444.0), (dialog.Choice.Local.Money, dialog.Choice.Cloud.Money));
        Assert.Equal(LocalizedDict_Conflict(), dialog.title.Text);

        // B keeps its own: the account's save goes to B's backups first, then B's replaces it.
        dialog.OnKeepClick();
        Assert.Equal(CloudSave.Phase.Idle, Settle(net));
        Assert.Equal((agreed + 2, 8888.0), (Slot(net, openId).Version, Slot(net, openId).Money));
        string kept = Assert.Single(Backups(b), f => Path.GetFileName(f).StartsWith("cloud-v", StringComparison.Ordinal));
        Assert.Null(PreferencesRecovery.ReadSaveFile(kept, out var entries));
        Assert.Equal(4444, CloudSaveSummary.FromEntries(entries, 0).Money);
        Assert.Equal(8888, Data.Money.Value);
        Exit(net, save);
    }

    private static string LocalizedDict_Conflict() => LocalizedUtil.ToLocalized(LString.cloud_conflict_title);

    public enum Kill { BeforeTheUploadArrives, AfterTheServerStoredIt }

    [Theory]
    [InlineData(Kill.BeforeTheUploadArrives)]
    [InlineData(Kill.AfterTheServerStoredIt)]
    public async Task A_kill_during_an_upload_loses_nothing_on_either_side(Kill kill)
    {
        await using var net = await NetStage.StartAsync();
        string openId = await RegisterAsync(net);
        string a = Path.Combine(net.DataDir, "A");
        string serverUrl = net.Server!.BaseUrl;
        var save = Boot(net, a, firstTime: true);
        Settle(net);
        Assert.Equal(1, Slot(net, openId).Version);

        Data.Money.Value = 6000;
        if (kill == Kill.BeforeTheUploadArrives)
        {
            // The upload goes to a server that takes the connection and never answers; then the process dies.
            var (silent, url) = NetStage.SilentServer();
            ServiceAddresses.Current = ServiceAddresses.ForServer(url);
            PlayFiveMinutes(net, 6000);
            Assert.Equal(CloudSave.Phase.Uploading, Cloud.State);
            net.Frames(5);
            silent.Stop();
            ServiceAddresses.Current = ServiceAddresses.ForServer(serverUrl);
            Assert.Equal((1, 200.0), (Slot(net, openId).Version, Slot(net, openId).Money));
        }
        else
        {
            // The server stores the upload; the process dies before it hears the answer (no frame delivers it).
            PlayFiveMinutes(net, 6000);
            Assert.Equal(CloudSave.Phase.Uploading, Cloud.State);
            var until = DateTime.UtcNow.AddSeconds(60);
            while (Slot(net, openId).Version != 2 && DateTime.UtcNow < until) Thread.Sleep(5);
            net.Stage.MakeCurrent();
            Assert.Equal((2, 6000.0), (Slot(net, openId).Version, Slot(net, openId).Money));
        }
        // kill -9: nothing closed, nothing flushed beyond what the game wrote itself.
        float played = Data.OnlineTime.Value;

        var reopened = Boot(net, a);
        Assert.Equal(CloudSave.Phase.Idle, Settle(net));
        Assert.Equal(6000, Data.Money.Value);
        Assert.Equal(played, Data.OnlineTime.Value, 1f);
        // Never asked: the slot holds this folder's own upload, or gets it now.
        Assert.Null(Cloud.Asked);
        Assert.Equal((2, 6000.0), (Slot(net, openId).Version, Slot(net, openId).Money));
        Exit(net, reopened);
        save.Dispose();
    }

    [Fact]
    public async Task Offline_the_upload_waits_and_goes_when_the_server_is_back()
    {
        await using var net = await NetStage.StartAsync();
        string openId = await RegisterAsync(net);
        string serverUrl = net.Server!.BaseUrl;
        var save = Boot(net, Path.Combine(net.DataDir, "A"), firstTime: true);
        Settle(net);
        net.WallFollowsFrames = false;

        ServiceAddresses.Current = ServiceAddresses.ForServer("http://127.0.0.1:1");
        PlayFiveMinutes(net, 2500);
        Assert.Equal(CloudSave.Phase.Waiting, Settle(net));
        // Tries again only when the wait is over, and waits again while the server stays away.
        net.Frames(30);
        Assert.Equal(CloudSave.Phase.Waiting, Cloud.State);
        net.Wall += CloudSave.RetrySeconds + 1;
        Assert.Equal(CloudSave.Phase.Waiting, Settle(net));
        Assert.Equal(1, Slot(net, openId).Version);

        ServiceAddresses.Current = ServiceAddresses.ForServer(serverUrl);
        net.Wall += CloudSave.RetrySeconds + 1;
        net.Frames(1);
        Assert.Equal(CloudSave.Phase.Idle, Settle(net));
        Assert.Equal((2, 2500.0), (Slot(net, openId).Version, Slot(net, openId).Money));
        Exit(net, save);
    }

    [Fact]
    public async Task A_save_in_the_slot_that_fails_the_import_checks_is_not_taken_and_this_save_stays()
    {
        await using var net = await NetStage.StartAsync();
        string openId = await RegisterAsync(net);
        var save = Boot(net, Path.Combine(net.DataDir, "A"), firstTime: true);
        Settle(net);
        PlayFiveMinutes(net, 3000);
        Settle(net);
        Exit(net, save);
        // Someone with the database's keys writes a save the game could never hold.
        string folder = Directory.CreateTempSubdirectory("crusher-bad-slot-").FullName;
        using (var c = net.Server!.Db.Open())
        {
            string file = Path.Combine(folder, "slot.db");
            File.WriteAllBytes(file, Convert.FromBase64String((string)ServerDb.Scalar(c, "SELECT save FROM cloud_saves")!));
            using (var edit = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={file};Pooling=False"))
            {
                edit.Open();
                using var command = edit.CreateCommand();
                command.CommandText = "UPDATE prefs SET value = $v WHERE key = $k";
                command.Parameters.AddWithValue("$v", AESUtil.DefaultEncrypt("-Infinity"));
                command.Parameters.AddWithValue("$k", PrefsAES.StoreKey("money"));
                Assert.Equal(1, command.ExecuteNonQuery());
            }
            ServerDb.Execute(c, "UPDATE cloud_saves SET save = $s", ("$s", Convert.ToBase64String(File.ReadAllBytes(file))));
        }

        string b = Path.Combine(net.DataDir, "B");
        save = Boot(net, b, firstTime: true);
        Data.Money.Value = 640;
        Assert.Equal(CloudSave.Phase.Choosing, Settle(net));
        var asking = Cloud;
        using var log = Log.Capture();
        ShownDialog(net).OnTakeClick();
        net.FramesUntil(() => CloudSave.InsOrNull is { } c && !ReferenceEquals(c, asking) && DataController.InsOrNull is not null, realSeconds: 60);
        Assert.Contains(log.Lines, l => l.Contains("was not taken", StringComparison.Ordinal) && l.Contains("\"money\"", StringComparison.Ordinal));
        Assert.Equal(640, Data.Money.Value);
        Assert.Empty(Backups(b));
        Exit(net, save);
    }
}
