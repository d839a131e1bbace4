/*
 * Makes a patch that changes one English caption, offers it through a reference server running in
 * this process, and checks that the game finds it, installs it and restarts with the new text. One
 * test drives a Stage frame by frame and can compare the client hub objects directly. The other
 * two launch the real game and judge it by its output, its exit code and a screenshot.
 * InitializeAsync gives each test a folder, a patch and a server of its own, and DisposeAsync
 * stops the server before the folder goes.
 */
using System.Text.Json.Nodes;
using System.Threading;
using Crusher.Desktop.Host;
using Crusher.Engine.Core;
using Crusher.Engine.Hosting;
using Crusher.Engine.Storage;
using Crusher.Engine.UI;
using Crusher.Game;
using Crusher.Framework.Core;
using Crusher.Framework.Prefs;
using Crusher.Game.Services;
using Crusher.Server;

namespace Crusher.Desktop.Tests;

/// <summary>The desktop game against the reference server's update service: a patch installs while it plays and the scene restarts into it.</summary>
public sealed class HotUpdateTests : IAsyncLifetime
{
    /// <summary>
    /// Must differ from the shipped caption, "Collect", or the restart could not be told from the
    /// first start.
    /// </summary>
    private const string Patched = "Patched!";
    /// <summary>
    /// The Chinese log text says that client initialisation has finished. Its occurrences are
    /// counted to tell a single start from a start followed by a restart.
    /// </summary>
    private const string HubUp = "客户端初始化结束";
    private readonly string _root = Directory.CreateTempSubdirectory("crusher-hot-").FullName;
    private ReferenceServer _server = null!;

    private string PatchDir => Path.Combine(_root, "patches");

