/*
 * Takes a patch through its whole life: edited copies of the shipped assets become a patch, a test
 * server offers it, the update manager downloads it, and the upgrade list shows it. StartGame is
 * run before and after a restart and returns the price and title the player would see. The first
 * start must give the shipped values although the patch is already on offer, and the second the
 * patched ones. Both runs share one set of preferences and one downloads folder.
 */
using System.Text.Json.Nodes;
using Crusher.Engine.Input;
using Crusher.Engine.Storage;
using Crusher.Framework.GameCenter;
using Crusher.Framework.Json;
using Crusher.Framework.Localization;
using GameLanguage = Crusher.Framework.Localization.Localization;
using Crusher.Framework.Prefs;
using Crusher.Framework.Update;
using Crusher.Game.Screens;
using Crusher.Game.Simulation.Data;
using Crusher.Server;

namespace Crusher.Game.Tests.Net;

public sealed class PatchEndToEndTests : IDisposable
{
    private const int VersionCode = 1;
    private const string NewTitle = "Factory pace (patched)";
    private readonly string _work = Directory.CreateTempSubdirectory("crusher-e2e-").FullName;
    public void Dispose()
    {
        Directory.Delete(_work, recursive: true);
    }

    [Fact]
    public async Task A_patch_of_a_balance_entry_and_a_text_line_downloads_and_shows_after_a_restart()
    {
        // The patch: the level-2 price of production speed and the title of its upgrade row.
        string assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var balance = JsonNode.Parse(File.ReadAllText(Path.Combine(assets, "Data", "Balance.json")))!;
        // Indexes count from 0, so this is the second cell of the second row, the one
        // GetCostByLevelAndComponent returns for MadeSpeed at level 2: 150 as shipped, 777 once
        // patched.
        balance["level"]!["Values"]![1]![1] = 777;
        var texts = JsonNode.Parse(File.ReadAllText(Path.Combine(assets, "en", "ScriptText.json")))!;
        texts["component1"] = NewTitle;
        Directory.CreateDirectory(Path.Combine(_work, "changed", "en"));
        string balanceFile = Path.Combine(_work, "changed", "Balance.json");
        string textFile = Path.Combine(_work, "changed", "en", "ScriptText.json");
        File.WriteAllText(balanceFile, balance.ToJsonString());
        File.WriteAllText(textFile, texts.ToJsonString());
        string patches = Path.Combine(_work, "patches");
        Assert.Equal(0, MakePatch.Run(["--out", patches, "--version", "1", "--info", "prices", "--file", balanceFile, "--resource", "en/ScriptText=" + textFile], TextWriter.Null, TextWriter.Null));

        var prefs = new MemoryPreferences();
        await using var net = await NetStage.StartAsync(patches, prefs);
        GameLanguage.Language = LanguageEnum.en;
        prefs.SetString(PrefsAES.StoreKey("finish_tutorial"), AESUtil.DefaultEncrypt("True"));

        // First run: the shipped game, which finds and downloads the patch as its start screen does.
        var first = StartGame(net);
        Assert.Equal(150, first.Cost);
        Assert.Equal("Production speed", first.Title);
        var manager = UpdateManager.For(net.Stage);
        var listener = new UpdateListenerLog(manager);
        manager.Init(VersionCode);
        manager.CheckUpdate(ZelkGameCenter.CheckUpdateURL, new JObject { ["appId"] = "test-app" }, listener);
        // Ended also turns true on an error or a failed download, so the wait alone proves
        // nothing; the Pass assertion after it does.
        net.FramesUntil(() => listener.Ended);
        Assert.Contains("Pass", listener.Calls);
        Assert.Equal(1, manager.PatchVersionCode);

        // After a restart the same save and downloads give the new value and the new text.
        net.Restart();
        // Init has to come before the game starts, so that the downloaded files are known by the
        // time the tables and texts are loaded.
        UpdateManager.For(net.Stage).Init(VersionCode);
        var second = StartGame(net);
        Assert.Equal(777, second.Cost);
        Assert.Equal(NewTitle, second.Title);
    }

    private static (double Cost, string Title) StartGame(NetStage net)
    {
        // The texts are held statically and outlive a stage; without this the second start could
        // still show the title loaded by the first.
        LocalizedDict.UnLoad();
        net.Stage.GetSystem<InputSystem>().Source = new ScriptedInput(540, 960);
        net.Stage.LoadScene(MenuScene.Name, MenuScene.Build);
        net.Frames(2);
        var list = FindList(net);
        return (ConfigController.Ins.GetCostByLevelAndComponent(ComponentType.MadeSpeed, 2), list.items[0].title.Text);
    }

    private static ComponentDropListManager FindList(NetStage net)
    {
        // Inactive objects are searched too, so the list is found even while its panel is hidden.
        for (int i = 0; i < net.Stage.RootCount; i++)
            if (net.Stage.GetRoot(i).GetComponentInChildren<ComponentDropListManager>(includeInactive: true) is { } found) return found;
        throw new InvalidOperationException("the upgrade list is missing");
    }
}
