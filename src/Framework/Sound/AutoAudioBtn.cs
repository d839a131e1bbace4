/*
 * Ties a button's click to the effects player: creation subscribes to the button on the same
 * object, destruction unsubscribes, and each click in between goes through the scene's
 * AudioManager.
 */
using Crusher.Engine.Core;
using Crusher.Engine.UI;

namespace Crusher.Framework.Sound;

/// <summary>Plays a click sound on the effects player whenever the button on its object is clicked.</summary>
public sealed class AutoAudioBtn : SceneComponent
{
    public const string DefaultClip = "Audio/btndown";

    public string AudioClipPath = DefaultClip;

    private Button? _button;
    private Action? _onClick;

    protected override void OnCreate()
    {
        _button = GetComponent<Button>();
        if (_button is null)
        {
            Log.Warning($"AutoAudioBtn on \"{Object.Name}\" has no button");
            return;
        }
        _onClick = OnClick;
        _button.OnClick.AddListener(_onClick);
    }

    protected override void OnDestroy()
    {
        // Both fields are still null when OnCreate found no button, so nothing is removed.
        if (_button is not null && _onClick is not null) _button.OnClick.RemoveListener(_onClick);
    }

    /// <summary>
    /// The path is read at click time, so a changed AudioClipPath counts from the next click.
    /// </summary>
    private void OnClick() => AudioManager.Ins.SfxPlayer.Play(AudioClipPath);
}
