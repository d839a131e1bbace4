/*
 * Tests a single audio player: how its volume is loaded and saved, when it refuses to play, and
 * how looping and one-shot players differ. Vol is the saved setting and is passed on to the sound
 * source, while the source's own Mute silences output without touching Vol. SoundScene supplies a
 * looping music player and a non-looping effects player, and its backend records every play for
 * the assertions.
 */
using Crusher.Engine.Audio;
using Crusher.Engine.Core;
using Crusher.Engine.Storage;
using Crusher.Framework.Sound;

namespace Crusher.Game.Tests.Sound;

public class AudioPlayerTests
{
    [Fact]
    public void The_volume_is_read_at_creation_and_written_on_assignment_under_the_save_key()
    {
        var prefs = new MemoryPreferences();
        // Must be stored before the scene is built, since players read their volume on creation.
        prefs.SetFloat("music_vol", 0.3f);
        using var scene = new SoundScene(prefs, sfxDefault: 0.6f);

        Assert.Equal((0.3f, 0.3f), (scene.Music.Vol, scene.Music.Source.Volume));
        Assert.Equal((0.6f, 0.6f), (scene.Sfx.Vol, scene.Sfx.Source.Volume));
        Assert.False(prefs.HasKey("sfx_vol")); // the default is not written until assigned

        scene.Sfx.Vol = 0.25f;
        Assert.Equal(0.25f, prefs.GetFloat("sfx_vol"));
        Assert.Equal(0.25f, scene.Sfx.Source.Volume);
    }

    [Fact]
    public void A_volume_of_one_half_is_read_back_by_the_next_runs_player()
    {
        var prefs = new MemoryPreferences();
        // The first scene is disposed here, but prefs lives on and carries the 0.5 over to the
        // next scene. Music was not assigned, so it comes back at its default of 1.
        using (var first = new SoundScene(prefs)) first.Sfx.Vol = 0.5f;

        using var next = new SoundScene(prefs);
        Assert.Equal(0.5f, next.Sfx.Vol);
        Assert.Equal(1f, next.Music.Vol);
    }

    /// <summary>
    /// NaN is the telling case: any comparison with it is false, so a guard that rejected values at
    /// or below zero would let it through, while one that demands a value above zero stops it.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    public void Play_with_a_volume_not_above_zero_plays_nothing(float volume)
    {
        using var scene = new SoundScene();
        scene.Sfx.Vol = volume;
        scene.Music.Vol = volume;

        scene.Sfx.Play("Audio/cash");
        scene.Music.Play("Audio/music1");

        Assert.Empty(scene.Audio.Plays);
    }

    [Fact]
    public void A_missing_clip_plays_nothing()
    {
        using var scene = new SoundScene();

        scene.Sfx.Play("Audio/no_such_clip");
        // The cast picks the clip overload; a bare null would fit the path overload as well.
        scene.Sfx.Play((SoundClip?)null);

        Assert.Empty(scene.Audio.Plays);
    }

    [Fact]
    public void The_effects_player_plays_each_clip_once_over_what_is_playing()
    {
        using var scene = new SoundScene();

        scene.Sfx.Play("Audio/cash");
        scene.Sfx.Play("Audio/hammer1");
        scene.Sfx.Play("Audio/hammer2");

        Assert.Equal(["cash", "hammer1", "hammer2"], scene.PlaysOn(scene.Sfx));
        // One-shot clips overlap, so a new effect doesn't cut off the earlier ones and three
        // voices sound at once.
        Assert.Equal(3, scene.Audio.PlayingCount);
        Assert.All(scene.Audio.Plays, p => Assert.False(p.Loop));
        scene.Host.RunFor(1);
        Assert.False(scene.Sfx.Source.IsPlaying);
    }

    [Fact]
    public void A_looping_player_stops_and_switches_to_the_new_clip()
    {
        using var scene = new SoundScene();

        scene.Music.Play("Audio/music1");
        scene.Host.RunFor(30);
        scene.Music.Play("Audio/music2");

        Assert.Equal(["music1", "music2"], scene.PlaysOn(scene.Music));
        var plays = scene.Audio.Plays;
        // The first voice is stopped before the second takes over, so a looping player has one
        // voice at a time.
        Assert.False(scene.Audio.IsPlaying(plays[0].Voice));
        Assert.True(scene.Audio.IsPlaying(plays[1].Voice));
        Assert.True(plays[1].Loop);
        Assert.Equal(1, scene.Audio.PlayingCount);
    }

    [Fact]
    public void Muting_the_music_source_silences_the_loop_without_stopping_it()
    {
        using var scene = new SoundScene();
        scene.Music.Play("Audio/music3");
        int voice = scene.Audio.Plays.Single().Voice;

        scene.Music.Source.Mute = true;
        scene.Host.RunFor(20);
        // Muting lowers the voice to 0 and leaves it running. The same voice number is back at 1
        // after unmuting, so the loop was not restarted, and Vol kept its value throughout.
        Assert.Equal(0f, scene.Audio.VolumeOf(voice));
        scene.Music.Source.Mute = false;

        Assert.Equal(1f, scene.Audio.VolumeOf(voice));
        Assert.Equal(1f, scene.Music.Vol);
    }

    [Fact]
    public void A_player_without_a_sound_source_gets_one()
    {
        using var scene = new SoundScene();
        var player = new SceneObject(scene.Stage, "bare").AddComponent<AudioPlayer>();

        Assert.NotNull(player.Source);
        // The missing source is added to the player's own object, where other code can find it as
        // a component.
        Assert.Same(player.Source, player.Object.GetComponent<SoundSource>());
    }
}
