/*
 * Checks how AdsModule turns a UI element's rectangle into the text for a host that draws its own
 * ads: left, top, width and height as fractions of the screen. Three elements of known size are
 * laid out under the UI root and converted directly, then passed through ShowNative and ShowFloat
 * to see what reaches the fake host.
 */
using System.Numerics;
using Crusher.Framework.UI;
using Crusher.Game.Services;
using Crusher.Framework.UI.Theme;

namespace Crusher.Game.Tests.Services;

public sealed class HostAdAreaTests
{
    [Fact]
    public void Host_drawn_ads_get_their_area_as_screen_fractions_from_the_top_left_and_nothing_without_an_area()
    {
        using var t = new HubStage();
        t.Stage.LoadScene(MenuScene.Name, MenuScene.Builder(StartOptions.Of(t.Stage)));
        t.Frames(2);
        var root = t.Stage.Find(UIRoot.Name)!;
        var whole = UIFactory.Stretch(root, "Whole").GetComponent<Crusher.Engine.UI.UIRect>()!;
        var top = UIFactory.Element(root, "TopBand", new Vector2(0f, 1f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(0f, 0f), new Vector2(0.5f, 1f));
        var band = top.GetComponent<Crusher.Engine.UI.UIRect>()!;
        // A quarter of the root's height hung from its top edge must give 0|0|1|0.25; measured
        // from the bottom, the second number would be 0.75.
        band.SetSizeWithCurrentAnchors(1, root.GetComponent<Crusher.Engine.UI.UIRect>()!.Rect.Size.Y / 4f);
        var middle = UIFactory.Element(root, "Middle", new Vector2(0.25f), new Vector2(0.75f), Vector2.Zero, Vector2.Zero)
            .GetComponent<Crusher.Engine.UI.UIRect>()!;
        t.Frames(1);
        Assert.Equal("0|0|1|1", AdsModule.GetCornerInfo(whole));
        Assert.Equal("0|0|1|0.25", AdsModule.GetCornerInfo(band));
        Assert.Equal("0.25|0.25|0.5|0.5", AdsModule.GetCornerInfo(middle));

        var ads = Client.Ins.AdsModule!;
        ads.ShowNative(middle, "main");
        ads.ShowFloat(null, "main");
        ads.ShowNative(null, "main");
        ads.ShowFloat(band, "corner");
        Assert.Equal(["showNativeAds|main|0.25|0.25|0.5|0.5", "showFloatAds|corner|0|0|1|0.25"],
            t.Host.Calls.Where(c => c.Method is "showNativeAds" or "showFloatAds").Select(c => c.Method + "|" + c.Args[0] + "|" + c.Args[1]));
    }
}
