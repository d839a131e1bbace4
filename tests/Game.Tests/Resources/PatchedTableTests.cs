/*
 * Feeds damaged and sound download files to GameTables.Refusal, which returns a reason or null,
 * and then starts the game with damaged files already installed. Most bad cases are the packaged
 * JSON with one value changed, so each isolates a single rule. In the start-up test a bad file has
 * to move from "Update" to "Update.rejected", leave one error in the log, and let the game run on
 * its packaged tables. Test files go to a temporary folder of the test instance, and the packaged
 * assets are only read.
 */
using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;
using Crusher.Engine.Core;
using Crusher.Engine.Hosting;
using Crusher.Engine.Input;
using Crusher.Engine.Resources;
using Crusher.Engine.Storage;
using Crusher.Framework.Core;
using Crusher.Framework.Localization;
using Crusher.Framework.Prefs;
using Crusher.Game.Simulation.Data;
using GameLanguage = Crusher.Framework.Localization.Localization;

namespace Crusher.Game.Tests.Resources;

/// <summary>Downloaded tables the game cannot load are refused before they are put in place, and set aside when found at start.</summary>
public sealed class PatchedTableTests : IDisposable
{
    /// <summary>
    /// The packaged assets lie beside the test binaries and serve both as the reference for Refusal
    /// and as the source of the edited tables.
    /// </summary>
    private static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");
    private readonly string _work = Directory.CreateTempSubdirectory("crusher-tables-").FullName;
    public void Dispose()
    {
        Directory.Delete(_work, recursive: true);
    }

    private static string Packaged(string path) => File.ReadAllText(Path.Combine(Assets, path));

    /// <summary>
    /// Parses the packaged file anew for each call, so the edit of one case cannot reach another.
    /// The edit changes the node in place, and a path missing from the packaged table makes the
    /// case fail while the data is being built.
    /// </summary>
    private static string Edited(string path, Action<JsonNode> edit)
    {
        var node = JsonNode.Parse(Packaged(path))!;
        edit(node);
        return node.ToJsonString();
    }

    private static string Balance(Action<JsonNode> edit) => Edited("Data/Balance.json", edit);
    private static string Machine(Action<JsonNode> edit) => Edited("Data/Machine.json", edit);
    private static string Vehicles(Action<JsonNode> edit) => Edited("Data/Vehicles.json", edit);

    private static byte[] Package(string entry, string text)
    {
        using var buffer = new MemoryStream();
        // The archive writes its directory of entries only when it is disposed, so the buffer is
        // copied after this block. leaveOpen keeps the archive from closing the buffer along with
        // itself.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        using (var stream = zip.CreateEntry(entry).Open())
            stream.Write(Encoding.UTF8.GetBytes(text));
        return buffer.ToArray();
    }

