using Crusher.Framework.Json;
using Crusher.Framework.Sound;

namespace Crusher.Game.Services;

/// <summary>
/// The one rewarded-video flow of every screen: only with a hub and a video ready, the music muted while the
/// video plays, and the reward granted only when the video ended with "Status" true.
/// </summary>
public static class RewardedVideo
{
    /// <summary>False when no hub exists or no video is ready (nothing is offered); otherwise the video is asked for.</summary>
    public static bool Show(string placement, Action reward) => Show(placement, reward, ended: null);

    /// <summary>As the plain flow; <paramref name="ended"/> runs first when the video ends, whatever its outcome.</summary>
    public static bool Show(string placement, Action reward, Action? ended)
    {
        // Asked here, since the ads module itself neither checks readiness nor times a video out.
        if (Client.InsOrNull is not { } hub || !Client.IsVideoReady()) return false;
        hub.Ads.ShowVideo(placement, _ => SetMusicMute(true), result =>
        {
            ended?.Invoke();
            SetMusicMute(false);
            if (IsRewarded(result)) reward();
        });
        return true;
    }

    private static bool IsRewarded(JObject? result) => result is not null && result["Status"].GetBool() == true;

    private static void SetMusicMute(bool mute)
    {
        if (AudioManager.Ins.MusicPlayer is { } music) music.Source.Mute = mute;
    }
}
