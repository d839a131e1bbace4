/*
 * Exercises account login from its input rules up to whole runs against an account server,
 * including the automatic login at start and the place where the password is kept. Lighter cases
 * use HubStage; the end-to-end ones start a NetStage and run frames until a callback or the hub's
 * state shows the result. Credentials go through the static PrefsAES and SecretStore, so a test
 * has its stage or store ready before it writes them. A null handed to a login callback means that
 * no login took place.
 */
using System.Threading;
using Crusher.Engine.Core;
using Crusher.Framework.Core;
using Crusher.Framework.Json;
using Crusher.Framework.Localization;
using Crusher.Framework.Prefs;
using Crusher.Framework.UI;
using Crusher.Game.Services;
using Crusher.Game.Tests.Net;
using Crusher.Framework.UI.Layers;
using Crusher.Framework.UI.Stack;
using Hub = Crusher.Game.Services.Client;

namespace Crusher.Game.Tests.Services;

public sealed class AccountTests
{
    /// <summary>
    /// A null tip means the input is accepted. Order shows where several rules fail at once: in the
    /// second row password and repeat are both empty, and the tip is the one for the password. The
    /// 17-character name in the last row gets the same tip as the three-letter name and the one
    /// with a space.
    /// </summary>
    [Theory]
    [InlineData("", "secret1", "secret1", "UI_NUVOPASSUI_DOLOGIN")]
    [InlineData("player_1", "", "", "UI_NUVOPASSUI_DOLOGIN_1")]
    [InlineData("player_1", "secret1", "", "UI_NUVOPASSUI_DOREGISTER")]
    [InlineData("abc", "secret1", "secret1", "UI_NUVOPASSUI_DOREGISTER_1")]
    [InlineData("player one", "secret1", "secret1", "UI_NUVOPASSUI_DOREGISTER_1")]
    [InlineData("player_1", "short", "short", "UI_NUVOPASSUI_DOREGISTER_2")]
    [InlineData("player_1", "has space", "has space", "UI_NUVOPASSUI_DOREGISTER_2")]
    [InlineData("player_1", "secret1", "secret2", "UI_NUVOPASSUI_DOREGISTER_3")]
    [InlineData("player_1", "sec@ret", "sec@ret", null)]
    [InlineData("Player_0123456789", "secret1", "secret1", "UI_NUVOPASSUI_DOREGISTER_1")]
    public void Registration_checks_run_in_order_and_the_first_failing_one_names_its_tip(string name, string pwd, string again, string? tip) =>
        Assert.Equal(tip, NuvoPassLogin.CheckRegister(name, pwd, again));

    [Fact]
    public void Answers_store_the_credentials_yield_the_login_or_tell_the_player_why_not()
    {
        using var t = new HubStage();
        t.Stage.LoadScene(MenuScene.Name, MenuScene.Builder(StartOptions.Of(t.Stage)));
        t.Frames(2);
        var pass = NuvoPassLogin.Ins;
        // Stored beforehand because the answer below carries no user name; reading it must leave
        // the known one alone.
        PrefsAES.SetString(NuvoPassLogin.NUVOPASS_USERNAME, "kept");
        var result = pass.RequestCallback(null, "{\"code\":0,\"data\":{\"open_id\":\"o\",\"token\":\"t\"}}")!;
        // The comparison is on text, so the order of the properties counts as well as their
        // values.
        Assert.Equal("{\"type\":\"nuvo\",\"appid\":\"\",\"openid\":\"o\",\"token\":\"t\"}", result.ToString());
        Assert.Equal("kept", pass.Username);

        // Each kind of failure has its own tip: unreadable text gives one localized line, a
        // non-zero code passes on the service's own msg, and a transport error gives another
        // localized line. Each tip has to replace the one before it, as Tip reads a single shared
        // object.
        Assert.Null(pass.RequestCallback(null, "not json"));
        Assert.Equal(LocalizedDict.Localized("GAMECLIENT_NUVOPASSLOGIN_REQUESTCALLBACK"), Tip(t));
        Assert.Null(pass.RequestCallback(null, "{\"code\":3,\"msg\":\"wrong password\"}"));
        Assert.Equal("wrong password", Tip(t));
        Assert.Null(pass.RequestCallback("TimeOut", ""));
        Assert.Equal(LocalizedDict.Localized("GAMECLIENT_NUVOPASSLOGIN_REQUESTCALLBACK_1"), Tip(t));
    }