    /// <summary>Each bad file, the patch name it comes under, and a word its refusal must name.</summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        { "Balance", "{ \"level\": [1, 2", "Balance bad JSON" },
        { "Balance", "{}", "Balance empty object" },
        { "Balance", Balance(b => b["level"]!["Values"]![0]![1] = "cheap"), "Balance price as text" },
        { "Balance", Balance(b => b["maxLimit"] = "fast"), "Balance table as text" },
        { "Balance", Balance(b => b["level"]!["Values"]![0]![0] = 0), "Balance level 0 instead of 1" },
        { "Balance", Balance(b => b["level"]!["Values"]![4]![0] = 40), "Balance level 5 moved past the end" },
        { "Balance", Balance(b => { var rows = b["level"]!["Values"]!.AsArray(); while (rows.Count > 10) rows.RemoveAt(rows.Count - 1); }), "Balance fewer levels than packaged" },
        { "Balance", Balance(b => b["carCost"]!["Values"]![3]!.AsArray().RemoveAt(15)), "Balance a price row short of a kind" },
        { "Balance", Balance(b => b["debris"]!["Values"]![2]![0] = -3), "Balance debris level -3" },
        { "Balance", Balance(b => b["maxLimit"]!["Values"]![1]![1] = 0), "Balance a ceiling of 0" },
        { "Machine", "{}", "Machine empty object" },
        { "Machine", "not json", "Machine bad JSON" },
        { "Machine", Machine(m => m["walls"]![0] = "left"), "Machine a wall as text" },
        { "Machine", Machine(m => m["factories"]!["positions"]!.AsArray().RemoveAt(0)), "Machine 14 factories" },
        { "Machine", Machine(m => m["camera"]!["view"]![1] = true), "Machine a number as true" },
        { "Vehicles", "{}", "Vehicles empty object" },
        { "Vehicles", Vehicles(v => v["vehicles"]!.AsArray().RemoveAt(14)), "Vehicles 14 kinds" },
        { "Vehicles", Vehicles(v => v["vehicles"]![0]!["components"]![0]!["shapes"]![0] = "b 0 0 1"), "Vehicles a shape without colour" },
        { "Vehicles", Vehicles(v => v["vehicles"]![2]!["scale"] = "big"), "Vehicles scale as text" },
    };

    /// <summary>
    /// Any non-empty reason passes. The label is not compared with the reason; it only tells in a
    /// failure message which case was accepted.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_data_table_is_refused_with_its_reason(string name, string text, string label)
    {
        // The file bears the bare patch name without an extension, as it would in the download
        // folder.
        string file = Path.Combine(_work, name);
        File.WriteAllText(file, text);
        string? why = GameTables.Refusal(name, file, new AssetFolder(Assets), ResourceLoaders.CreateDefault());
        Assert.True(why is { Length: > 0 }, $"{label} was accepted");
    }

    /// <summary>
    /// Covers what can go wrong around a package: bad content inside a proper zip, a zip without
    /// the expected entry, and a file that is no zip at all. The text before "_!_" stands for the
    /// folder, so "Audio_!_cash" belongs to "Audio/cash".
    /// </summary>
    public static TheoryData<string, byte[], string> BadPackages => new()
    {
        { "en_!_ScriptText", Package("ScriptText.json", "{ \"collect\": "), "bad JSON" },
        { "en_!_ScriptText", Package("ScriptText.json", "[\"Collect\"]"), "a list" },
        { "en_!_ScriptText", Package("ScriptText.json", "{ \"collect\": 5 }"), "a number for a text" },
        { "en_!_ScriptText", Package("Other.json", "{}"), "the wrong entry" },
        { "ScriptText", Encoding.UTF8.GetBytes("{ \"collect\": \"plain, not packed\" }"), "not a package" },
        { "Audio_!_cash", Package("cash.wav", "RIFF but no sound"), "a broken sound" },
    };

    [Theory]
    [MemberData(nameof(BadPackages))]
    public void A_bad_text_table_or_sound_package_is_refused(string name, byte[] bytes, string label)
    {
        string file = Path.Combine(_work, name);
        File.WriteAllBytes(file, bytes);
        Assert.True(GameTables.Refusal(name, file, new AssetFolder(Assets), ResourceLoaders.CreateDefault()) is { Length: > 0 }, $"{label} was accepted");
    }

    /// <summary>
    /// This guards the other side of the checks: a rule strict enough to refuse the shipped files
    /// would block every patch. Each case tests its own file first and then an extended balance
    /// table.
    /// </summary>
    [Theory]
    [InlineData("Balance", "Data/Balance.json")]
    [InlineData("Machine", "Data/Machine.json")]
    [InlineData("Vehicles", "Data/Vehicles.json")]
    [InlineData("en_!_ScriptText", "en/ScriptText.json")]
    [InlineData("zh_!_ScriptText", "zh/ScriptText.json")]
    [InlineData("Audio_!_cash", "Audio/cash.wav")]
    public void The_shipped_files_and_a_changed_value_are_accepted(string name, string packaged)
    {
        string file = Path.Combine(_work, name);
        byte[] bytes = File.ReadAllBytes(Path.Combine(Assets, packaged));
        // Names with a folder separator travel as zip packages whose entry is the plain file name,
        // such as "cash.wav". The three data tables travel as bare JSON.
        if (name.Contains("_!_")) bytes = PackageBytes(Path.GetFileName(packaged), bytes);
        File.WriteAllBytes(file, bytes);
        var loaders = ResourceLoaders.CreateDefault();
        Assert.Null(GameTables.Refusal(name, file, new AssetFolder(Assets), loaders));

        // A patch may move values and add levels.
        File.WriteAllText(file, Balance(b =>
        {
            // Row index 1 is level 2 and column 1 its price, so this changes a value without
            // touching the level numbers.
            b["level"]!["Values"]![1]![1] = 777;
            var rows = b["carCost"]!["Values"]!.AsArray();
            // A JSON node can have only one parent, so the last row is cloned before it is added
            // again.
            var extra = rows[^1]!.DeepClone();
            // Levels count from 1 without gaps: with n rows present, the new one must be n + 1.
            // Keeping the cloned number would repeat the last level.
            extra[0] = rows.Count + 1;
            rows.Add(extra);
            var debris = b["debris"]!["Values"]!.AsArray();
            var more = debris[^1]!.DeepClone();
            more[0] = debris.Count + 1;
            debris.Add(more);
        }));
        // The name passed in decides which checks apply. The file on disk still bears the name of
        // the current case, for example "Machine", although it now holds a balance table.
        Assert.Null(GameTables.Refusal("Balance", file, new AssetFolder(Assets), loaders));
    }

    /// <summary>
    /// Does the same as Package for raw bytes, which a sound needs because it cannot pass through a
    /// string.
    /// </summary>
    private static byte[] PackageBytes(string entry, byte[] bytes)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        using (var stream = zip.CreateEntry(entry).Open())
            stream.Write(bytes);
        return buffer.ToArray();
    }

    /// <summary>
    /// The third value is a piece of the expected log line. The pieces differ with the kind of
    /// damage: some tables do not load at all, while others are named down to the faulty element,
    /// such as walls[0].
    /// </summary>
    public static TheoryData<string, string, string> InstalledBadFiles => new()
    {
        { "Balance", "{ \"level\": ", "downloaded data file \"Balance\" does not load" },
        { "Balance", "{}", "downloaded data file \"Balance\" does not load" },
        { "Balance", Balance(b => b["level"]!["Values"]![0]![1] = "cheap"), "downloaded data file \"Balance\" does not load" },
        { "Balance", Balance(b => b["level"]!["Values"]![0]![0] = 0), "has no level 1" },
        { "Machine", "{}", "downloaded data file \"Machine\" does not load" },
        { "Machine", Machine(m => m["walls"]![0] = "left"), "the layout.walls[0] is string, not array" },
        { "Vehicles", "{}", "downloaded data file \"Vehicles\" does not load" },
        { "en_!_ScriptText", "{ \"collect\": 5 }", "the text of \"collect\" is not a string" },
        { "en_!_ScriptText", "not json", "text table \"ScriptText\" does not load (not JSON" },
    };

    /// <summary>
    /// Runs the whole way from a bad file on disk to a playing game. The file and the static
    /// language and store are set before the scene loads, since the tables are read from there on.
    /// </summary>
    [Theory]
    [MemberData(nameof(InstalledBadFiles))]
    public void A_bad_table_found_at_start_is_set_aside_with_one_error_and_the_game_plays_on_the_packaged_one(string name, string text, string said)
    {
        var host = new HeadlessHost();
        var stage = host.Stage;
        // With this set, an exception in a callback fails the test instead of passing unnoticed.
        stage.RethrowCallbackErrors = true;
        GameLanguage.Language = LanguageEnum.en;
        PrefsAES.Store = new MemoryPreferences();
        string data = Path.Combine(_work, "data");
        string update = Path.Combine(data, "Update");
        Directory.CreateDirectory(update);
        // Only the text table is a package here, hence the fixed entry name; the data tables are
        // written as plain text.
        if (name.Contains("_!_")) File.WriteAllBytes(Path.Combine(update, name), Package("ScriptText.json", text));
        else File.WriteAllText(Path.Combine(update, name), text);
        var resources = ResManager.For(stage);
        // The bad file is already in place at this point. Nothing later in the test asks the
        // manager to list the downloads again.
        resources.UseFolders(Assets, data);
        stage.GetSystem<InputSystem>().Source = new ScriptedInput(540, 960);

        // Capturing starts before the scene load, so errors raised while the scene is built are
        // counted too.
        using var log = Log.Capture();
        stage.LoadScene(MenuScene.Name, MenuScene.Build);
        // Six hundred frames give a repeated error time to appear; a table that was retried and
        // reported again would break the single-error check below.
        for (int i = 0; i < 600; i++) stage.Frame(HeadlessHost.DefaultFrameTime);

        var errors = log.Lines.FindAll(l => l.StartsWith("[error]", StringComparison.Ordinal));
        string error = Assert.Single(errors);
        Assert.Contains(said, error);
        // The bad file must be moved, not copied or deleted: gone from "Update", so the next start
        // does not meet it again, and kept in "Update.rejected". The manager must also have
        // dropped it from its list.
        Assert.False(File.Exists(Path.Combine(update, name)));
        Assert.True(File.Exists(Path.Combine(data, "Update.rejected", name)));
        Assert.Null(resources.ReqFile(name));
        // The packaged tables are in play: the level-2 price, the pool button's caption, fifteen factories.
        Assert.Equal(150, ConfigController.Ins.GetCostByLevelAndComponent(ComponentType.MadeSpeed, 2));
        Assert.Equal("Collect", LocalizedDict.Localized("collect"));
        Assert.Equal(15, stage.Service<Crusher.Game.Simulation.Scene.VehicleDesigns>()!.All.Count);
        // A positive speed shows that the simulation computes with usable numbers, beyond the
        // tables merely being loaded.
        Assert.True(Crusher.Game.Simulation.GameController.Ins.ActualMadeSpeed > 0);
    }
}
