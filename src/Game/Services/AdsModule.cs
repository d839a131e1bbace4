using System.Globalization;
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.UI;
using Crusher.Framework.Json;
using Crusher.Framework.UI.Layers;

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

    private static bool TVMode => Client.Ins.Config.TVMode;

    private static NativeModule? Native => Client.Ins.Native;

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

    /// <summary>An ad drawn by the host over the area of rect; without an area nothing is sent.</summary>
    public void ShowNative(UIRect? rect, string placement)
    {
        if (rect is null)
        {
            Log.Error("[AdModule]:ShowNative Rect is NULL");
            return;
        }
        Native?.ShowNativeAds(placement, GetCornerInfo(rect));
    }

    public void HideNative() => Native?.HideNativeAds();

    public void ShowFloat(UIRect? rect, string placement)
    {
        if (rect is null)
        {
            Log.Error("[AdModule]:ShowFloat Rect is NULL");
            return;
        }
        Native?.ShowFloatAds(placement, GetCornerInfo(rect));
    }

    public void HideFloat() => Native?.HideFloatAds();

    /// <summary>"left|top|width|height" of rect as fractions of the screen, the top measured from the screen's top.</summary>
    public static string GetCornerInfo(UIRect rect)
    {
        var screen = rect.Object.GetComponentInParent<Canvas>() is { } canvas ? RootOf(canvas).Rect : null;
        var area = rect.Rect;
        var topLeft = rect.Object.TransformPoint(new Vector2(area.Min.X, area.Max.Y));
        var bottomRight = rect.Object.TransformPoint(new Vector2(area.Max.X, area.Min.Y));
        if (screen is not null)
        {
            var size = screen.Rect.Size;
            var origin = screen.Object.TransformPoint(screen.Rect.Min);
            topLeft = (topLeft - origin) / size;
            bottomRight = (bottomRight - origin) / size;
        }
        float x1 = topLeft.X, y1 = topLeft.Y, x2 = bottomRight.X, y2 = bottomRight.Y;
        return string.Format(CultureInfo.InvariantCulture, "{0}|{1}|{2}|{3}", x1, 1f - y1, x2 - x1, y1 - y2);
    }

    private static Canvas RootOf(Canvas canvas)
    {
        while (!canvas.IsRoot && canvas.Object.Parent?.GetComponentInParent<Canvas>() is { } parent) canvas = parent;
        return canvas;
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
