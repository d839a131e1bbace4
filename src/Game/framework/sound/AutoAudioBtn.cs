using Crusher.Engine.Core;

namespace Crusher.Game.Framework.Sound;

/// <summary>Plays a click sound on the effects player whenever the button on its object is clicked.</summary>
public sealed class AutoAudioBtn : SceneComponent
{
    public string AudioClipPath = "Audio/btndown";

    private IClickSource? _button;
    private Action? _onClick;

    protected override void OnCreate()
    {
        _button = GetComponent<IClickSource>();
        if (_button is null)
        {
            Log.Warning($"AutoAudioBtn on \"{Object.Name}\" has no button");
            return;
        }
        _onClick = OnClick;
        _button.Clicked += _onClick;
    }

    protected override void OnDestroy()
    {
        if (_button is not null && _onClick is not null) _button.Clicked -= _onClick;
    }

    /// <summary>
    /// The path is read at each click, so a later change takes effect; without an AudioManager the
    /// click is silent.
    /// </summary>
    private void OnClick() => AudioManager.Ins?.SfxPlayer.Play(AudioClipPath);
}
