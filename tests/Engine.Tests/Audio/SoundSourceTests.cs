/*
 * Tests SoundSource against the NullAudioBackend of a headless stage, where sound exists only as
 * play records and voices that time out. The constructor puts one source on an active object;
 * tests then change its properties, advance the host in 0.05 s frames and look at the backend's
 * Plays, PlayingCount and VolumeOf. Play drives one main voice, PlayOnce adds overlapping ones,
 * and both depend on the object being active.
 */
using Crusher.Engine.Audio;
using Crusher.Engine.Core;
using Crusher.Engine.Hosting;

namespace Crusher.Engine.Tests.Audio;

public class SoundSourceTests
{
    private readonly HeadlessHost _host = new(frameTime: 0.05f);
    private readonly NullAudioBackend _audio;
    private readonly SoundSource _source;
    private readonly SoundClip _short = TestClips.Clip("short", 0.3f);
    private readonly SoundClip _music = TestClips.Clip("music", 2f);

    public SoundSourceTests()
    {
        // Makes an exception in a component callback fail the test instead of only being logged.
        _host.Stage.RethrowCallbackErrors = true;
        _audio = (NullAudioBackend)_host.Stage.GetSystem<AudioSystem>().Backend;
        _source = new SceneObject(_host.Stage, "speaker").AddComponent<SoundSource>();
    }

    [Fact]
    public void One_shots_overlap_and_end_after_their_clip()
    {
        _source.Volume = 0.6f;
        _source.PlayOnce(_short);
        _host.RunFrames(2);
        _source.PlayOnce(_short);

        Assert.Equal(2, _audio.PlayingCount);
        Assert.All(_audio.Plays, p => Assert.Equal((_short, 0.6f, false, _source), (p.Clip, p.Volume, p.Loop, p.Source)));
        // Seven frames have now passed since the first shot and five since the second, so only the
        // first has outlived its 0.3 s clip.
        _host.RunFrames(5); // 0.35 s after the first, 0.25 s after the second
        Assert.Equal(1, _audio.PlayingCount);
        Assert.True(_source.IsPlaying);
        _host.RunFrames(2);
        Assert.False(_source.IsPlaying);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void A_silent_source_plays_no_one_shot(float volume, bool mute)
    {
        _source.Volume = volume;
        _source.Mute = mute;

        _source.PlayOnce(_short);

        Assert.Empty(_audio.Plays);
        Assert.False(_source.IsPlaying);
    }

    [Fact]
    public void Mute_and_volume_apply_to_what_is_playing()
    {
        _source.Loop = true;
        _source.Clip = _music;
        _source.Mute = true;
        _source.Play();
        int voice = _audio.Plays.Single().Voice;
        Assert.Equal(0f, _audio.VolumeOf(voice)); // a muted loop keeps going silently

        _source.Mute = false;
        Assert.Equal(1f, _audio.VolumeOf(voice));
        _source.Volume = 0.25f;
        Assert.Equal(0.25f, _audio.VolumeOf(voice));
        // Ten seconds is five times the length of the 2 s clip, so only a looping voice can still
        // be playing.
        _host.RunFor(10);
        Assert.True(_source.IsPlaying);
    }

    [Fact]
    public void Play_replaces_the_main_voice_and_stop_ends_everything()
    {
        _source.Loop = true;
        _source.Clip = _music;
        _source.Play();
        _source.PlayOnce(_short);
        _source.Play();

        var loops = _audio.Plays.Where(p => p.Loop).ToList();
        Assert.Equal(2, loops.Count);
        Assert.False(_audio.IsPlaying(loops[0].Voice));
        // The second loop and the one-shot remain: Play ends the previous main voice but leaves
        // one-shots alone.
        Assert.Equal(2, _audio.PlayingCount);

        _source.Stop();
        Assert.Equal(0, _audio.PlayingCount);
    }

    [Fact]
    public void Disabling_stops_and_play_on_enable_starts_again()
    {
        _source.Clip = _music;
        _source.Loop = true;
        _source.PlayOnEnable = true;
        // The source was already enabled in the constructor, before PlayOnEnable was set, so the
        // object has to go off and on again to trigger it.
        _source.Object.SetActive(false);
        _source.Object.SetActive(true);
        Assert.True(_source.IsPlaying);

        _source.Object.SetActive(false);
        Assert.Equal(0, _audio.PlayingCount);
        _source.Play();
        _source.PlayOnce(_short);
        // The one record comes from the earlier enable; neither call just above added another.
        Assert.Single(_audio.Plays); // an inactive source cannot start anything
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_is_clamped_to_zero_to_one(float set, float expected)
    {
        _source.Volume = set;
        Assert.Equal(expected, _source.Volume);
    }
}
