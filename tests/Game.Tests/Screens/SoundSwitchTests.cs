/*
 * Taps the music and effects switches in the running game and reads the recorded plays and voice
 * volumes of the silent audio backend. A switch and its volume are separate: switching off
 * silences the output but leaves the level as it was. A restart is played by building a second
 * fixture over the same store after the first is disposed. Open and MakeEveryEffect bring the game
 * to the point where there is something to hear, and EffectsPlayed lists what was.
 */
using Crusher.Engine.Storage;
using Crusher.Game.Boosts;
using Crusher.Framework.Sound;
using Crusher.Game.Screens;

namespace Crusher.Game.Tests.Screens;

/// <summary>The settings panel's music and effects switches in the running game, clicked as a player would.</summary>
public class SoundSwitchTests
{
    [Fact]
    public void Switched_off_no_effect_and_no_music_is_heard_the_levels_are_kept_and_a_restart_keeps_the_switches()
    {
        var store = new MemoryPreferences();
        using (var f = new ScreensFixture(store: store))
        {
            var audio = AudioManager.Ins;
            var settings = Open(f);
            Assert.Equal((true, true), (settings.musicSwitch.IsOn, settings.effectsSwitch.IsOn));
            // One step down to 0.75 gives the music a level that differs from the default, so
            // keeping it can be told from resetting it.
            settings.OnMusicClick(-1);
            var tune = f.Audio.Plays.Last(p => p.Source == audio.MusicPlayer.Source);

            f.Tap(settings.effectsSwitch.Object);
            f.Tap(settings.musicSwitch.Object);
            Assert.Equal((false, false), (audio.MusicPlayer.IsOn, audio.SfxPlayer.IsOn));
            Assert.Equal((0.75f, 1f), (audio.MusicPlayer.Vol, audio.SfxPlayer.Vol));
            // The tune is silenced, not stopped: its voice plays on at volume 0, and the switch
            // can bring it back by volume alone.
            Assert.True(f.Audio.IsPlaying(tune.Voice));
            Assert.Equal(0f, f.Audio.VolumeOf(tune.Voice));
            Assert.Equal((false, true), (settings.musicSwitch.Object.Find("On")!.ActiveSelf, settings.musicSwitch.Object.Find("Off")!.ActiveSelf));
            Assert.Equal("75 %", settings.musicText.Text);

            // Drops what was recorded up to here, including the start of the tune, so that Empty
            // speaks for the effects made next.
            f.Audio.ClearRecords();
            MakeEveryEffect(f);
            Assert.Empty(f.Audio.Plays);

            // The control: switched on, the same play sounds the switch's click and every effect.
            f.Tap(settings.effectsSwitch.Object);
            Assert.Equal(["btndown"], EffectsPlayed(f));
            MakeEveryEffect(f);
            // Superset asks that these names are among those played; other effects may sound too.
            Assert.Superset(new HashSet<string> { "btndown", "cash", "buff", "hammer1", "hammer2" }, EffectsPlayed(f).ToHashSet());
            // Leaves both switches off in the store for the second run.
            f.Tap(settings.effectsSwitch.Object);
        }

        using (var f = new ScreensFixture(store: store))
        {
            var audio = AudioManager.Ins;
            Assert.Equal((false, 0.75f), (audio.MusicPlayer.IsOn, audio.MusicPlayer.Vol));
            Assert.False(audio.SfxPlayer.IsOn);
            // Single also proves that the tune was started once although the music is switched
            // off.
            var tune = f.Audio.Plays.Single(p => p.Source == audio.MusicPlayer.Source);
            Assert.Equal(0f, f.Audio.VolumeOf(tune.Voice));

            var settings = Open(f);
            Assert.Equal((false, false), (settings.musicSwitch.IsOn, settings.effectsSwitch.IsOn));
            f.Tap(settings.musicSwitch.Object);
            Assert.Equal(0.75f, f.Audio.VolumeOf(tune.Voice));
            // The fallback is false, so a missing entry fails as well.
            Assert.True(store.GetBool("music_on", false));
        }
    }

    [Fact]
    public void Music_that_started_at_zero_volume_begins_a_tune_when_it_is_raised()
    {
        var store = new MemoryPreferences();
        // Has to be written before the fixture is built, because the player takes its volume at
        // the start.
        store.SetFloat("music_vol", 0f);
        using var f = new ScreensFixture(store: store);
        var music = AudioManager.Ins.MusicPlayer;
        Assert.False(music.Source.IsPlaying);

        Open(f).OnMusicClick(1);

        Assert.True(music.Source.IsPlaying);
        // One step up from 0 is 0.25, and the voice of the newly begun tune has to carry it.
        Assert.Equal(0.25f, f.Audio.VolumeOf(f.Audio.Plays.Last(p => p.Source == music.Source).Voice));
    }

    private static SettingsDialog Open(ScreensFixture f)
    {
        f.Tap(f.ButtonAt("Settings").Object);
        // Half a second for the panel to come up before its switches are tapped by position.
        f.Frame(30);
        Assert.True(f.Main.settingsDialog.IsOpen);
        return f.Main.settingsDialog;
    }

    /// <summary>Money coming in, the hammers swinging, a button and the buff button.</summary>
    private static void MakeEveryEffect(ScreensFixture f)
    {
        f.Data.Money.Value += 100;
        f.ButtonAt("Settings").Click();
        f.Main.Object.GetComponentInChildren<BuffButton>()!.OnClick();
        // Four seconds give the hammers time to strike and the other effects time to start.
        f.Seconds(4);
    }

    /// <summary>
    /// Keeps the order and the repeats, and leaves the music out by comparing the source.
    /// </summary>
    private static List<string> EffectsPlayed(ScreensFixture f) =>
        f.Audio.Plays.Where(p => p.Source == AudioManager.Ins.SfxPlayer.Source).Select(p => p.Clip.Name).ToList();
}
