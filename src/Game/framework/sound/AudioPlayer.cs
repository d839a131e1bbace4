using Crusher.Engine.Audio;
using Crusher.Engine.Core;
using Crusher.Engine.Storage;
using Crusher.Game.Framework.Core;
using Crusher.Game.Framework.Prefs;

namespace Crusher.Game.Framework.Sound;

/// <summary>
/// One sound player: the sound source on its object and a volume remembered across runs as a plain
/// (unencrypted) entry of the preferences store under <see cref="saveKey"/>.
/// </summary>
public sealed class AudioPlayer : SceneComponent
{
    public string saveKey = "Vol";
    public float defalutVol = 1f;

    private float _vol;
    private SoundSource? _source;

    /// <summary>Assigning stores the value, applies it to the source and saves it.</summary>
    public float Vol
    {
        get => _vol;
        set
        {
            _vol = value;
            if (_source is not null) _source.Volume = value;
            PrefsAES.Store.SetFloat(saveKey, value);
        }
    }

    /// <summary>The player's sound source (callers set its mute flag); there from the player's creation on.</summary>
    public SoundSource Source => _source ?? throw new InvalidOperationException($"AudioPlayer on \"{Object.Name}\" is not created yet");

    protected override void OnCreate()
    {
        _source = GetComponent<SoundSource>() ?? Object.AddComponent<SoundSource>();
        _vol = PrefsAES.Store.GetFloat(saveKey, defalutVol);
        _source.Volume = _vol;
    }

    public void Play(string clipPath) => Play(UResources.Load<SoundClip>(clipPath));

    /// <summary>Nothing when the clip is missing or the volume is not above 0. A looping source switches to the clip; otherwise it plays once over what plays.</summary>
    public void Play(SoundClip? clip)
    {
        if (clip is null || !(Vol > 0f) || _source is null) return;
        if (_source.Loop)
        {
            _source.Stop();
            _source.Clip = clip;
            _source.Play();
        }
        else
        {
            _source.PlayOnce(clip);
        }
    }
}