    /// <summary>
    /// Null covers both a tip that does not exist yet and one that is hidden, so a loop can poll
    /// this before anything has been shown.
    /// </summary>
    private static string? Tip(HubStage t) => CommonTip.InsOrNull is { } tip && tip.Object.ActiveSelf ? tip.Content.Text : null;

    [Fact]
    public void The_user_centre_address_carries_its_data_percent_encoded()
    {
        using var t = new HubStage();
        t.StartHub();
        PrefsAES.SetString(NuvoPassLogin.NUVOPASS_USERNAME, "a&b=c d");
        string url = NuvoPassLogin.Ins.UserCenterUrl();
        // The 6 is the length of "?data=", which leaves only the value. A raw & in it would start
        // another parameter; encoded, "a&b" travels as "a%26b".
        string query = url[(url.IndexOf("?data=", StringComparison.Ordinal) + 6)..];
        Assert.DoesNotContain("&", query);
        Assert.DoesNotContain(" ", query);
        Assert.Equal("a&b=c d", JObject.Parse(Uri.UnescapeDataString(query))!["username"].AsString());
    }

    [Fact]
    public void No_stored_credentials_means_no_automatic_login_request()
    {
        using var t = new HubStage();
        t.StartHub();
        // Starts as an object so that null can only come from the callback; starting from null,
        // the check would pass even if the callback never ran. No frame runs in between, so
        // AutoLogin has to answer before it returns.
        JObject? got = new();
        NuvoPassLogin.Ins.AutoLogin(r => got = r);
        Assert.Null(got);
    }

    private static void Run(NetStage net, Func<bool> until) => net.FramesUntil(until);

    [Fact]
    public async Task Against_the_account_service_a_visitor_logs_in_and_an_account_registers_and_signs_in_from_the_screen()
    {
        await using var net = await NetStage.StartAsync();
        var stage = net.Stage;
        // The init answer switches the account login on and names the application. It has to be in
        // place before the scene loads, because the hub asks for it while starting.
        var host = new FakeHost(stage) { InitAnswer = "{\"Config\":{\"UseNuvo\":true,\"NuvoAppID\":\"idle-crusher\"}}" };
        stage.SetService(new StartOptions { Server = net.Server!.BaseUrl });
        stage.SetService<StatService>(new StatRecorder());
        PrefsAES.SetBool("finish_tutorial", true);
        PrefsAES.SetBool("finish_tutorial2", true);
        stage.LoadScene(MenuScene.Name, MenuScene.Builder(StartOptions.Of(stage)));
        Run(net, () => Hub.IsInited);
        var pass = NuvoPassLogin.Ins;
        // Capturing from here to the end of the method lets the last checks cover the log lines of
        // the visitor, registration, sign-in and restart steps together.
        using var log = Log.Capture();

        JObject? visitor = null;
        pass.QuickLogin(r => visitor = r);
        Run(net, () => visitor is not null);
        Assert.Equal("nuvo", visitor!["type"].AsString());
        Assert.False(string.IsNullOrEmpty(visitor["token"].AsString()));
        Assert.False(string.IsNullOrEmpty(pass.Username));

        var logins = new List<JObject?>();
        NuvoPassUI.Show("idle-crusher", logins.Add);
        net.Frames(2);
        var ui = stage.Find(UIRoot.Name)!.GetComponentInChildren<NuvoPassUI>()!;
        ui.ShowRegister();
        ui.inpRegisterUserName.Text = "crusher_fan";
        ui.inpRegisterPassword.Text = "p@ssw0rd";
        ui.inpRegisterCheck.Text = "p@ssw0rd";
        ui.DoRegister();
        // The wait tip must be up as soon as the request leaves, before any frame runs, and gone
        // once the answer has arrived.
        Assert.True(WaitTip.Ins.Object.ActiveSelf);
        Run(net, () => logins.Count == 1);
        Assert.False(WaitTip.Ins.Object.ActiveSelf);
        Assert.Equal("nuvo", logins[0]!["type"].AsString());
        Assert.Equal("crusher_fan", pass.Username);
        // The screen is removed from the tree within these frames. The next Show builds another
        // one, which is why ui is looked up again below.
        net.Frames(2);
        Assert.Null(stage.Find(UIRoot.Name)!.GetComponentInChildren<NuvoPassUI>());

        NuvoPassUI.Show("idle-crusher", logins.Add);
        net.Frames(2);
        ui = stage.Find(UIRoot.Name)!.GetComponentInChildren<NuvoPassUI>()!;
        Assert.Equal("crusher_fan", ui.inpLoginUserName.Text);
        ui.inpLoginPassword.Text = "wrong-one";
        ui.DoLogin();
        // A rejected password triggers no callback that could be waited for, so time simply passes
        // and the list must still hold only the registration's login.
        net.RunFor(1);
        Assert.Single(logins);
        ui.inpLoginPassword.Text = "p@ssw0rd";
        ui.DoLogin();
        Run(net, () => logins.Count == 2);
        Assert.NotNull(logins[1]);

        // The next start signs in by itself with the stored account.
        Hub.Ins.RestartGame();
        Run(net, () => Hub.IsInited);
        Assert.Equal("nuvo", Hub.Ins.Login!.LoginData!["type"].AsString());
        // A second init call proves that the hub really started again and that the login read
        // above is not left over from the first start.
        Assert.Equal(2, host.CountOf("init"));

        // The answers are logged without the password and the session token.
        Assert.Contains(log.Lines, l => l.Contains("[NuvoPass] OnLogin: ") && l.Contains("crusher_fan"));
        // The visitor's token comes from its own answer because pass.Token is read only now, after
        // the later logins.
        Assert.DoesNotContain(log.Lines, l => l.Contains(visitor["token"].AsString()) || l.Contains(pass.Token) || l.Contains("p@ssw0rd"));
    }

