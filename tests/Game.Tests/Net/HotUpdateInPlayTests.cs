/*
 * Plays the whole game without a window against a reference server that is started afresh for each
 * test, and checks how patches are installed, refused, retried or thrown away. A test first puts
 * files in the folder the server offers or in the game's own download folder, then calls
 * StartGame, then runs frames until the drawn caption, the price table, the log or the update
 * state shows the outcome. StartGame creates the stage and the log capture that the frame helpers,
 * PoolCaption and Errors read, so it has to come before them. Two values tell packaged from
 * patched content: the pool caption goes from "Collect" to "Patched!", and the level-2 price from
 * 150 to 777.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using System.Threading;
using Crusher.Engine.Core;
using Crusher.Engine.Input;
using Crusher.Engine.Storage;
using Crusher.Engine.UI;
using Crusher.Framework.Core;
using Crusher.Framework.GameCenter;
using Crusher.Framework.Localization;
using Crusher.Framework.Prefs;
using Crusher.Framework.Update;
using Crusher.Game.Services;
using Crusher.Game.Simulation.Data;
using Crusher.Game.Tests.Services;
using Crusher.Server;
using GameLanguage = Crusher.Framework.Localization.Localization;
using Hub = Crusher.Game.Services.Client;

namespace Crusher.Game.Tests.Net;

/// <summary>
/// The whole game with its client services, on its real frame loop, against the reference server's update
/// service: patches install while it plays, the scene restarts into them, and no patch stops it.
/// </summary>
public sealed class HotUpdateInPlayTests : IAsyncLifetime
{
    private const string Patched = "Patched!";
    private static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");
    private readonly string _root = Directory.CreateTempSubdirectory("crusher-hot-").FullName;
    /// <summary>
    /// InitializeAsync fills the server before each test, but the stage and the log stay null until
    /// the test calls StartGame, which is why DisposeAsync checks those two.
    /// </summary>
    private ReferenceServer _server = null!;
    private Stage _stage = null!;
    private Log.LogCapture _log = null!;

    private string PatchDir => Path.Combine(_root, "patches");
    private string DataDir => Path.Combine(_root, "data");
    /// <summary>
    /// Lies under the data folder that StartGame hands to ResManager. Tests plant a former
    /// session's files here and look here for what was installed, so the path must stay the one the
    /// game downloads to.
    /// </summary>
    private string Downloads => Path.Combine(DataDir, "Update");

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(PatchDir);
        // Port 0 lets the system pick a free port, so the address is known only from BaseUrl once
        // the server runs.
        _server = await ReferenceServer.StartAsync(new ServerOptions { Port = 0, DataDirectory = Path.Combine(_root, "server"), PatchDirectory = PatchDir, PayKey = "k" });
    }

    public async Task DisposeAsync()
    {
        _log?.Dispose();
        if (_stage is not null)
        {
            // Teardown may run on another thread than the test body, so the stage is made current
            // before the static hub is looked up and destroyed.
            _stage.MakeCurrent();
            Hub.InsOrNull?.Destroy();
            ZelkGameCenter.ResetState();
        }
        await _server.DisposeAsync();
        // A file still held open raises IOException; the folder is then left behind rather than
        // failing a test that has already passed.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>Starts the game as the desktop program does: a platform host, the scene, then frames.</summary>
    private void StartGame()
    {
        _stage = new Stage { RethrowCallbackErrors = true };
        GameLanguage.Language = LanguageEnum.en;
        ZelkGameCenter.ResetState();
        // The store is replaced before the first SetString, so the language and tutorial values
        // land in this test's memory, and they are in place before the scene loads.
        PrefsAES.Store = new MemoryPreferences();
        PrefsAES.SetString("lang", "en");
        PrefsAES.SetString("finish_tutorial", "True");
        PrefsAES.SetString("finish_tutorial2", "True");
        ResManager.For(_stage).UseFolders(Assets, DataDir);
        _stage.SetService<StatService>(new StatRecorder());
        _ = new FakeHost(_stage);
        _stage.GetSystem<InputSystem>().Source = new ScriptedInput(540, 960);
        // Capture starts before the scene loads, so errors logged while the tables are first read
        // are counted too; the damaged-table test depends on that.
        _log = Log.Capture();
        _stage.LoadScene(MenuScene.Name, MenuScene.Builder(new StartOptions { Server = _server.BaseUrl }));
    }

    private void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>
    /// The condition is tested before each frame, so one that already holds runs no frame at all.
    /// The limit counts real seconds, not game time, and on a time-out the captured log goes into
    /// the exception to show how far the game got.
    /// </summary>
    private void FramesUntil(Func<bool> condition, double realSeconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(realSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("the condition did not come true in time; log:\n" + string.Join('\n', _log.Lines));
            Frame();
        }
    }

    /// <summary>
    /// Each frame advances the game by 1/60 s but sleeps for only about a millisecond, so game time
    /// can run well ahead of real time: a 10 s retry wait is 600 frames. The sleep leaves the
    /// server and the network threads room to work.
    /// </summary>
    private void Frame()
    {
        _stage.MakeCurrent();
        _stage.Frame(1f / 60f);
        Thread.Sleep(1);
    }

    /// <summary>
    /// Built anew from the captured lines at each read, so a test can compare the count before and
    /// after running frames.
    /// </summary>
    private List<string> Errors => _log.Lines.FindAll(l => l.StartsWith("[error]", StringComparison.Ordinal));

    /// <summary>The caption of the pool's collect button, as drawn.</summary>
    private string? PoolCaption()
    {
        var labels = new List<UILabel>();
        for (int i = 0; i < _stage.RootCount; i++) _stage.GetRoot(i).GetComponentsInChildren(labels);
        // Both the label's name and its parent's name must match. With no such label the result is
        // null, so a FramesUntil condition on the caption simply stays false while the scene has
        // no pool.
        foreach (var label in labels)
            if (label.Object.Name == "Caption" && label.Object.Parent?.Name == "Pool") return label.Text;
        return null;
    }

    /// <summary>
    /// Asks the controller at each read instead of keeping the number, so the same expression gives
    /// 150 on the packaged table and 777 once the patched one is loaded.
    /// </summary>
    private static double LevelTwoPrice => ConfigController.Ins.GetCostByLevelAndComponent(ComponentType.MadeSpeed, 2);

    private string ChangedFile(string name, string text)
    {
        // The name may hold a subfolder, as "en/ScriptText.json" does, so the folder is made from
        // the full path. These inputs stay outside the served folder; only make-patch puts its
        // output there.
        string file = Path.Combine(_root, "changed", name);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return file;
    }

    /// <summary>The pool caption's text and the level-2 price changed, shipped through make-patch.</summary>
    private void ShipGoodPatch()
    {
        var texts = JsonNode.Parse(File.ReadAllText(Path.Combine(Assets, "en", "ScriptText.json")))!;
        texts["collect"] = Patched;
        var balance = JsonNode.Parse(File.ReadAllText(Path.Combine(Assets, "Data", "Balance.json")))!;
        // Second row, second column of the level table: the cell that LevelTwoPrice reads back.
        balance["level"]!["Values"]![1]![1] = 777;
        string textFile = ChangedFile("en/ScriptText.json", texts.ToJsonString());
        string balanceFile = ChangedFile("Balance.json", balance.ToJsonString());
        // Exit code 0 is checked here so that a failed build of the patch shows at once, not later
        // as a time-out. The resource "en/ScriptText" is served under the flat name
        // "en_!_ScriptText", which other tests use to find it.
        Assert.Equal(0, MakePatch.Run(["--out", PatchDir, "--version", "1", "--info", "new caption", "--file", balanceFile, "--resource", "en/ScriptText=" + textFile], TextWriter.Null, TextWriter.Null));
    }

    /// <summary>A patch folder written by hand, as a broken or hostile service might serve it.</summary>
    private void ServeRaw(string name, byte[] bytes, int patchVersion = 1)
    {
        // Goes round make-patch, so the content can be anything. The index carries the MD5 of the
        // very bytes served, so a refusal has to come from loading the content and not from a
        // wrong checksum.
        var folder = new PatchFolder(PatchDir);
        Directory.CreateDirectory(Path.Combine(PatchDir, PatchFolder.FilesDir));
        File.WriteAllBytes(folder.FilePath(name), bytes);
        folder.WriteIndex(new JsonObject
        {
            ["Version"] = 1,
            ["PatchVersion"] = patchVersion,
            ["Info"] = "raw",
            ["Patches"] = new JsonObject { [name] = new JsonObject { ["Version"] = patchVersion, ["Size"] = 1, ["MD5"] = Convert.ToHexStringLower(MD5.HashData(bytes)) } },
        });
    }

    [Fact]
    public void A_patch_offered_while_the_game_runs_installs_restarts_the_scene_and_shows_at_once()
    {
        ShipGoodPatch();
        StartGame();
        Frames(2);
        // Kept to detect the restart: the reloaded scene has another hub instance, so comparing
        // references tells the new run from the old one.
        var first = Hub.Ins;
        Assert.Equal("Collect", PoolCaption());
        Assert.Equal(150, LevelTwoPrice);

        // The first check runs once the hub is up; the restart comes from inside the answer of the re-check.
        FramesUntil(() => Hub.InsOrNull is { } hub && hub != first && PoolCaption() == Patched);
        Assert.Equal(777, LevelTwoPrice);
        Assert.Equal(1, UpdateManager.For(_stage).PatchVersionCode);
        Assert.Equal(0, ClientStart.For(_stage).hasPatch);
        // 300 frames are 5 s of game time, enough to show that the patched scene keeps running
        // with its caption and without errors.
        Frames(300);
        Assert.Equal(Patched, PoolCaption());
        Assert.True(Hub.IsInited);
        Assert.Contains(_log.Lines, l => l.Contains("Find patch: new caption", StringComparison.Ordinal));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Each row breaks at a different depth: JSON cut off in the middle, valid JSON without the
    /// expected tables, a row with too few cells and text in it, another table left empty, and a
    /// text table whose value is a number.
    /// </summary>
    public static TheoryData<string, string> RefusedOffers => new()
    {
        { "Balance", "{ \"level\": " },
        { "Balance", "{}" },
        { "Balance", "{\"level\":{\"Values\":[[\"one\"]]}}" },
        { "Machine", "{}" },
        { "en_!_ScriptText", "{ \"collect\": 1 }" },
    };

    [Theory]
    [MemberData(nameof(RefusedOffers))]
    public void An_offered_file_the_game_cannot_load_is_refused_with_one_error_and_offered_again_later(string name, string text)
    {
        // A name with "_!_" stands for a resource folder and is served as a zip with a
        // ScriptText.json entry, so the bad text sits inside a readable archive. Other names are
        // served as plain JSON.
        byte[] bytes = name.Contains("_!_") ? Resources.ResourceFolders.Zip(("ScriptText.json", Encoding.UTF8.GetBytes(text))) : Encoding.UTF8.GetBytes(text);
        ServeRaw(name, bytes);
        StartGame();
        Frames(2);
        var first = Hub.Ins;
        FramesUntil(() => Errors.Count > 0);

        string error = Assert.Single(Errors);
        Assert.Contains($"patch download failed (patch {name} is refused: ", error);
        Assert.Contains("trying again in 10 s", error);
        // A refused file must leave no trace, neither on disk nor in the local index; otherwise
        // the next start would take it for installed.
        Assert.False(File.Exists(Path.Combine(Downloads, name)));
        Assert.False(UpdateManager.For(_stage).LocalIndex.Patches.ContainsKey(name));
        // The game plays on, on the packaged tables, and the same offer is fetched again after the wait.
        Frames(5 * 60);
        Assert.Same(first, Hub.Ins);
        Assert.Equal(150, LevelTwoPrice);
        Assert.Equal("Collect", PoolCaption());
        Assert.Single(Errors);
        // The rest of the wait passes here and the same file is refused again. The announced wait
        // doubles from 10 s to 20 s, and the failure count reaches 2.
        FramesUntil(() => Errors.Count > 1);
        Assert.Contains("trying again in 20 s", Errors[1]);
        Assert.Equal(2, ClientStart.For(_stage).FailedDownloads);
    }

    [Fact]
    public void A_failed_download_is_logged_with_its_reason_and_tried_again_until_it_installs()
    {
        ShipGoodPatch();
        string held = Path.Combine(_root, "held");
        string served = new PatchFolder(PatchDir).FilePath("en_!_ScriptText");
        // The index still lists the file while its bytes are gone, so the check finds a patch but
        // the download gets a 404.
        File.Move(served, held);
        StartGame();
        FramesUntil(() => Errors.Count > 0);
        Assert.Contains("patch download failed (", Errors[0]);
        Assert.Contains("404", Errors[0]);
        Assert.Contains("trying again in 10 s", Errors[0]);

        // The file is put back during the wait, so the next try succeeds and the error count stays
        // at one.
        File.Move(held, served);
        FramesUntil(() => PoolCaption() == Patched, realSeconds: 30);
        Assert.Equal(777, LevelTwoPrice);
        Assert.Single(Errors);
    }

    [Fact]
    public void An_installed_table_damaged_on_disk_is_set_aside_at_start_fetched_again_and_shown_after_the_restart()
    {
        ShipGoodPatch();
        // Read from the served folder before the damage is set up, to serve both as the hash in
        // the planted index and as the content expected after the repair.
        byte[] good = File.ReadAllBytes(new PatchFolder(PatchDir).FilePath("Balance"));
        // Last session installed the patch; since then the balance file has been cut short on disk.
        Directory.CreateDirectory(Downloads);
        File.WriteAllText(Path.Combine(Downloads, "Balance"), "{ \"level\": ");
        File.Copy(new PatchFolder(PatchDir).FilePath("en_!_ScriptText"), Path.Combine(Downloads, "en_!_ScriptText"));
        var index = new PatchIndex { Version = 1, PatchVersion = 1 };
        // The index claims an intact version 1: its hash belongs to the good file, while the file
        // on disk is cut short. The text resource below is recorded with its true hash, so only
        // the balance table is at fault.
        index.Patches["Balance"] = new Patch(1, 1f, Convert.ToHexStringLower(MD5.HashData(good)));
        index.Patches["en_!_ScriptText"] = new Patch(1, 1f, Convert.ToHexStringLower(MD5.HashData(File.ReadAllBytes(Path.Combine(Downloads, "en_!_ScriptText")))));
        File.WriteAllBytes(Path.Combine(Downloads, UpdateManager.INDEX_FILE_NAME), DESUtil.DefaultEncrypt(Encoding.UTF8.GetBytes(index.ToJson().ToString())));

        StartGame();
        Frames(2);
        // Installed files are judged one by one: the price falls back to the packaged 150 while
        // the patched caption stays in use.
        Assert.Equal(150, LevelTwoPrice);
        Assert.Equal(Patched, PoolCaption());
        string error = Assert.Single(Errors);
        Assert.Contains("\"Balance\" does not load", error);

        // The price can reach 777 only after the table is downloaded again and reloaded; the
        // checks below confirm the repaired bytes and that no second error was logged.
        FramesUntil(() => LevelTwoPrice == 777);
        Assert.Equal(good, File.ReadAllBytes(Path.Combine(Downloads, "Balance")));
        Assert.Equal(Patched, PoolCaption());
        Assert.Single(Errors);
    }

    [Fact]
    public void Patches_of_another_installed_version_are_gone_before_the_first_table_is_read()
    {
        // Last session's install: version 0's patched balance, recorded in the index.
        var balance = JsonNode.Parse(File.ReadAllText(Path.Combine(Assets, "Data", "Balance.json")))!;
        balance["level"]!["Values"]![1]![1] = 777;
        byte[] bytes = Encoding.UTF8.GetBytes(balance.ToJsonString());
        Directory.CreateDirectory(Downloads);
        File.WriteAllBytes(Path.Combine(Downloads, "Balance"), bytes);
        // The recorded hash matches the file, so the patch is sound in itself; what rules it out
        // is the index's version 0.
        var index = new PatchIndex { Version = 0, PatchVersion = 3 };
        index.Patches["Balance"] = new Patch(3, 1f, Convert.ToHexStringLower(MD5.HashData(bytes)));
        File.WriteAllBytes(Path.Combine(Downloads, UpdateManager.INDEX_FILE_NAME), DESUtil.DefaultEncrypt(Encoding.UTF8.GetBytes(index.ToJson().ToString())));

        StartGame();
        // No frame runs between StartGame and these checks, so the old patch has to be gone by the
        // time the scene has loaded. Had the table been read first, the price would be 777.
        Assert.Equal(150, LevelTwoPrice);
        Assert.False(File.Exists(Path.Combine(Downloads, "Balance")));
        Assert.Equal(0, UpdateManager.For(_stage).PatchVersionCode);
    }
}
