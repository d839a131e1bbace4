using Crusher.Engine.Core;
using Crusher.Framework.Core;

namespace Crusher.Framework.Sound;

/// <summary>The scene's three sound players (music, effects, voice) and the music list.</summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    public AudioPlayer MusicPlayer = null!;
    public AudioPlayer SfxPlayer = null!;
    public AudioPlayer VoicePlayer = null!;
    public List<string> MusicList = [];
    public bool musicIsOn;

    /// <summary>Picks the music uniformly; settable so that tests can fix the sequence.</summary>
    public Random Random { get; set; } = Random.Shared;

    // The tune starts with the scene's first frame, when the host has handed over the sound device.
    protected override void OnStart() => PlayRandomMusic();

    /// <summary>Plays a path chosen uniformly from <see cref="MusicList"/> on the music player.</summary>
    public void PlayRandomMusic()
    {
        // An empty list has nothing to choose from; playing nothing beats an index error.
        if (MusicList.Count == 0)
        {
            Log.Warning("AudioManager: MusicList is empty");
            return;
        }
        MusicPlayer.Play(MusicList[Random.Next(MusicList.Count)]);
    }

    /// <summary>Starts a tune when the music can be heard but none runs: one refused at 0 % stays silent otherwise.</summary>
    public void StartMusicIfNone()
    {
        if (MusicPlayer.IsOn && MusicPlayer.Vol > 0f && !MusicPlayer.Source.IsPlaying) PlayRandomMusic();
    }

    /// <summary>Silences the music for a video, remembering whether it was fully on.</summary>
    public void VideoPlayStart()
    {
        if (MusicPlayer.Vol < 1f)
        {
            musicIsOn = false;
            return;
        }
        musicIsOn = true;
        MusicPlayer.Vol = 0f;
    }

    /// <summary>Brings the music back after a video when it was on before it.</summary>
    public void VideoPlayCancel()
    {
        if (!musicIsOn) return;
        MusicPlayer.Vol = 1f;
        PlayRandomMusic();
    }
}
