/*
 * Lays the game scene out at eleven window sizes, from tall to very wide, and checks it in window
 * pixels. Each case resizes, runs three frames and then compares world points, seen through the
 * camera, with the edges of the fitted game area. Drag plays a whole touch gesture through the
 * fixture's input, so the camera reaches its limits through the touch controller and is not placed
 * there by the test.
 */
using System.Numerics;
using Crusher.Engine.Rendering;
using Crusher.Engine.UI;
using Crusher.Framework.UI.Fit;
using Crusher.Game.Simulation.Touch;

namespace Crusher.Game.Tests.Screens;

public class WindowShapeTests
{
    private const float MachineWidth = 12f;
    private const float CollectorBottom = -0.7f;
    private const float HighestFactoryTop = 28.35f;

    [Theory]
    [InlineData(300, 500)]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1125, 2436)]
    [InlineData(500, 1600)]
    [InlineData(800, 800)]
    [InlineData(1000, 700)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(3840, 2160)]
    public void Every_window_shape_shows_the_machine_width_reaches_both_ends_by_drag_and_hides_the_closed_lists(int width, int height)
    {
        using var f = new ScreensFixture();
        f.Resize(width, height);
        f.Frame(3);
        var cameraObj = f.Stage.Find("Crusher/Camera")!;
        var camera = cameraObj.GetComponent<OrthoCamera>()!;
        var touch = f.Stage.Find("Crusher/TouchController")!.GetComponent<TouchController>()!;
        var fit = ScreenFit.Ins.Fit;
        // Dividing by the scale turns the fit's area into window pixels, the unit that the sizes
        // and WorldToScreen use.
        float areaWidth = fit.Area.X / fit.Scale, areaHeight = fit.Area.Y / fit.Scale;

        // The machine spans the game area's width: all of it shows, and no more than a sliver beside it.
        float pixelsPerUnit = height / (2f * camera.HalfHeight);
        // HalfHeight spans half the window: at height 1920 and a HalfHeight of 16, one unit is 60
        // pixels and the machine 720.
        Assert.InRange(MachineWidth * pixelsPerUnit, areaWidth - 1f, Math.Min(areaWidth, width) + 1f);

        // Dragging far down and far up stops at the limits, where the collector clears the bottom buttons
        // and the highest factory clears the top bar.
        float top = (height + areaHeight) / 2f - 210f / fit.Scale;
        float bottom = (height - areaHeight) / 2f + 185f / fit.Scale;
        Drag(f, new Vector2(width / 2f, height / 2f), 5000f);
        // The 5000-pixel drag overshoots on purpose, so the clamp decides the result: a positive
        // drag ends at cameraArea.Y, a negative one at cameraArea.X.
        Assert.Equal(touch.cameraArea.Y, cameraObj.Position.Y, 3);
        Assert.True(camera.WorldToScreen(new Vector2(0f, CollectorBottom)).Y >= bottom - 1f,
            $"the collector is under the bottom buttons: {camera.WorldToScreen(new Vector2(0f, CollectorBottom)).Y} < {bottom}");
        Drag(f, new Vector2(width / 2f, height / 2f), -5000f);
        Assert.Equal(touch.cameraArea.X, cameraObj.Position.Y, 3);
        Assert.True(camera.WorldToScreen(new Vector2(0f, HighestFactoryTop)).Y <= top + 1f,
            $"the top factories are under the money bar: {camera.WorldToScreen(new Vector2(0f, HighestFactoryTop)).Y} > {top}");

        // A closed list lies wholly beyond the game area's right edge.
        f.Stage.GetSystem<UISystem>().Collect();
        foreach (var list in new[] { f.CarList, f.ComponentList })
        {
            var panel = list.scrollView;
            float scale = panel.Object.GetComponentInParent<Canvas>()!.ScaleFactor;
            // Position is the panel's centre, so half the scaled width comes off before canvas
            // units become pixels: centre 900, width 200 and canvas scale 2 give 1600.
            float left = (panel.Object.Position.X - panel.Size.X * panel.Object.LossyScale.X / 2f) * scale;
            Assert.True(left >= (width + areaWidth) / 2f - 1f, $"a closed list shows {((width + areaWidth) / 2f - left):0} px");
        }
    }

    private static void Drag(ScreensFixture f, Vector2 from, float dy)
    {
        f.Input.Down(from);
        f.Frame();
        for (int i = 1; i <= 10; i++)
        {
            f.Input.Move(from + new Vector2(0f, dy * i / 10f));
            f.Frame();
        }
        f.Frame(10);
        f.Input.Up(from + new Vector2(0f, dy));
        f.Frame(60);
    }
}
