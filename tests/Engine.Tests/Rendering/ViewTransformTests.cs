/*
 * Checks the mapping between world units, window points and pointer positions against values
 * worked out by hand from the centre, the half height and the pixel size. Window points count y
 * down from the top edge, while the screen points used for the pointer count y up from the bottom.
 * The camera test takes the longer way: the scene object gives the centre and the render system
 * gives the screen size.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering;
using Crusher.Engine.Tests.Core;

namespace Crusher.Engine.Tests.Rendering;

public class ViewTransformTests
{
    [Fact]
    public void The_half_height_fills_the_window_height_and_y_points_up_in_the_world_and_down_on_the_window()
    {
        var view = new ViewTransform(new Vector2(3f, 10f), 8f, 540, 960);
        // 960 pixels cover 2 × 8 units, so a unit is 60 pixels; 540 pixels then show 9 units, 4.5
        // to each side of x = 3.
        Assert.Equal(60f, view.PixelsPerUnit);
        Assert.Equal(4.5f, view.HalfWidth);
        Assert.Equal(new Vector2(270f, 480f), view.WorldToWindowPoint(new Vector2(3f, 10f)));
        Assert.Equal(new Vector2(270f, 0f), view.WorldToWindowPoint(new Vector2(3f, 18f)));
        Assert.Equal(new Vector2(0f, 960f), view.WorldToWindowPoint(new Vector2(-1.5f, 2f)));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(540f, 960f)]
    [InlineData(100f, 700f)]
    public void Pointer_positions_round_trip_through_world_units(float x, float y)
    {
        var view = new ViewTransform(new Vector2(-2f, 7f), 5f, 540, 960);
        var screen = new Vector2(x, y);
        var world = view.ScreenToWorld(screen);
        var back = view.WorldToScreen(world);
        Assert.Equal(screen.X, back.X, 3);
        Assert.Equal(screen.Y, back.Y, 3);
        // The pointer's origin is bottom-left: the bottom edge is the lowest world height in view.
        if (y == 0f) Assert.Equal(2f, world.Y, 4);
    }

    [Fact]
    public void A_camera_follows_its_object_and_the_window_size()
    {
        var stage = TestStage.Create();
        var cam = new SceneObject(stage, "cam") { LocalPosition = new Vector2(0f, 20f) }.AddComponent<OrthoCamera>();
        cam.HalfHeight = 10f;
        stage.GetSystem<RenderSystem>().SetScreenSize(1080, 1920);
        // The middle of the top edge lies one half height above the camera: 20 + 10 = 30, and 5 +
        // 10 = 15 once the object has moved.
        Assert.Equal(new Vector2(0f, 30f), cam.ScreenToWorld(new Vector2(540f, 1920f)));
        cam.Object.LocalPosition = new Vector2(0f, 5f);
        Assert.Equal(new Vector2(0f, 15f), cam.ScreenToWorld(new Vector2(540f, 1920f)));
        Assert.Throws<ArgumentOutOfRangeException>(() => cam.HalfHeight = 0f);
    }
}
