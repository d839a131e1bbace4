using Crusher.Game.Framework.Json;

namespace Crusher.Game.Services;

/// <summary>The ads: rewarded videos, interstitials and host-drawn ads through the host; house ads only in TV mode.</summary>
public sealed class AdsModule : BaseModule, IAds
{
    private readonly Func<DateTime> _now;

    public AdsModule() : this(() => DateTime.Now) { }

    /// <summary>With a clock, for the hide window.</summary>
    public AdsModule(Func<DateTime> now) => _now = now;

    public AdShowTime? ShowTime { get; private set; }

    private static NativeModule? Native => Client.Ins?.Native;

    public void Init(Action cb)
    {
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
    public bool IsNuvoAdReady
    {
        get
        {
            var window = AdShowTime.From(Client.Ins?.Config.AdHideTime);
            if (window is null) return true;
            ShowTime = window;
            return window.IsShow(_now());
        }
    }
}
