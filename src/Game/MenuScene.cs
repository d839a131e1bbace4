using Crusher.Engine.Core;
using Crusher.Framework.Core;
using Crusher.Framework.Localization;
using Crusher.Framework.UI;
using Crusher.Game.Screens;
using Crusher.Game.Services;
using Crusher.Framework.Sound;
using Crusher.Framework.Update;
using Crusher.Game.Simulation.Data;
using Crusher.Game.Simulation.Data.Balance;
using Crusher.Framework.UI.Stack;
using Crusher.Game.Simulation.Diagnostics;
using Crusher.Game.Simulation.Scene;

namespace Crusher.Game;

/// <summary>Builds the one game scene, "Menu". Creation order matters: the timer, the configuration and the data come first.</summary>
public static class MenuScene
{
    public const string Name = "Menu";

    public static void Build(Stage stage) => Build(stage, StartOptions.Default);

    /// <summary>A scene builder for <see cref="Stage.LoadScene"/> with these options.</summary>
    public static Action<Stage> Builder(StartOptions options) => stage => Build(stage, options);

    public static void Build(Stage stage, StartOptions options)
    {
        stage.SetService(options);
        // The client services start only where a platform host was placed on the stage (the desktop program does).
        bool online = stage.Service<NativePlugin>() is not null;
        if (online) PrepareUpdates(stage);
        if (online) ClientStart.InitLanguage();
        new SceneObject(stage, "Timer").AddComponent<Timer>();
        BalanceFile.CreateController(stage);
        new SceneObject(stage, "DataController").AddComponent<DataController>();
        BuildAudio(stage);
        if (LocalizedDict.Ins.Dict.Count == 0) LString.Load_ScriptText();
        UIRoot.Build(stage);
        CrusherBuilder.Build(stage);
        ScreenLayers.Register();
        ModMenu.Ins.Cover([Main.LayerPath]);
        if (online) new SceneObject(stage, "CloudSave").AddComponent<CloudSave>();
        if (online) ClientStart.For(stage).Run();
        if (options.Debug) DebugOverlay.Build(stage, DebugOverlay.DebugStartLevelUps);
        MenuServices.Check(stage, online);
    }

    /// <summary>Patches of another installed version go before any table or text is read; new ones must load as the game loads them.</summary>
    private static void PrepareUpdates(Stage stage)
    {
        var updates = UpdateManager.For(stage);
        updates.Init(ClientConfig.InstalledVersionCode(stage));
        var resources = ResManager.For(stage);
        updates.FileCheck ??= (name, file) => GameTables.Refusal(name, file, resources.Packaged, resources.Loaders);
    }

    /// <summary>The audio manager and its three players; a scene with buttons needs it for their click.</summary>
    public static void BuildAudio(Stage stage)
    {
        var root = new SceneObject(stage, "AudioManager", active: false);
        var manager = root.AddComponent<AudioManager>();
        manager.MusicPlayer = Player(root, "Music", "music_vol", "music_on", loop: true);
        manager.SfxPlayer = Player(root, "Sfx", "sfx_vol", "sfx_on", loop: false);
        manager.VoicePlayer = Player(root, "Voice", "voice_vol", "voice_on", loop: false);
        manager.MusicList = ["Audio/music1", "Audio/music2", "Audio/music3"];
        root.SetActive(true);
    }

    /// <summary>
    /// Makes a child object holding a sound source and its player; only the music channel passes
    /// loop as true.
    /// </summary>
    private static AudioPlayer Player(SceneObject parent, string name, string saveKey, string switchKey, bool loop)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<Crusher.Engine.Audio.SoundSource>().Loop = loop;
        var player = obj.AddComponent<AudioPlayer>();
        player.saveKey = saveKey;
        player.switchKey = switchKey;
        return player;
    }
}
