/*
 * Checks that the space left beside the game in a wide window, and above and below it in a tall
 * one, is filled by an active hall picture.
 */
using Crusher.Engine.UI;
using Crusher.Framework.UI;

namespace Crusher.Game.Tests.Screens;

public class HallBandTests
{
    [Theory]
    [InlineData(1280, 720, "Bands/LeftEdge")]
    [InlineData(1280, 720, "Bands/RightEdge")]
    [InlineData(405, 1000, "Bands/TopEdge")]
    [InlineData(405, 1000, "Bands/BottomEdge")]
    public void A_window_wider_or_taller_than_the_game_shows_the_hall_in_its_bands(int width, int height, string band)
    {
        using var f = new ScreensFixture();
        f.Resize(width, height);
        f.Frame(3);
        var edge = f.Stage.Find(UIRoot.Name + "/" + band)!;
        Assert.True(edge.ActiveInHierarchy);
        var hall = edge.Find("Hall")!.GetComponent<UIVectorPicture>()!;
        Assert.True(hall.Object.ActiveInHierarchy && hall.Enabled, "the hall picture is not drawn");
        // An enabled picture may still be empty or squeezed flat, so it must have more than 10
        // parts and more than 10 units each way.
        Assert.True(hall.PartCount > 10, $"only {hall.PartCount} parts");
        var rect = hall.Rect.Rect;
        Assert.True(rect.Size.X > 10f && rect.Size.Y > 10f, $"the hall has no room: {rect.Size}");
    }
}