    public async Task InitializeAsync()
    {
        // The pool button's caption, shipped as a text-table patch through make-patch.
        string assets = Path.Combine(AppContext.BaseDirectory, "assets");
        // The whole table is read and one entry changed, so the patch still carries the other
        // texts of the file it replaces.
        var texts = JsonNode.Parse(File.ReadAllText(Path.Combine(assets, "en", "ScriptText.json")))!;
        texts["collect"] = Patched;
        string changed = Path.Combine(_root, "ScriptText.json");
        File.WriteAllText(changed, texts.ToJsonString());
        // The tool runs in this process with its output discarded, so the exit code is the only
        // sign of failure. The info text "caption" is what the game later prints after "Find
        // patch:".
        Assert.Equal(0, MakePatch.Run(["--out", PatchDir, "--version", "1", "--info", "caption", "--resource", "en/ScriptText=" + changed], TextWriter.Null, TextWriter.Null));
        // Port 0 lets the system pick a free port, so the tests take the address from BaseUrl. The
        // patch already lies in its folder when the server starts.
        _server = await ReferenceServer.StartAsync(new ServerOptions { Port = 0, DataDirectory = Path.Combine(_root, "server"), PatchDirectory = PatchDir, PayKey = "k" });
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        // A file still held open must not turn a passed test into a failed one.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Over_the_desktop_host_the_restart_brings_a_new_hub_up_and_shows_the_patched_caption()
    {
        var stage = new Stage { RethrowCallbackErrors = true };
        PrefsAES.Store = new MemoryPreferences();
        // Set before the scene loads, as both the caption checked first and the patched table are
        // the English ones.
        PrefsAES.SetString(ClientStart.LangKey, "en");
        ResManager.For(stage).UseFolders(Path.Combine(AppContext.BaseDirectory, "assets"), Path.Combine(_root, "data"));
        stage.SetService<StatService>(new StatLog(Path.Combine(_root, "data")));
        var host = stage.GetSystem<DesktopHost>();
        host.Store = new MemoryPreferences();
        try
        {
            stage.LoadScene(MenuScene.Name, MenuScene.Builder(new StartOptions { Server = _server.BaseUrl }));
            FramesUntil(stage, () => Client.IsInited);
            // Kept to recognise the restart, since the new hub is a different object.
            var first = Client.Ins;
            Assert.Equal("Collect", PoolCaption(stage));

            // The first part is also true while no hub exists, so IsInited must hold as well. The
            // caption then proves that the new scene reads the patched table and not the shipped
            // one.
            FramesUntil(stage, () => Client.InsOrNull != first && Client.IsInited && PoolCaption(stage) == Patched);
        }
        finally
        {
            // The hub is reached through static members, so it is destroyed even after a failure,
            // or it would still be there for the next test in this process.
            stage.MakeCurrent();
            Client.InsOrNull?.Destroy();
        }
    }

    [Fact]
    public void The_headless_game_installs_the_patch_restarts_and_plays_on()
    {
        // Ten minutes of game time take a few real seconds headless: room for the check, the download and the re-check.
        var result = CrusherProcess.Run(["--headless", "--frames", "36000", "--lang", "en", "--server", _server.BaseUrl]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error} {result.Output}");
        Assert.Contains("Find patch: caption", result.Output);
        // One for the start and one for the restart. A third would mean the patch was taken as new
        // again after it was installed.
        Assert.Equal(2, Count(result.Output, HubUp));
        Assert.DoesNotContain("[error]", result.Error + result.Output);
        Assert.Contains("headless run finished after 36000 frames", result.Output);
    }

    [SkippableFact]
    public void In_the_window_the_patched_caption_is_on_the_screenshot_frame()
    {
        string shot = Path.Combine(_root, "patched.png");
        var result = CrusherProcess.Run(["--screenshot", shot, "--frames", "600", "--lang", "en", "--server", _server.BaseUrl]);
        // The game has already run by now, so its refusal can be checked by exit code even where
        // no window opens.
        if (!DisplayCheck.CanOpenWindow(out _))
        {
            // Without a display the game refuses its window, and only that can be checked here.
            Assert.Equal(3, result.ExitCode);
            Needs.Display();
        }
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error} {result.Output}");
        // The restart came before the frame that was written: its hub was up before the game ended.
        string output = result.Output;
        Assert.Equal(2, Count(output, HubUp));
        // If the exit line is missing, IndexOf gives -1 and the comparison fails, so this also
        // requires that the game saved at exit.
        Assert.True(output.LastIndexOf(HubUp, StringComparison.Ordinal) < output.IndexOf("progress saved at exit", StringComparison.Ordinal));
        var png = PngFile.Read(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));
        // A frame of a single colour would hold only a few distinct byte values.
        Assert.True(png.DistinctByteValues() > 16, "the screenshot is a blank frame");
    }

    private static int Count(string text, string part)
    {
        // Counts matches that do not overlap, as the search resumes behind the last one: "aa" is
        // found twice in "aaaa". The part must not be empty, or the position would never advance.
        int count = 0;
        for (int at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal)) count++;
        return count;
    }

    /// <summary>
    /// Gives null while no such label exists, for instance in the middle of a restart, so a waiting
    /// condition is just false and does not throw.
    /// </summary>
    private static string? PoolCaption(Stage stage)
    {
        var labels = new List<UILabel>();
        for (int i = 0; i < stage.RootCount; i++) stage.GetRoot(i).GetComponentsInChildren(labels);
        foreach (var label in labels)
            if (label.Object.Name == "Caption" && label.Object.Parent?.Name == "Pool") return label.Text;
        return null;
    }

    /// <summary>
    /// Checks the condition before the first frame, so one that already holds costs none. The limit
    /// is in real time because server and download work in real time, while each frame advances the
    /// game by a fixed 1/60 s. The short sleep leaves them room to make progress.
    /// </summary>
    private static void FramesUntil(Stage stage, Func<bool> condition, double realSeconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(realSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("the condition did not come true in time");
            stage.MakeCurrent();
            stage.Frame(1f / 60f);
            Thread.Sleep(1);
        }
    }
}
