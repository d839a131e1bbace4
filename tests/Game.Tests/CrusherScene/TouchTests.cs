/*
 * Drives the camera through simulated touches on the CrusherFixture scene and checks drag, glide,
 * limits and screen fit. Input calls describe the finger in pixels, and Frames or Seconds lets
 * TouchController act on them, so the frames run between the calls decide how fast a movement
 * appears. The camera moves against the finger at 0.01 units per pixel.
 */
using System.Numerics;
using Crusher.Game.Simulation.Touch;

namespace Crusher.Game.Tests.CrusherScene;

public class TouchTests
{
    private static readonly Vector2 Middle = new(270, 480);

    [Fact]
    public void A_drag_of_200_pixels_upward_moves_the_view_2_units_down()
    {
        using var f = new CrusherFixture();
        var camera = f.Stage.Find("Crusher/Camera")!;
        camera.Position = new Vector2(0f, 15f);
        f.Input.Down(Middle);
        f.Frames(1);
        f.Input.Move(Middle + new Vector2(0, 200));
        f.Frames(1);
        // 200 pixels at 0.01 units each are 2 units, so the camera goes from 15 to 13.
        Assert.Equal(13f, camera.Position.Y, 4);
    }

    [Fact]
    public void A_flick_glides_against_the_finger_and_slows_down()
    {
        using var f = new CrusherFixture();
        var camera = f.Stage.Find("Crusher/Camera")!;
        var touch = f.Stage.Find("Crusher/TouchController")!.GetComponent<TouchController>()!;
        touch.swipeArgu = 100f;
        camera.Position = new Vector2(0f, 11f);
        f.Input.Down(Middle);
        f.Frames(1);
        f.Input.Move(Middle - new Vector2(0, 10));
        f.Frames(1);
        // Move and Up fall into the same frame, so the last 50 pixels count as one frame's
        // movement: 3000 pixels a second at 60 frames a second.
        f.Input.Move(Middle - new Vector2(0, 60));
        f.Input.Up(Middle - new Vector2(0, 60));
        f.Frames(1);
        // 50 px down in one frame of 1/60 s: 30 units a second upward, stopping after 0.3 s some 4.5 units on from where the drag left it.
        Assert.True(touch.IsGliding);
        f.Seconds(0.4);
        Assert.False(touch.IsGliding);
        // The drag of 60 pixels leaves the camera at 11 + 0.6 = 11.6. A speed falling evenly from
        // 30 to 0 in 0.3 s adds 30 * 0.3 / 2 = 4.5, and the range leaves room for the frame steps.
        Assert.InRange(camera.Position.Y, 11.6f + 4.3f, 11.6f + 5f);
        Assert.True(camera.Position.Y <= touch.cameraArea.X);
    }

    [Fact]
    public void A_flick_into_the_top_limit_stops_exactly_there_and_a_touch_stops_a_glide()
    {
        using var f = new CrusherFixture();
        var camera = f.Stage.Find("Crusher/Camera")!;
        var touch = f.Stage.Find("Crusher/TouchController")!.GetComponent<TouchController>()!;
        // Half a unit of room is less than the 0.8 units the 80 pixel drag asks for, so the limit
        // is sure to be met. cameraArea.X is the upper bound of the camera's Y.
        camera.Position = new Vector2(0f, touch.cameraArea.X - 0.5f);
        f.Input.Down(Middle);
        f.Frames(1);
        f.Input.Move(Middle - new Vector2(0, 80));
        f.Input.Up(Middle - new Vector2(0, 80));
        f.Seconds(2);
        Assert.Equal(touch.cameraArea.X, camera.Position.Y);
        Assert.False(touch.IsGliding);

        // This flick goes the other way, off the limit, so that a glide is under way when the next
        // touch lands.
        f.Input.Down(Middle);
        f.Frames(1);
        f.Input.Move(Middle + new Vector2(0, 80));
        f.Input.Up(Middle + new Vector2(0, 80));
        f.Frames(1);
        Assert.True(touch.IsGliding);
        f.Input.Down(Middle);
        f.Frames(1);
        Assert.False(touch.IsGliding);
    }

    [Fact]
    public void The_camera_fits_the_scene_width_to_the_screen()
    {
        using var f = new CrusherFixture();
        var camera = f.Stage.Find("Crusher/Camera")!.GetComponent<Crusher.Engine.Rendering.OrthoCamera>()!;
        // Half the height is the scene width of 12 divided by twice the aspect ratio: 12 / (2 *
        // 0.5625) = 10.667 on a 540 by 960 screen.
        Assert.Equal(12f / (2f * 540f / 960f), camera.HalfHeight, 4);
    }
}
