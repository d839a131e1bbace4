using Crusher.Desktop;
using Crusher.Desktop.Demo;
using Crusher.Engine.Audio;
using Crusher.Engine.Core;
using Crusher.Engine.Hosting;
using Crusher.Engine.Input;
using Crusher.Engine.Rendering;
using Crusher.Engine.Storage;
using Crusher.Game.Framework.Prefs;
using Crusher.Game.Simulation.Data.Balance;

var options = CommandLine.Parse(args, out string error);
if (options is null)
{
    Console.Error.WriteLine($"crusher: {error}");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
if (options.Balance)
{
    Console.Write(BalanceSimulator.Run(BalanceFile.Read()).ToText());
    return 0;
}

UserDataPaths.Override(options.DataDirectory);
if (options.ExportSavePath is not null) return SaveCommands.Export(options.ExportSavePath);
if (options.ImportSavePath is not null) return SaveCommands.Import(options.ImportSavePath);

using var store = SqlitePreferences.Open(UserDataPaths.Root);
PrefsAES.Store = store;

ScreenOptions.ApplyLanguage(options);
var stage = new Stage();
stage.GetSystem<BackupSchedule>().Store = store;
if (options.Demo) stage.LoadScene(DemoScene.Name, DemoScene.Build);
else
{
    var start = new Crusher.Game.StartOptions { Debug = options.Debug };
    stage.LoadScene(Crusher.Game.MenuScene.Name, Crusher.Game.MenuScene.Builder(start));
}
if (!ScreenOptions.Apply(stage, options)) return 2;

if (options.Headless)
{
    int frames = options.Frames ?? 600;
    if (options.Size is { } headlessSize) stage.GetSystem<RenderSystem>().SetScreenSize(headlessSize.Width, headlessSize.Height);
    new HeadlessHost(stage).RunFrames(frames);
    Log.Info($"headless run finished after {frames} frames ({stage.Clock.Time:0.00} s of game time)");
    return 0;
}

using var audio = AudioDevice.Open();
stage.GetSystem<AudioSystem>().Use(audio);
var host = new WindowHost(new WindowHostOptions
{
    Width = options.Size?.Width ?? 540,
    Height = options.Size?.Height ?? 960,
    ScreenshotPath = options.ScreenshotPath,
    ScreenshotFrame = options.Frames ?? 1,
    MaxFrames = options.ScreenshotPath is null ? options.Frames ?? 0 : 0,
});
host.WindowOpened += () => stage.GetSystem<InputSystem>().Source = new RaylibInputSource();
host.WindowClosing += () => Log.Info($"input: {stage.GetSystem<InputSystem>().Presses} presses and {stage.GetSystem<InputSystem>().Releases} releases");
return host.Run(stage, new StageRenderer());
