/*
 * Tests how the audio manager picks music and how it behaves around a video. VideoPlayStart notes
 * in musicIsOn whether the music was at full volume and silences it if so; VideoPlayCancel relies
 * on that note to decide whether to bring music back. The tests observe this through the plays
 * recorded by the silent backend and the stored volume.
 */
using Crusher.Engine.Core;
using Crusher.Engine.Storage;
using Crusher.Framework.Prefs;
using Crusher.Framework.Sound;

namespace Crusher.Game.Tests.Sound;

public class AudioManagerTests
{
    [Fact]
    public void The_manager_is_the_single_instance()
    {
        using var scene = new SoundScene();

        Assert.Same(scene.Manager, AudioManager.Ins);
    }

    [Fact]
    public void A_video_with_the_music_below_full_volume_leaves_it_alone_and_the_cancel_restores_nothing()
    {
        using var scene = new SoundScene();
        scene.Music.Vol = 0.8f;

        scene.Manager.VideoPlayStart();
        // At 0.8 the music counts as not on, so the cancel has nothing to restore and starts no
        // tune.
        Assert.False(scene.Manager.musicIsOn);
        Assert.Equal(0.8f, scene.Music.Vol);

        scene.Manager.VideoPlayCancel();
        Assert.Equal(0.8f, scene.Music.Vol);
        Assert.Empty(scene.Audio.Plays);
    }

    [Fact]
    public void A_video_with_the_music_on_silences_it_and_the_cancel_brings_back_a_tune_from_the_list()
    {
        using var scene = new SoundScene();
        scene.Manager.PlayRandomMusic();

        scene.Manager.VideoPlayStart();
        Assert.True(scene.Manager.musicIsOn);
        Assert.Equal(0f, scene.Music.Vol);
        // The silence is written to the preferences too. The fallback of -1 tells a stored 0 from
        // a missing key.
        Assert.Equal(0f, PrefsAES.Store.GetFloat("music_vol", -1f));

        scene.Manager.VideoPlayCancel();
        Assert.Equal(1f, scene.Music.Vol);
        var last = scene.Audio.Plays[^1];
        Assert.True(last.Loop);
        Assert.True(scene.Audio.IsPlaying(last.Voice));
        Assert.Contains("Audio/" + last.Clip.Name, scene.Manager.MusicList);
        // The restored tune takes the place of the loop started before the video; two would
        // otherwise be heard together.
        Assert.Equal(1, scene.Audio.PlayingCount);
    }

    [Fact]
    public void Random_music_is_drawn_uniformly_from_the_whole_list()
    {
        using var scene = new SoundScene();
        // A fixed seed makes the draws repeatable. 600 draws over three tunes average 200 each,
        // and the 150 to 250 band below allows for chance.
        scene.Manager.Random = new Random(12345);

        for (int i = 0; i < 600; i++) scene.Manager.PlayRandomMusic();

        var counts = scene.PlaysOn(scene.Music).GroupBy(n => n).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal(["music1", "music2", "music3"], counts.Keys.Order());
        Assert.All(counts.Values, c => Assert.InRange(c, 150, 250));
    }

    [Fact]
    public void An_empty_music_list_plays_nothing_and_says_so()
    {
        using var scene = new SoundScene();
        scene.Manager.MusicList.Clear();
        using var log = Log.Capture();

        scene.Manager.PlayRandomMusic();

        Assert.Empty(scene.Audio.Plays);
        Assert.Equal(["[warning] AudioManager: MusicList is empty"], log.Lines);
    }

    [Fact]
    public void The_scene_starts_one_tune_of_the_list_on_its_first_frame()
    {
        // Keeps the opening tune that the helper normally stops. Loading the scene isn't enough to
        // start it; the first frame does that.
        using var scene = new SoundScene(quietStart: false);
        Assert.Empty(scene.Audio.Plays);
        scene.Stage.Frame(0f);
        var tune = Assert.Single(scene.PlaysOn(scene.Music));
        Assert.Contains("Audio/" + tune, scene.Manager.MusicList);
        Assert.True(scene.Music.Source.IsPlaying);
    }
}
