using Crusher.Game.Framework.Json;
using Crusher.Game.Framework.UI;

namespace Crusher.Game.Services;

/// <summary>The ads: rewarded videos, interstitials and host-drawn ads through the host; house ads only in TV mode.</summary>
public sealed class AdsModule : BaseModule, IAds
{
    private readonly Func<DateTime> _now;

    public AdsModule() : this(() => DateTime.Now) { }

    /// <summary>With a clock, for the hide window.</summary>
    public AdsModule(Func<DateTime> now) => _now = now;

    public AdShowTime? ShowTime => NuvoAds?.ShowTime;

    public NuvoAds? NuvoAds { get; private set; }

    public NuvoAdInfo? NuvoAdInfo => NuvoAds?.AdInfo;

    private static bool TVMode => Client.Ins?.Config.TVMode == true;

    private static NativeModule? Native => Client.Ins?.Native;

    public void Init(Action cb)
    {
        NuvoAds = new NuvoAds();
        NuvoAds.Init();
        cb();
        Native?.InitAds();
    }

    public void Ready() { }
    public void Destroy() { }

    public bool IsVideoReady(string placement) => Native?.IsVideoAdsReady(placement) ?? false;

    public void ShowVideo(string placement, Action<JObject?>? start, Action<JObject?>? finish)
    {
        if (Native is { } native) native.ShowVideoAds(placement, start, finish);
        else finish?.Invoke(new JObject { ["Status"] = false });
    }

    public void ShowInter(string placement, Action<JObject?>? start, Action<JObject?>? finish)
    {
        if (Native is { } native) native.ShowInterAds(placement, start, finish);
        else finish?.Invoke(new JObject { ["Status"] = false });
    }

    public void ShowBanner(string placement) { }
    public void HideBanner() => Native?.HideBannerAds();

    /// <summary>Whether a house ad may show now: always, unless the server's hide window covers this hour.</summary>
    public bool IsNuvoAdReady => (NuvoAds ??= new NuvoAds()).IsShow(_now());

    /// <summary>In TV mode, the held ad when its reward is still to claim, else a fresh one behind the busy tip.</summary>
    public void ShowNuvoAd(Action<bool>? onReward)
    {
        if (!TVMode) return;
        var ads = NuvoAds ??= new NuvoAds();
        if (ads.AdInfo is { IsRewarded: false })
        {
            NuvoAdDialog.Show(onReward);
            return;
        }
        WaitTip.Show();
        ads.GetAd((ok, _, error) =>
        {
            WaitTip.Hide();
            if (ok) NuvoAdDialog.Show(onReward);
            else
            {
                CommonTip.Show(error);
                onReward?.Invoke(false);
            }
        });
    }

    public void CloseNuvoAd()
    {
        if (TVMode) NuvoAds?.GetAd(null);
    }
}