    [Fact]
    public void Without_a_server_the_login_screen_says_the_service_cannot_be_reached_and_stays_open_and_closing_it_answers_none()
    {
        using var t = new HubStage();
        t.Stage.LoadScene(MenuScene.Name, MenuScene.Builder(StartOptions.Of(t.Stage)));
        t.Frames(2);
        var logins = new List<JObject?>();
        NuvoPassUI.Show("idle-crusher", logins.Add);
        t.Frames(2);
        var ui = t.Stage.Find(UIRoot.Name)!.GetComponentInChildren<NuvoPassUI>()!;
        ui.DoQuickLogin();
        Assert.True(WaitTip.Ins.Object.ActiveSelf);
        // The deadline runs on the real clock, since the failed connection is not tied to game
        // frames. If no tip ever comes, the loop ends after ten seconds and the assertion below
        // fails instead of the test hanging.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (Tip(t) is null && DateTime.UtcNow < until)
        {
            t.Frames(1);
            Thread.Sleep(1);
        }
        Assert.Equal(LocalizedDict.Localized("GAMECLIENT_NUVOPASSLOGIN_REQUESTCALLBACK_1"), Tip(t));
        Assert.False(WaitTip.Ins.Object.ActiveSelf);
        // A failed request leaves the callback uncalled because the player may try again; only
        // going back closes the screen and delivers exactly one null.
        Assert.Empty(logins);
        ModMenu.Ins.Back();
        t.Frames(1);
        Assert.Equal([null], logins);
    }

