/*
 * The switch of an AudioPlayer is tested as a state separate from its volume: IsOn decides whether
 * anything is heard, Vol keeps the level. Music that is switched off goes on playing at zero, so
 * it can return in the middle of a tune, while effects that are switched off are not started at
 * all. Both values live in the preferences store under their own keys, which a second SoundScene
 * on the same store reads back.
 */
using Crusher.Engine.Storage;

namespace Crusher.Game.Tests.Sound;

/// <summary>The on/off switch of a sound player: silent at once, the level kept, remembered beside the volume.</summary>
public class AudioSwitchTests
{
    /// <summary>
    /// The order matters, since the recorded effect names are compared with it in sequence.
    /// </summary>
    private static readonly string[] Effects = ["Audio/cash", "Audio/hammer1", "Audio/hammer2", "Audio/btndown", "Audio/buff"];

    [Fact]
    public void Music_switched_off_goes_silent_at_once_stays_silent_through_a_tune_change_and_a_video_and_comes_back_at_its_level()
    {
        var prefs = new MemoryPreferences();
        using var scene = new SoundScene(prefs);
        Assert.True(scene.Music.IsOn);
        // 0.75 has an exact binary form, so the equality checks below need no tolerance.
        scene.Music.Vol = 0.75f;
        scene.Music.Play("Audio/music1");
        int first = scene.Audio.Plays.Single().Voice;

        scene.Music.IsOn = false;
        // No frame runs between the switch and this check, so the voice already playing has to be
        // turned down by the setter itself.
        Assert.Equal(0f, scene.Audio.VolumeOf(first));
        Assert.Equal(0.75f, scene.Music.Vol);
        // The fallback for the switch is true, so reading false proves that it was stored.
        Assert.Equal((0.75f, false), (prefs.GetFloat("music_vol"), prefs.GetBool("music_on", true)));

        scene.Music.Play("Audio/music2");
        // A tune chosen while the music is off still gets a voice, started at zero. That voice is
        // what becomes audible when the switch goes on again.
        int second = scene.Audio.Plays[^1].Voice;
        Assert.Equal(0f, scene.Audio.Plays[^1].Volume);
        // A video's mute and unmute leave the switch alone.
        scene.Music.Source.Mute = true;
        scene.Music.Source.Mute = false;
        scene.Host.RunFor(5);
        Assert.Equal(0f, scene.Audio.VolumeOf(second));

        scene.Music.IsOn = true;
        // The same voice returns at the kept level, and a count of 1 shows that no second tune was
        // started for it.
        Assert.Equal(0.75f, scene.Audio.VolumeOf(second));
        Assert.Equal(1, scene.Audio.PlayingCount);
        Assert.True(prefs.GetBool("music_on", false));
    }

    [Fact]
    public void Effects_switched_off_reach_the_audio_system_not_at_all_and_on_play_at_the_kept_level()
    {
        using var scene = new SoundScene();
        scene.Sfx.Vol = 0.5f;

        scene.Sfx.IsOn = false;
        foreach (var clip in Effects) scene.Sfx.Play(clip);
        // Unlike music, a one-shot sound has nothing to resume, so it leaves no record, not even
        // one at zero volume.
        Assert.Empty(scene.Audio.Plays);

        scene.Sfx.IsOn = true;
        foreach (var clip in Effects) scene.Sfx.Play(clip);
        Assert.Equal(["cash", "hammer1", "hammer2", "btndown", "buff"], scene.PlaysOn(scene.Sfx));
        Assert.All(scene.Audio.Plays, p => Assert.Equal(0.5f, p.Volume));
    }

    [Fact]
    public void The_switches_survive_a_restart_on_the_same_store_without_storing_a_zero_volume()
    {
        var prefs = new MemoryPreferences();
        // The block disposes the first scene before the second is built; the two share nothing but
        // the store.
        using (var first = new SoundScene(prefs))
        {
            first.Music.Vol = 0.5f;
            first.Music.IsOn = false;
            first.Sfx.IsOn = false;
        }
        Assert.Equal(0.5f, prefs.GetFloat("music_vol"));
        // Switching off writes the switch key and leaves the volume key alone. The next run
        // therefore finds the default of 1 and not a zero that would outlast the switch.
        Assert.False(prefs.HasKey("sfx_vol"));

        using var next = new SoundScene(prefs, quietStart: false);
        // The scene starts its tune on the first frame, so there is no play to look at before
        // this.
        next.Stage.Frame(0f);
        Assert.Equal((false, 0.5f), (next.Music.IsOn, next.Music.Vol));
        Assert.Equal((false, 1f), (next.Sfx.IsOn, next.Sfx.Vol));
        // The scene's own tune starts unheard, so turning the music on needs no new tune.
        var tune = next.Audio.Plays.Single();
        Assert.Equal(0f, next.Audio.VolumeOf(tune.Voice));
        next.Sfx.Play("Audio/cash");
        // The record still holds the tune alone: the effects switch was read back as off, and the
        // cash sound was not started.
        Assert.Single(next.Audio.Plays);

        next.Music.IsOn = true;
        Assert.Equal(0.5f, next.Audio.VolumeOf(tune.Voice));
    }
}
