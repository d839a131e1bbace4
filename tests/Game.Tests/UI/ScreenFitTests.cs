/*
 * Checks how the game area is fitted to a screen and how panels are placed inside it. The theories
 * call the calculations FitLayout.Compute and SafeFit.Compute directly with numbers. The facts
 * build a headless UIScene, change its size or its device safe area, run frames, and read the
 * edges, the game area and the panels that result. The Reference, Tall and Wide shapes here feed
 * the calculations only; the scenes use the values ScreenFit itself holds.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.UI;
using Crusher.Framework.UI.Fit;
using Crusher.Framework.UI.Theme;

namespace Crusher.Game.Tests.UI;

public class ScreenFitTests
{
    private static readonly Vector2 Reference = new(1080, 1920);
    private static readonly Vector2 Tall = new(1125, 2436);
    private static readonly Vector2 Wide = new(3, 4);

    /// <summary>
    /// The expected scale is the larger of 1080/w and 1920/h. For 1600 x 2000 that is 0.96 (not
    /// 0.675), so the screen is 1536 x 1920 units; the wide shape allows 1920 * 3/4 = 1440 of
    /// width, and the 96 left over make two side bands of 48. For 1080 x 2400 the tall shape allows
    /// 1080 * 2436/1125 = 2338.56 of height.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1.0, 1080, 1920, 0, 0)]      // the reference itself
    [InlineData(540, 960, 2.0, 1080, 1920, 0, 0)]        // the desktop window: same shape, smaller
    [InlineData(1080, 2400, 1.0, 1080, 2338.56, 31, 0)]  // taller than the tall ratio: bands above and below
    [InlineData(1080, 2200, 1.0, 1080, 2200, 0, 0)]      // taller, within the tall ratio
    [InlineData(1600, 2000, 0.96, 1440, 1920, 0, 48)]    // tablet: wider than the wide ratio
    [InlineData(1500, 2000, 0.96, 1440, 1920, 0, 0)]     // exactly the wide ratio: no bands
    [InlineData(2048, 1536, 1.25, 1440, 1920, 0, 560)]   // landscape
    public void The_game_area_keeps_the_reference_between_the_tall_and_the_wide_shape(
        int w, int h, double s, double areaW, double areaH, double topBottom, double side)
    {
        var fit = FitLayout.Compute(new Vector2(w, h), Reference, Tall, Wide);
        Assert.Equal(s, fit.Scale, 4);
        Assert.Equal(areaW, fit.Area.X, 2);
        Assert.Equal(areaH, fit.Area.Y, 2);
        // Bands are compared without a tolerance, so they must come out whole: (2400 - 2338.56) /
        // 2 = 30.72 is expected as 31.
        Assert.Equal(topBottom, fit.TopBottomBand);
        Assert.Equal(side, fit.SideBand);
    }

    [Fact]
    public void The_canvas_shows_bands_sizes_the_game_area_and_lays_out_again_only_when_the_size_changes()
    {
        // Capture starts before the scene is built because the UIScene constructor already runs a
        // frame, and the first layout writes its lines there.
        using var log = Log.Capture();
        using var scene = new UIScene(1080, 2400);
        var fit = ScreenFit.Ins;
        Assert.True(fit.TopEdge!.Object.ActiveSelf);
        Assert.True(fit.BottomEdge!.Object.ActiveSelf);
        Assert.False(fit.LeftEdge!.Object.ActiveSelf);
        Assert.Equal(31f, fit.TopEdge.Size.Y);
        Assert.Equal(new Vector2(1080, 2338.56f), fit.GameArea!.Size);
        Assert.Equal(1, log.Lines.Count(l => l == "[info] ScreenFit: 1080 x 2400"));
        Assert.Contains("[info] SafeArea: (x:0.00, y:0.00, width:1080.00, height:2400.00)", log.Lines);

        // Neither resizing to the same size nor further frames may lay out again, so the count of
        // ScreenFit lines stays at one.
        scene.Resize(1080, 2400);
        scene.Frame(3);
        Assert.Equal(1, log.Lines.Count(l => l.StartsWith("[info] ScreenFit:", StringComparison.Ordinal)));

        scene.Resize(2048, 1536);
        Assert.False(fit.TopEdge.Object.ActiveSelf);
        Assert.True(fit.LeftEdge.Object.ActiveSelf);
        Assert.Equal(560f, fit.RightEdge!.Size.X);
        Assert.Equal(new Vector2(1440, 1920), fit.GameArea.Size);
        // Resize has already run one frame; another is run before the canvas's own rectangle is
        // read. Its width is 1440 + 2 * 560 = 2560.
        scene.Frame();
        // The canvas matches the height on a wide screen: it is the area plus both bands.
        Assert.Equal(2560f, fit.Canvas!.Rect.Size.X, 1);
        Assert.Equal(1920f, fit.Canvas.Rect.Size.Y, 1);
    }

    [Fact]
    public void A_tall_shape_wider_than_the_wide_shape_is_an_error_and_nothing_is_laid_out()
    {
        using var scene = new UIScene(1080, 2400);
        var fit = ScreenFit.Ins;
        // As width over height, 4/3 is wider than the wide shape, so the two limits are in the
        // wrong order and no valid area lies between them.
        fit.Tall = new Vector2(4, 3);
        fit.lastSize = Vector2.Zero;
        // Capturing only now leaves out the info line of the valid first layout, so a ScreenFit
        // info line found below could only come from the rejected one.
        using var log = Log.Capture();
        scene.Resize(1600, 2000);
        Assert.Contains("[error] ScreenFit: Tall rate < Wide rate!", log.Lines);
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("[info] ScreenFit:", StringComparison.Ordinal));
        // The area still has the size of the first layout, made for 1080 x 2400.
        Assert.Equal(new Vector2(1080, 2338.56f), fit.GameArea!.Size);
    }

    /// <summary>
    /// Centres are measured from the middle of the screen. In the first row the safe area spans y
    /// 60 to 2300, whose middle 1180 lies 20 below 1200. Without the bottom margin the panel
    /// reaches down to the area's edge at 30.72, giving a height of 2269.28 and a centre at -34.64.
    /// </summary>
    [Theory]
    // screen, safe area (x, y, w, h in pixels), bottom margin → centre, size, scale in game-area units
    [InlineData(1080, 2400, 0, 60, 1080, 2240, true, 0, -20, 1080, 2240, 1)]
    [InlineData(1080, 2400, 0, 60, 1080, 2240, false, 0, -34.64, 1080, 2269.28, 1)]  // the bottom inset is given back
    [InlineData(1080, 1920, 0, 0, 1080, 1700, true, 0, -110, 1219.76, 1920, 0.88542)] // shorter than the reference: scaled down
    [InlineData(1080, 1920, 120, 0, 960, 1920, true, 60, 0, 1080, 2160, 0.88889)]    // narrower: scaled by the width, taller inside
    [InlineData(1080, 1920, 2000, 0, 100, 100, true, 0, 0, 0, 1920, 0)]               // outside the area: empty, scaled to nothing
    public void The_safe_panel_sits_in_the_safe_area_cut_to_the_game_area_and_keeps_the_reference_inside(
        int w, int h, float x, float y, float sw, float sh, bool bottomMargin, float cx, float cy, float width, float height, float scale)
    {
        var screen = new Vector2(w, h);
        var fit = FitLayout.Compute(screen, Reference, Tall, Wide);
        // The expected scale is the smallest of 1, safe width / 1080 and safe height / 1920, and
        // the size is divided by it so that the scaled panel still fills the safe area. With 1700
        // units of height: 1700/1920 = 0.88542 and 1080/0.88542 = 1219.76 wide.
        var safe = SafeFit.Compute(new RectF(new Vector2(x, y), new Vector2(sw, sh)), screen, fit.Scale, fit.Area, Reference, bottomMargin);
        Assert.Equal(cx, safe.Center.X, 1);
        Assert.Equal(cy, safe.Center.Y, 1);
        Assert.Equal(width, safe.Size.X, 1);
        Assert.Equal(height, safe.Size.Y, 1);
        Assert.Equal(scale, safe.Scale, 3);
    }

    [Fact]
    public void Full_screen_panels_cover_the_safe_area_and_reach_the_game_areas_edge_on_their_extended_sides()
    {
        using var scene = new UIScene(1080, 2400);
        var fit = ScreenFit.Ins;
        // Takes 60 pixels off the bottom and 100 off the top. It works from the screen passed in,
        // so it also holds after the resize below.
        fit.DeviceSafeArea = screen => new RectF(new Vector2(0, 60), new Vector2(screen.X, screen.Y - 160));
        // The screen size has not changed, so the remembered size is cleared to make the next
        // frame lay out with the new safe area.
        fit.lastSize = Vector2.Zero;
        scene.Frame();
        // Safe rectangle in the area: y from -1140 to 1100; the area runs from -1169.28 to 1169.28.
        var area = fit.GameArea!.Object;
        // Both panels are created inactive and switched on once their components and ExtendToTop
        // are set, so they start with their final settings.
        var inside = new SceneObject("Inside", area, active: false);
        inside.AddComponent<UIRect>();
        inside.AddComponent<FullScreen>();
        var background = new SceneObject("Background", area, active: false);
        background.AddComponent<UIRect>();
        background.AddComponent<FullScreen>().ExtendToTop = true;
        inside.SetActive(true);
        background.SetActive(true);
        scene.Frame();

        var a = inside.GetComponent<UIRect>()!;
        Assert.Equal(new Vector2(1080, 2240), a.Size);
        Assert.Equal(-20f, a.AnchoredPosition.Y, 2);
        var b = background.GetComponent<UIRect>()!;
        Assert.Equal(1080f, b.Size.X, 2);
        // The extended panel keeps the safe bottom at -1140 but runs up to the area's top at
        // 1169.28, which puts its centre at 14.64.
        Assert.Equal(1169.28f + 1140f, b.Size.Y, 1);
        Assert.Equal((1169.28f - 1140f) / 2f, b.AnchoredPosition.Y, 1);

        scene.Resize(1080, 1920); // the area shrinks: the panels follow (safe area y from -900 to 800, area top 960)
        scene.Frame();
        // From the safe bottom at -900 to the area's top at 960.
        Assert.Equal(1860f, b.Size.Y, 1);
    }

    [Fact]
    public void A_safe_area_fit_panel_stretches_only_on_its_listed_screens()
    {
        using var scene = new UIScene(1080, 1920);
        var parent = ScreenFit.Ins.SafeArea!.Object;
        // Builds a 300 x 300 panel under the safe area, with the screen sizes on which it may
        // stretch.
        SafeAreaFit Panel(params (int, int)[] sizes)
        {
            var obj = UIFactory.Centered(parent, "Panel", new Vector2(10, 10), new Vector2(300, 300));
            return obj.Add(new SafeAreaFit { fitScreens = [.. sizes] });
        }
        var listed = Panel((720, 1280), (1080, 1920));
        var other = Panel((1125, 2436));
        scene.Frame();
        // The screen matches the second entry of the list, so a match anywhere in it counts, and
        // the panel takes its parent's full size.
        Assert.Equal(new Vector2(1080, 1920), listed.GetComponent<UIRect>()!.Size);
        Assert.Equal(new Vector2(300, 300), other.GetComponent<UIRect>()!.Size);
    }
}
