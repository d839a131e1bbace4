using Crusher.Engine.Core;

namespace Crusher.Framework.Sound;

/// <summary>Plays a clip on the effects player each time its object is enabled.</summary>
public sealed class PlaySfxOnEnable : SceneComponent
{
    public string clip = "";

    protected override void OnEnable() => AudioManager.Ins.SfxPlayer.Play(clip);
}
