using Crusher.Framework.Localization;
using Crusher.Game.Services;
using Crusher.Framework.UI.Layers;

namespace Crusher.Game.Screens;

/// <summary>The readiness test of the ad buttons and the tip they give when it fails.</summary>
public static class VideoGuard
{
    public const string NotReadyKey = "video_not_ready";

    /// <summary>True when a video is ready; otherwise tells the player so and returns false.</summary>
    public static bool CheckOrTell()
    {
        if (Client.IsVideoReady()) return true;
        CommonTip.Show(LocalizedUtil.ToLocalized(NotReadyKey));
        return false;
    }
}
