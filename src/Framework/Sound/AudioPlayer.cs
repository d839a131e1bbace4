using Crusher.Engine.Audio;
using Crusher.Engine.Core;
using Crusher.Engine.Storage;
using Crusher.Framework.Core;
using Crusher.Framework.Prefs;

namespace Crusher.Framework.Sound;

/// <summary>
/// One sound player: the sound source on its object, a volume and an on/off switch, both remembered across runs
/// as plain (unencrypted) entries of the preferences store under <see cref="saveKey"/> and <see cref="switchKey"/>.
/// </summary>
public sealed class AudioPlayer : SceneComponent
{
    public string saveKey = "Vol";
    public float defalutVol = 1f;
    public string switchKey = "On";

    private float _vol;
    private bool _isOn = true;
    private SoundSource? _source;

    /// <summary>Assigning stores the value, applies it to the source (unless switched off) and saves it.</summary>
    public float Vol
    {
        get => _vol;
        set
        {
            _vol = value;
            Apply();
            PrefsAES.Store.SetFloat(saveKey, value);
        }
    }

    /// <summary>
    /// Off silences the player at once and keeps <see cref="Vol"/>, so on brings the same level back. A looping
    /// player keeps its clip running unheard; effects are not played at all while off.
    /// </summary>
    public bool IsOn
    {
        get => _isOn;
        set
        {
            _isOn = value;
            Apply();
            PrefsAES.Store.SetBool(switchKey, value);
        }
    }

    /// <summary>The player's sound source (callers set its mute flag); there from the player's creation on.</summary>
    public SoundSource Source => _source ?? throw new InvalidOperationException($"AudioPlayer on \"{Object.Name}\" is not created yet");

    protected override void OnCreate()
    {
        _source = GetComponent<SoundSource>() ?? Object.AddComponent<SoundSource>();
        _vol = PrefsAES.Store.GetFloat(saveKey, defalutVol);
        _isOn = PrefsAES.Store.GetBool(switchKey, true);
        Apply();
    }

    public void Play(string clipPath) => Play(UResources.Load<SoundClip>(clipPath));

    /// <summary>
    /// Nothing when the clip is missing or the volume is not above 0. A looping source switches to the clip (unheard
    /// while switched off); otherwise it plays once over what plays, and not at all while switched off.
    /// </summary>
    public void Play(SoundClip? clip)
    {
        if (clip is null || !(Vol > 0f) || _source is null) return;
        if (_source.Loop)
        {
            _source.Stop();
            _source.Clip = clip;
            _source.Play();
        }
        else if (_isOn)
        {
            _source.PlayOnce(clip);
        }
    }

    private void Apply()
    {
        if (_source is not null) _source.Volume = _isOn ? _vol : 0f;
    }
}
