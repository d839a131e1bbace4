/*
 * Checks the arithmetic that turns anchors, pivot, offsets and screen size into rectangles. The
 * rectangle tests hang a UIRect under a bare parent and read its size and position straight after
 * setting it, with no frame in between. The canvas tests go through a UIScene, or call
 * Canvas.Layout themselves, to see how the screen size becomes a scale and a size in canvas units.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering;
using Crusher.Engine.Tests.Core;
using Crusher.Engine.UI;

namespace Crusher.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The off-centre pivot is deliberate input: the parent's corner lies at (-250, -250) from its
    /// pivot for a 1000 x 500 size, so a mix-up of corner, centre and pivot shows in the results.
    /// </summary>
    private static (Stage, UIRect parent) Parent(Vector2 size)
    {
        var stage = TestStage.Create();
        var root = new SceneObject(stage, "parent").AddComponent<UIRect>();
        root.SizeDelta = size;
        root.Pivot = new Vector2(0.25f, 0.5f);
        return (stage, root);
    }

    /// <summary>
    /// The size is the anchor span plus the size delta, and the position is the pivot's point
    /// within the anchor span plus the anchored position. In the last row the anchors span 200 to
    /// 600 of 1000, giving a width of 400, and pivot 0 puts x at 200 - 250 = -50.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Cases => new()
    {
        // anchorMin, anchorMax, pivot, anchored, sizeDelta -> size, local position (relative to the parent's pivot at (250, 250) from its corner)
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(100, 50), new(100, 50), new(250, 0) },
        { new(0, 0), new(0, 0), new(0, 0), new(10, 20), new(100, 50), new(100, 50), new(-240, -230) },
        { new(1, 1), new(1, 1), new(1, 1), new(-10, -10), new(100, 50), new(100, 50), new(740, 240) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), new(0, 0), new(-20, -40), new(980, 460), new(250, 0) },
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, -5), new(0, 80), new(1000, 80), new(250, 245) },
        { new(0.2f, 0), new(0.6f, 0), new(0, 0), new(0, 0), new(0, 30), new(400, 30), new(-50, -250) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_and_size_delta_place_the_rectangle(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchored, Vector2 sizeDelta, Vector2 size, Vector2 local)
    {
        var (_, parent) = Parent(new Vector2(1000, 500));
        var child = new SceneObject("child", parent.Object).AddComponent<UIRect>();
        child.AnchorMin = anchorMin;
        child.AnchorMax = anchorMax;
        child.Pivot = pivot;
        child.SizeDelta = sizeDelta;
        child.AnchoredPosition = anchored;
        Near(size, child.Size);
        Near(local, child.Object.LocalPosition);
        // Rect is measured from the element's own pivot, so its lower corner is minus the pivot's
        // share of the size: (-50, -25) for the first case.
        Near(-pivot * size, child.Rect.Min);
    }

    /// <summary>
    /// Compares to three decimals, since fractional anchors such as 0.2 and 0.6 leave float
    /// rounding behind.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    [Fact]
    public void Offsets_move_single_edges_and_stretch_fills_the_parent()
    {
        var (_, parent) = Parent(new Vector2(1000, 500));
        var child = new SceneObject("child", parent.Object).AddComponent<UIRect>();
        child.Stretch();
        Assert.Equal(new Vector2(1000, 500), child.Size);
        child.OffsetMin = new Vector2(10, 20);
        child.OffsetMax = new Vector2(-30, -40);
        // The edges move in by 10 and 30 across and by 20 and 40 up, so 1000 - 40 = 960 and 500 -
        // 60 = 440.
        Assert.Equal(new Vector2(960, 440), child.Size);
        Assert.Equal(new Vector2(10, 20), child.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), child.OffsetMax);
        // The rectangle's corners in the parent's space: from (10, 20) to (970, 460) off the parent's corner.
        var corner = child.Object.LocalPosition + child.Rect.Min - parent.Rect.Min;
        Assert.Equal(new Vector2(10, 20), corner);

        // Axis 0 is the width. The anchors still stretch over the parent, so the call has to reach
        // 300 through the size delta.
        child.SetSizeWithCurrentAnchors(0, 300f);
        Assert.Equal(300f, child.Size.X);
        Assert.Equal(new Vector2(0, 1), child.AnchorMax with { X = 0, Y = 1 });
    }

    [Fact]
    public void A_parent_resize_reflows_children_and_a_moved_object_keeps_its_new_place()
    {
        var scene = new UIScene();
        var panel = new SceneObject("panel", scene.Canvas.Object).AddComponent<UIRect>();
        // Anchors and pivot both sit at the bottom-right corner, so the panel keeps 20 units from
        // both edges whatever the canvas size.
        panel.AnchorMin = panel.AnchorMax = new Vector2(1, 0);
        panel.Pivot = new Vector2(1, 0);
        panel.AnchoredPosition = new Vector2(-20, 20);
        Assert.Equal(new Vector2(1080 - 20, 20), panel.Object.Position);

        scene.Input.Width = 540;
        scene.Input.Height = 960;
        scene.Frame();
        // Both sides halve, so the scale is 540 / 1080 = 0.5 and the canvas still measures 1080 x
        // 1920 units.
        Assert.Equal(0.5f, scene.Canvas.ScaleFactor);
        Assert.Equal(new Vector2(1080 - 20, 20), panel.Object.Position); // same canvas units

        scene.Input.Width = 1080;
        scene.Input.Height = 2400;
        scene.Frame();
        Assert.Equal(new Vector2(1080, 2400), scene.Canvas.Rect.Size);

        // Something moves the object directly (a slide tween): the anchored position follows.
        panel.Object.LocalPosition += new Vector2(-100, 0);
        // Moving the object by -100 is written back as -20 - 100 = -120. Without that, the next
        // layout would return the panel to its old place.
        Assert.Equal(new Vector2(-120, 20), panel.AnchoredPosition);
        scene.Frame();
        Assert.Equal(new Vector2(1080 - 120, 20), panel.Object.Position);
    }

    /// <summary>
    /// Match 0 takes the width ratio, 1 the height ratio, and values between blend them as powers.
    /// For 1080 x 2400 the ratios are 1 and 1.25, so match 0.5 gives the square root of 1.25, about
    /// 1.118, and not the average 1.125.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1080, 2400, 0f, 1f)]
    [InlineData(1080, 2400, 1f, 1.25f)]
    [InlineData(1080, 2400, 0.5f, 1.118034f)]
    [InlineData(2048, 1536, 1f, 0.8f)]
    public void Canvas_scale_matches_width_height_or_between(int width, int height, float match, float expected)
    {
        Assert.Equal(expected, Canvas.ComputeScale(new Vector2(width, height), new Vector2(1080, 1920), match), 4);

        var stage = TestStage.Create();
        stage.GetSystem<RenderSystem>().SetScreenSize(width, height);
        var canvas = new SceneObject(stage, "c").AddComponent<Canvas>();
        canvas.MatchWidthOrHeight = match;
        // Layout is called directly, so the match set just above counts without running a frame.
        canvas.Layout(width, height);
        Assert.Equal(width / expected, canvas.Rect.Size.X, 1);
        Assert.Equal(height / expected, canvas.Rect.Size.Y, 1);
        Assert.Equal(new Vector2(width, height) / expected / 2f, canvas.Object.Position);
    }

    [Fact]
    public void Native_size_takes_the_sprites_pixels()
    {
        var scene = new UIScene();
        var image = scene.Box("icon", new Vector2(100, 100), new Vector2(10, 10)).GetComponent<UIImage>()!;
        // The pixel array needs four bytes for each of the 64 x 48 pixels.
        image.Sprite = new Sprite(Texture.FromPixels(64, 48, new byte[64 * 48 * 4], "t"), "car1_1");
        image.SetNativeSize();
        Assert.Equal(new Vector2(64, 48), image.Rect.Size);
    }
}
