using Crusher.Desktop.Autoplay;
using Crusher.Desktop.Demo;
using Crusher.Desktop.Host;
using Crusher.Engine.Core;
using Crusher.Engine.Hosting;
using Crusher.Engine.Storage;
using Crusher.Framework.GameCenter;
using Crusher.Framework.Localization;
using Crusher.Framework.Prefs;
using Crusher.Game.Services;

namespace Crusher.Desktop;

/// <summary>
/// The game put together from the command line: the save open, the language set, the scene built and every way
/// out attached. It may be built on another thread; it runs on the one that makes its stage current.
/// </summary>
internal sealed class GameSession : IDisposable
{
    private readonly CommandLine _options;
    private readonly ExitSave _exitSave = new();

    private GameSession(CommandLine options, SqlitePreferences store, Stage stage)
    {
        _options = options;
        Store = store;
        Stage = stage;
        Lifetime = stage.GetSystem<AppLifetime>();
    }

    public SqlitePreferences Store { get; }
    public Stage Stage { get; }
    public AppLifetime Lifetime { get; }
    public AutoplayBot? Bot { get; private set; }

    /// <summary>The game, or null with the exit code after saying why it cannot start (the save is unusable, no such screen).</summary>
    public static GameSession? Build(CommandLine options, out int exitCode)
    {
        exitCode = 0;
        var store = SaveCommands.OpenForPlay();
        if (store is null)
        {
            exitCode = SaveCommands.SaveUnavailable;
            return null;
        }
        try
        {
            var game = new GameSession(options, store, Compose(options, store));
            if (!ScreenOptions.Apply(game.Stage, options))
            {
                store.Dispose();
                exitCode = 2;
                return null;
            }
            game.AttachEnding();
            return game;
        }
        catch
        {
            store.Dispose();
            throw;
        }
    }

    private static Stage Compose(CommandLine options, SqlitePreferences store)
    {
        // The save, the language and the texts belong to the stage, current on this thread from here on.
        var stage = new Stage();
        PrefsAES.Store = store;
        ScreenOptions.ApplyLanguage(options);
        // --lang is also the saved choice the start-up reads.
        if (options.Language is { } chosen) PrefsAES.SetString(ClientStart.LangKey, chosen.ToString());
        stage.GetSystem<StoreFrame>().Store = store;
        stage.GetSystem<BackupSchedule>().Store = store;
        if (options.Demo)
        {
            stage.LoadScene(DemoScene.Name, DemoScene.Build);
            return stage;
        }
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
        return stage;
    }

    // Every way out (window closed, Escape, a signal, the frame limit) ends the same way: the last frame runs,
    // the values saved every 3 s are written, and the store closes.
    private void AttachEnding()
    {
        _exitSave.Attach(Lifetime);
        Lifetime.Exiting += () => Client.InsOrNull?.AnalytcsModule?.OnEnd();
        Stage.GetSystem<BackKeyQuit>();
        if (!_options.Autoplay) return;
        Bot = Stage.GetSystem<AutoplayBot>();
        Bot.Finger = TutorialLookup.Finger(Stage);
    }

    /// <summary>
    /// Runs the game on this thread until it ends, then ends it as every way out does; returns run's exit code, or
    /// the code that says the progress could not all be saved.
    /// </summary>
    public int Play(Func<int> run)
    {
        Stage.MakeCurrent();
        Localization.UseCulture();
        using var signals = new QuitSignals(Lifetime);
        int code;
        try
        {
            code = run();
        }
        finally
        {
            Lifetime.NotifyExiting();
            if (!_options.Demo) ZelkGameCenter.OnApplicationQuit();
            if (Bot is not null) Console.WriteLine(Bot.Summary());
            (Stage.FindSystem<DesktopHost>()?.Notifier as IDisposable)?.Dispose();
        }
        // Last, after everything that writes on the way out, so the line tells what the file holds.
        return _exitSave.Finish(Store, code);
    }

    public void Dispose() => Store.Dispose();
}
