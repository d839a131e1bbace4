/*
 * Checks that pointer movement adds no layout work: after 30 settling frames, 120 frames with two
 * moves each must raise the pass counter by exactly 120.
 */
using System.Numerics;
using Crusher.Engine.UI;

namespace Crusher.Game.Tests.Screens;

public class LayoutPassTests
{
    [Fact]
    public void The_main_screen_is_laid_out_once_a_frame_under_a_moving_mouse()
    {
        using var f = new ScreensFixture();
        f.Frame(30);
        var ui = f.Stage.GetSystem<UISystem>();
        // The counter is cumulative, so only the difference from here counts.
        int before = ui.LayoutPasses;
        const int frames = 120;
        for (int i = 0; i < frames; i++)
        {
            // Across the lists and buttons at the bottom of the screen, without pressing.
            f.Input.Move(new Vector2(40 + 8 * i, 150 + (i % 7) * 30), pressed: false);
            f.Input.Move(new Vector2(44 + 8 * i, 160 + (i % 7) * 30), pressed: false);
            f.Frame();
        }
        Assert.Equal(frames, ui.LayoutPasses - before);
    }
}
