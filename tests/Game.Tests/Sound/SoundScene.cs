/*
 * Builds the scene the sound tests share: a manager with music, effects and voice players, running
 * on a headless host whose audio backend records plays instead of sounding them. The constructor
 * sets the preference store, loads the scene and, unless told otherwise, silences the opening
 * tune. Tests then act through Manager, Music and Sfx and read the outcome from Audio or PlaysOn.
 * The store is static and outlasts the scene, so each new scene replaces it.
 */
using Crusher.Engine.Audio;
using Crusher.Engine.Core;
using Crusher.Engine.Hosting;
using Crusher.Engine.Resources;
using Crusher.Engine.Storage;
using Crusher.Framework.Core;
using Crusher.Framework.Prefs;
using Crusher.Framework.Sound;

namespace Crusher.Game.Tests.Sound;

/// <summary>A "Menu" scene with the audio manager and its three players over the packaged clips, on the silent backend.</summary>
internal sealed class SoundScene : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("crusher-sound-").FullName;

    /// <param name="quietStart">Stops the tune the scene starts with and forgets its play, so a test begins in silence.</param>
    public SoundScene(IPreferences? preferences = null, float sfxDefault = 1f, bool quietStart = true)
    {
        Host = new HeadlessHost();
        // Has to come before the scene loads, because the players read their saved volumes from
        // this store as they are created.
        PrefsAES.Store = preferences ?? new MemoryPreferences();
        // Lets an exception inside a component callback reach the test and fail it.
        Stage.RethrowCallbackErrors = true;
        Audio = (NullAudioBackend)Stage.GetSystem<AudioSystem>().Backend;
        ResManager.For(Stage).UseFolders(AssetFolder.DefaultRoot, _data);
        Stage.LoadScene("Menu", s =>
        {
            var root = new SceneObject(s, "Audio");
            Manager = root.AddComponent<AudioManager>();
            Manager.MusicPlayer = Player(root, "Music", "music_vol", "music_on", loop: true, 1f);
            Manager.SfxPlayer = Player(root, "Sfx", "sfx_vol", "sfx_on", loop: false, sfxDefault);
            Manager.VoicePlayer = Player(root, "Voice", "voice_vol", "voice_on", loop: false, 1f);
            Manager.MusicList = ["Audio/music1", "Audio/music2", "Audio/music3"];
        });
        if (!quietStart) return;
        // The order matters: the frame starts the tune, the stop ends it, and clearing comes last
        // so that its play is forgotten too.
        Stage.Frame(0f);
        Manager.MusicPlayer.Source.Stop();
        Audio.ClearRecords();
    }

    public HeadlessHost Host { get; }
    public Stage Stage => Host.Stage;
    public NullAudioBackend Audio { get; }
    /// <summary>
    /// Filled in by the scene builder during construction, hence the null! placeholder.
    /// </summary>
    public AudioManager Manager { get; private set; } = null!;
    public AudioPlayer Music => Manager.MusicPlayer;
    public AudioPlayer Sfx => Manager.SfxPlayer;

    /// <summary>Plays on the given player's source, oldest first, as clip names.</summary>
    public List<string> PlaysOn(AudioPlayer player) =>
        Audio.Plays.Where(p => p.Source == player.Source).Select(p => p.Clip.Name).ToList();

    public void Dispose()
    {
        Manager.Object.Destroy();
        // Runs a frame so the destruction is carried out before the data folder goes.
        Stage.Frame(0f);
        Directory.Delete(_data, recursive: true);
    }

    private static AudioPlayer Player(SceneObject root, string name, string key, string switchKey, bool loop, float defaultVolume)
    {
        var obj = new SceneObject(name, root);
        // The source is added first with its loop flag set, so the player finds it; a player
        // without one would create its own.
        obj.AddComponent<SoundSource>().Loop = loop;
        // Keys and default volume are set before Add, as the volume is read when the player joins
        // the object.
        return obj.Add(new AudioPlayer { saveKey = key, switchKey = switchKey, defalutVol = defaultVolume });
    }
}