    [Fact]
    public async Task A_saved_password_moves_out_of_the_save_the_automatic_login_names_the_account_everywhere_and_the_user_centre_code_waits_for_it()
    {
        await using var net = await NetStage.StartAsync();
        // The account is registered straight over HTTP, so the game knows it only through the
        // credentials placed in its save.
        using (var http = new HttpClient())
        {
            var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["username"] = "crusher_fan", ["pwd"] = "p@ssw0rd", ["appid"] = "idle-crusher", ["device"] = "d" });
            Assert.Contains("\"code\":0", await (await http.PostAsync(net.Server!.BaseUrl + "/ucenter/user/register_with_username", form)).Content.ReadAsStringAsync());
        }
        // Comes before the credentials are written, so that they land in this stage's preferences,
        // the ones examined through net.Prefs further down.
        net.Stage.MakeCurrent();
        // A save from before: both credentials inside it.
        PrefsAES.SetString(NuvoPassLogin.NUVOPASS_USERNAME, "crusher_fan");
        PrefsAES.SetString(NuvoPassLogin.NUVOPASS_PASSWORD, "p@ssw0rd");
        var stage = net.Stage;
        new FakeHost(stage) { InitAnswer = "{\"Config\":{\"UseNuvo\":true,\"NuvoAppID\":\"idle-crusher\"}}" };
        stage.SetService(new StartOptions { Server = net.Server!.BaseUrl });
        var stat = new StatRecorder();
        stage.SetService<StatService>(stat);
        PrefsAES.SetBool("finish_tutorial", true);
        PrefsAES.SetBool("finish_tutorial2", true);
        stage.LoadScene(MenuScene.Name, MenuScene.Builder(StartOptions.Of(stage)));

        // Opened while the automatic login is under way, the user centre's code waits instead of carrying empty ids.
        Assert.True(UIRoot.OpenScreen(stage, QRCodeDialog.USER_CENTER));
        net.Frames(1);
        var dialog = stage.Find(UIRoot.Name)!.GetComponentInChildren<QRCodeDialog>()!;
        Assert.Equal("", dialog.URL);

        Run(net, () => Hub.IsInited);
        net.Frames(1);
        var pass = NuvoPassLogin.Ins;
        Assert.Equal("nuvo", Hub.Ins.Login!.LoginData!["type"].AsString());
        // The id has to be a real one from the server, 32 lowercase hex digits, before it is
        // looked for in the dialog's address.
        Assert.Matches("^[0-9a-f]{32}$", pass.OpenID);
        Assert.Contains(Uri.EscapeDataString(pass.OpenID), dialog.URL);

        // StoreKey gives the key under which the entry is really stored; asking for the plain name
        // could succeed without proving that the password is gone.
        Assert.False(net.Prefs.HasKey(PrefsAES.StoreKey(NuvoPassLogin.NUVOPASS_PASSWORD)));
        Assert.Equal("p@ssw0rd", SecretStore.Current.Get(NuvoPassLogin.NUVOPASS_PASSWORD));
        Assert.Equal("p@ssw0rd", pass.Password);

        Assert.Equal((pass.OpenID, pass.Token), (Crusher.Framework.GameCenter.ZelkGameCenter.CurUid, Crusher.Framework.GameCenter.ZelkGameCenter.CurToken));
        // Takes the latest account line, so one recorded before the login finished cannot decide
        // the result.
        Assert.Equal($"account {pass.OpenID} crusher_fan", stat.Lines.FindLast(l => l.StartsWith("account ", StringComparison.Ordinal)));
        // The server writes its log row in its own time, so the table is polled while frames run.
        Run(net, () => ServerLogins(net).Contains((pass.OpenID, "crusher_fan")));
    }

    /// <summary>
    /// Opens a new connection on each call, so repeated polling sees rows committed since the
    /// previous look.
    /// </summary>
    private static List<(string Uid, string Name)> ServerLogins(NetStage net)
    {
        using var c = net.Server!.Db.Open();
        using var command = Crusher.Server.ServerDb.Command(c, "SELECT uid, name FROM logs WHERE type = 'login'");
        using var reader = command.ExecuteReader();
        var rows = new List<(string, string)>();
        while (reader.Read()) rows.Add((reader.GetString(0), reader.GetString(1)));
        return rows;
    }

    [Theory]
    [InlineData("https://accounts.example.org", true)]
    [InlineData("http://127.0.0.1:5280", true)]
    [InlineData("http://localhost:5280", true)]
    [InlineData("http://[::1]:5280", true)]
    [InlineData("http://accounts.example.org", false)]
    [InlineData("http://10.0.0.7:5280", false)]
    [InlineData("ftp://127.0.0.1", false)]
    public void Credentials_go_only_to_https_or_to_this_machine(string address, bool allowed) =>
        Assert.Equal(allowed, CredentialAddress.Allows(address + "/ucenter/user/login_with_username"));

    [Fact]
    public void A_plain_http_account_address_elsewhere_is_refused_with_a_clear_line_and_nothing_is_sent()
    {
        using var t = new HubStage();
        t.StartHub();
        // Only the account address changes, the others are copied by the with expression. It must
        // be set before Login, which checks it.
        ServiceAddresses.Current = ServiceAddresses.Current with { Accounts = "http://accounts.example.org" };
        using var log = Log.Capture();
        var answers = new List<JObject?>();
        // Taken before the call so that an equal count afterwards shows that no request was
        // queued. The null answer has to arrive within Login itself, as no frame is run.
        int pending = Crusher.Framework.Core.HttpManager.Ins.PendingCount;
        NuvoPassLogin.Ins.Login("crusher_fan", "p@ssw0rd", answers.Add);
        Assert.Equal([null], answers);
        Assert.Contains(log.Lines, l => l.Contains("[NuvoPass] credentials are sent only over https (or plain http to this machine); refusing http://accounts.example.org", StringComparison.Ordinal));
        Assert.Equal(pending, Crusher.Framework.Core.HttpManager.Ins.PendingCount);
    }

    [Fact]
    public void The_secret_file_is_readable_by_its_owner_only_kept_across_runs_and_tightened_when_found_open()
    {
        string dir = Directory.CreateTempSubdirectory("crusher-secret-").FullName;
        try
        {
            string path = Path.Combine(dir, FileSecretStore.FileName);
            new FileSecretStore(path).Set("k", "v");
            // Unix file modes throw on Windows, so the permission checks run elsewhere only, while
            // the content checks run on every platform.
            if (!OperatingSystem.IsWindows())
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
                // Loosens the file from 0600 to 0644. The new store created below plays the next
                // run, and after its read the mode must be back at 0600.
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            }
            Assert.Equal("v", new FileSecretStore(path).Get("k"));
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
            // The exact list also shows that writing leaves no temporary file beside the real one.
            Assert.Equal([FileSecretStore.FileName], Directory.GetFiles(dir).Select(Path.GetFileName));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_password_moved_out_of_a_save_file_leaves_no_trace_in_the_file_its_export_or_the_next_backup()
    {
        string dir = Directory.CreateTempSubdirectory("crusher-moved-").FullName;
        var stage = new Stage { RethrowCallbackErrors = true };
        try
        {
            string sealedText;
            // No backup on this opening, so the one counted later can only come from the second
            // opening and must hold the old password entry.
            using (var before = Crusher.Engine.Storage.SqlitePreferences.Open(dir, backupOnOpen: false))
            {
                PrefsAES.Store = before;
                PrefsAES.SetString(NuvoPassLogin.NUVOPASS_USERNAME, "crusher_fan");
                PrefsAES.SetString(NuvoPassLogin.NUVOPASS_PASSWORD, "p@ssw0rd");
                // Keeps the stored form of the password while the entry still exists; after the
                // move there is nothing left to read it from, and the raw files are searched for
                // it.
                sealedText = before.GetString(PrefsAES.StoreKey(NuvoPassLogin.NUVOPASS_PASSWORD))!;
                for (int i = 0; i < 50; i++) PrefsAES.SetInt("filler_" + i, i);
            }
            // The next start backs the old save up, password and all, before it moves the password out.
            using (var save = Crusher.Engine.Storage.SqlitePreferences.Open(dir, backupOnOpen: true))
            {
                // The backup has to be complete before the move. Otherwise it could be taken from
                // a save already without the password, and cleaning an older copy would go
                // untested.
                save.WaitForStartBackup();
                PrefsAES.Store = save;
                Assert.Single(Crusher.Engine.Storage.PreferencesBackups.List(save.FilePath));
                NuvoPassLogin.MovePasswordOutOfSave();
                Assert.Equal("p@ssw0rd", SecretStore.Current.Get(NuvoPassLogin.NUVOPASS_PASSWORD));
                Assert.False(save.HasKey(PrefsAES.StoreKey(NuvoPassLogin.NUVOPASS_PASSWORD)));
                string export = Path.Combine(dir, "export.db");
                save.ExportTo(export);
                // Pushes pending writes to disk, because the checks below read the files' bytes
                // and not the store.
                save.Flush();

                // Latin-1 maps each byte to one character, so a binary file can be searched as
                // text without losing or merging bytes.
                string Raw(string file) => System.Text.Encoding.Latin1.GetString(File.ReadAllBytes(file));
                // Joins the save, its backup, the export and anything else under the folder,
                // leaving out the secret file, the one place where the password is expected.
                string inFolder = string.Concat(Directory.GetFiles(dir, "*", SearchOption.AllDirectories)
                    .Where(f => Path.GetFileName(f) != FileSecretStore.FileName).Select(Raw));
                Assert.DoesNotContain(sealedText, Raw(export));
                Assert.DoesNotContain(sealedText, inFolder);
                Assert.DoesNotContain("p@ssw0rd", inFolder);
                Assert.Contains("p@ssw0rd", Raw(Path.Combine(dir, FileSecretStore.FileName)));
                Assert.Equal("crusher_fan", PrefsAES.GetString(NuvoPassLogin.NUVOPASS_USERNAME, null));
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
