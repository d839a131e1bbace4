using Crusher.Engine.Core;

namespace Crusher.Engine.Audio;

/// <summary>
/// A sound emitter on a scene object: one main voice (its clip, looping or not) plus one-shots that overlap.
/// Volume and mute apply at once to everything it is playing; a disabled source is silent.
/// </summary>
public sealed class SoundSource : SceneComponent
{
    private readonly List<int> _shots = [];
    private AudioSystem? _audio;
    private int _main;
    private float _volume = 1f;
    private bool _mute;

    public SoundClip? Clip { get; set; }
    public bool Loop { get; set; }

    /// <summary>Plays <see cref="Clip"/> each time the source is enabled (a scene's music).</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>0 to 1; values outside are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>A muted source keeps playing, at no volume.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    public float EffectiveVolume => _mute ? 0f : _volume;

    public bool IsPlaying
    {
        get
        {
            if (_audio is null) return false;
            if (_main != 0 && _audio.Backend.IsPlaying(_main)) return true;
            foreach (int shot in _shots)
                if (_audio.Backend.IsPlaying(shot)) return true;
            return false;
        }
    }

    /// <summary>Plays <see cref="Clip"/> from its start, replacing what the main voice played.</summary>
    public void Play()
    {
        if (Clip is null || !IsActiveAndEnabled) return;
        var backend = CurrentBackend();
        if (_main != 0) backend.Stop(_main);
        _main = backend.Play(Clip, EffectiveVolume, Loop, this);
    }

    /// <summary>Plays a clip once over whatever is playing. A silent source (volume 0 or muted) plays nothing.</summary>
    public void PlayOnce(SoundClip? clip)
    {
        if (clip is null || !IsActiveAndEnabled || EffectiveVolume <= 0f) return;
        var backend = CurrentBackend();
        PruneShots(backend);
        int voice = backend.Play(clip, EffectiveVolume, false, this);
        if (voice != 0) _shots.Add(voice);
    }

    /// <summary>Stops the main voice and every one-shot.</summary>
    public void Stop()
    {
        if (_audio is null) return;
        var backend = _audio.Backend;
        if (_main != 0) backend.Stop(_main);
        _main = 0;
        foreach (int shot in _shots) backend.Stop(shot);
        _shots.Clear();
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable() => Stop();

    private IAudioBackend CurrentBackend() => (_audio ??= Stage.GetSystem<AudioSystem>()).Backend;

    private void ApplyVolume()
    {
        if (_audio is null) return;
        var backend = _audio.Backend;
        float volume = EffectiveVolume;
        if (_main != 0) backend.SetVolume(_main, volume);
        foreach (int shot in _shots) backend.SetVolume(shot, volume);
    }

    private void PruneShots(IAudioBackend backend)
    {
        for (int i = _shots.Count - 1; i >= 0; i--)
            if (!backend.IsPlaying(_shots[i])) _shots.RemoveAt(i);
    }
}
