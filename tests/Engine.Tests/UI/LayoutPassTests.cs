/*
 * Checks how often the UI system lays out and how many rectangles it places, using its running
 * counters LayoutPasses and PlacedRects. Each test builds a UIScene, runs a frame to settle it,
 * reads a counter and compares later readings with that baseline. The counters only grow, so
 * expected values are differences, and a hit test made between frames may itself add a pass.
 */
using System.Numerics;
using Crusher.Engine.UI;

namespace Crusher.Engine.Tests.UI;

public class LayoutPassTests
{
    [Fact]
    public void A_moving_pointer_costs_no_layout_pass_beyond_the_one_of_each_frame()
    {
        var scene = new UIScene();
        var journal = new List<string>();
        // The boxes are 150 wide at x 100, 300, 500, 700 and 900, with gaps of 50, so the sweep
        // along y 500 makes enter and exit events.
        for (int i = 0; i < 5; i++) scene.Box("box" + i, new(100 + 200 * i, 500), new(150, 150)).Add(new PointerRecorder { Journal = journal });
        scene.Frame();
        int before = scene.UI.LayoutPasses;

        const int frames = 60;
        for (int f = 0; f < frames; f++)
        {
            // Several events a frame, hovering and dragging across the boxes.
            for (int k = 0; k < 4; k++) scene.Input.Move(new(20 * f + 5 * k, 500), pressed: false);
            if (f % 10 == 0) scene.Input.Down(new(20 * f, 500));
            if (f % 10 == 5) scene.Input.Up(new(20 * f, 500));
            scene.Frame();
        }

        Assert.Equal(frames, scene.UI.LayoutPasses - before);
        Assert.Contains("enter box3", journal);
        Assert.Contains("exit box0", journal);
    }

    [Fact]
    public void A_change_between_frames_is_laid_out_before_the_pointer_meets_it()
    {
        var scene = new UIScene();
        var box = scene.Box("box", new(300, 300), new(100, 100));
        scene.Frame();
        Assert.NotNull(scene.UI.HitTest(new(300, 300)));
        // Read after a hit test, so the count already holds any pass that test needed. Repeating
        // it on an unchanged scene must add none.
        int passes = scene.UI.LayoutPasses;
        Assert.NotNull(scene.UI.HitTest(new(300, 300)));
        Assert.Equal(passes, scene.UI.LayoutPasses);

        box.GetComponent<UIRect>()!.AnchoredPosition = new(700, 300);
        Assert.Null(scene.UI.HitTest(new(300, 300)));
        Assert.NotNull(scene.UI.HitTest(new(700, 300)));
        // The first hit test after the move lays out once and the second reuses the result, hence
        // one pass for two queries.
        Assert.Equal(passes + 1, scene.UI.LayoutPasses);

        box.SetActive(false);
        Assert.Null(scene.UI.HitTest(new(700, 300)));
        var cover = scene.Box("cover", new(540, 960), new(1080, 1920));
        cover.GetComponent<UIImage>()!.RaycastTarget = true;
        box.SetActive(true);
        // The cover was created after the box, so it stays on top even though the box was switched
        // on later.
        Assert.Equal("cover", scene.UI.HitTest(new(700, 300))!.Object.Name);
        cover.GetComponent<UIImage>()!.Enabled = false;
        Assert.Equal("box", scene.UI.HitTest(new(700, 300))!.Object.Name);
    }

    [Fact]
    public void A_changed_rectangle_places_only_its_own_subtree_again()
    {
        var scene = new UIScene();
        var panel = scene.Box("panel", new(540, 960), new(800, 800));
        var row = scene.Box("row", new(400, 400), new(300, 100), panel);
        var label = scene.Box("label", new(150, 50), new(100, 50), row);
        scene.Box("other", new(100, 100), new(50, 50));
        scene.Frame();
        long placed = scene.UI.PlacedRects;
        scene.Frame();
        Assert.Equal(placed, scene.UI.PlacedRects);    // nothing changed, nothing placed

        var rowAt = row.Position;
        var offset = label.Position - row.Position;
        var rowRect = row.GetComponent<UIRect>()!;
        // The anchors go from the panel's corner to its middle, which shifts the row by (400, 400)
        // in the 800 x 800 panel. The label keeps its offset but must be placed again with its
        // parent.
        rowRect.AnchorMin = rowRect.AnchorMax = new Vector2(0.5f, 0.5f);
        scene.Frame();
        Assert.Equal(placed + 2, scene.UI.PlacedRects);    // the row and its label
        Assert.NotEqual(rowAt, row.Position);
        Assert.Equal(offset, label.Position - row.Position);

        panel.GetComponent<UIRect>()!.SizeDelta = new(600, 600);
        scene.Frame();
        // Counted from the first baseline: 2 from the step before plus 3 now. The box "other" is
        // outside the panel and adds nothing.
        Assert.Equal(placed + 5, scene.UI.PlacedRects);    // the panel, the row and the label
    }
}
