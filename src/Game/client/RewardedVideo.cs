using Crusher.Game.Framework.Json;
using Crusher.Game.Framework.Sound;

namespace Crusher.Game.Services;

/// <summary>
/// The one rewarded-video flow of every screen: only with a hub, the music muted while the video plays, and
/// the reward granted only when the video ended with "Status" true.
/// </summary>
public static class RewardedVideo
{
    /// <summary>False when no hub exists (nothing is offered); otherwise the video is asked for.</summary>
    public static bool Show(string placement, Action reward)
    {
        if (Client.InsOrNull is not { } hub) return false;
        hub.Ads.ShowVideo(placement, _ => SetMusicMute(true), result =>
        {
            SetMusicMute(false);
            if (IsRewarded(result)) reward();
        });
        return true;
    }

    public static bool IsRewarded(JObject? result) => result is not null && result["Status"].GetBool() == true;

    public static void SetMusicMute(bool mute)
    {
        if (AudioManager.Ins.MusicPlayer is { } music) music.Source.Mute = mute;
    }
}
