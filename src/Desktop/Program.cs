using Crusher.Desktop;
using Crusher.Desktop.Autoplay;
using Crusher.Desktop.Demo;
using Crusher.Desktop.Host;
using Crusher.Engine.Audio;
using Crusher.Engine.Core;
using Crusher.Engine.Hosting;
using Crusher.Engine.Input;
using Crusher.Engine.Rendering;
using Crusher.Engine.Storage;
using Crusher.Game.Framework.Core;
using Crusher.Game.Framework.GameCenter;
using Crusher.Game.Framework.Prefs;
using Crusher.Game.Services;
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

using var store = SaveCommands.OpenForPlay();
if (store is null) return SaveCommands.SaveUnavailable;
PrefsAES.Store = store;

ScreenOptions.ApplyLanguage(options);
// --lang is also the saved choice the start-up reads.
if (options.Language is { } chosen) PrefsAES.SetString(ClientStart.LangKey, chosen.ToString());
var stage = new Stage();
stage.GetSystem<StoreFrame>().Store = store;
stage.GetSystem<BackupSchedule>().Store = store;
if (options.Demo) stage.LoadScene(DemoScene.Name, DemoScene.Build);
else
{
    // The platform host comes first: the scene's start-up brings the client services up over it.
    var host = stage.GetSystem<DesktopHost>();
    host.Store = store;
    host.Notifier = DBusNotifier.ForThisDesktop();
    var start = new Crusher.Game.StartOptions { Debug = options.Debug, Server = options.Server };
    stage.LoadScene(Crusher.Game.MenuScene.Name, Crusher.Game.MenuScene.Builder(start));
    stage.GetSystem<AppLifetime>().PauseChanged += paused =>
    {
        ZelkGameCenter.OnApplicationPause(paused);
        ClientStart.For(stage).OnApplicationPause(paused);
    };
}
if (!ScreenOptions.Apply(stage, options)) return 2;

// Every way out (window closed, Escape, a signal, the frame limit) ends the same way: the last frame runs,
// the values saved every 3 s are written, and the store closes.
var lifetime = stage.GetSystem<AppLifetime>();
ExitSave.Attach(lifetime);
lifetime.Exiting += () => Client.Ins?.AnalytcsModule?.OnEnd();
stage.GetSystem<BackKeyQuit>();
using var signals = new QuitSignals(lifetime);
var bot = options.Autoplay ? stage.GetSystem<AutoplayBot>() : null;
if (bot is not null) bot.Finger = TutorialLookup.Finger(stage);
try
{
    if (options.Headless)
    {
        if (options.Size is { } headlessSize)
        {
            stage.GetSystem<RenderSystem>().SetScreenSize(headlessSize.Width, headlessSize.Height);
            if (bot is not null) (bot.Input.Width, bot.Input.Height) = headlessSize;
        }
        if (bot is not null) stage.GetSystem<InputSystem>().Source = new BotInput(bot.Input);
        int frames = options.Frames ?? 600;
        int ran = new HeadlessHost(stage).RunFrames(frames);
        string how = lifetime.QuitReason is { } reason ? $"stopped by {reason}" : "finished";
        Log.Info($"headless run {how} after {ran} frames ({stage.Clock.Time:0.00} s of game time)");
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
    host.WindowOpened += () =>
    {
        var window = new RaylibInputSource();
        stage.GetSystem<InputSystem>().Source = bot is null ? window : new BotInput(bot.Input, window);
    };
    host.WindowClosing += () => Log.Info($"input: {stage.GetSystem<InputSystem>().Presses} presses and {stage.GetSystem<InputSystem>().Releases} releases");
    int code = host.Run(stage, new StageRenderer());
    if (lifetime.QuitReason is { } quit) Log.Info($"the game was quit ({quit})");
    return code;
}
finally
{
    lifetime.NotifyExiting();
    if (!options.Demo) ZelkGameCenter.OnApplicationQuit();
    if (bot is not null) Console.WriteLine(bot.Summary());
    (stage.FindSystem<DesktopHost>()?.Notifier as IDisposable)?.Dispose();
}
