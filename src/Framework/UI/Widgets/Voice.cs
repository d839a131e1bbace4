using Crusher.Engine.Core;
using Crusher.Framework.Sound;

namespace Crusher.Framework.UI.Widgets;

/// <summary>The sound switch of the settings: on plays music and effects at full volume, off silences both.</summary>
public sealed class Voice : SceneComponent
{
    public GToggle? music;

    protected override void OnStart()
    {
        if (music is null) return;
        music.OnClick = Flip;
        var audio = AudioManager.Ins;
        music.IsOn = audio.MusicPlayer.Vol > 0.1f;
        audio.SfxPlayer.Vol = music.IsOn ? 1f : 0f;
    }

    private void Flip()
    {
        if (music is null) return;
        music.IsOn = !music.IsOn;
        var audio = AudioManager.Ins;
        float volume = music.IsOn ? 1f : 0f;
        audio.MusicPlayer.Vol = volume;
        audio.SfxPlayer.Vol = volume;
    }
}
