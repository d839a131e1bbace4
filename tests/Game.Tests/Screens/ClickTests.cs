/*
 * Sends presses and releases to the UI within a single frame and checks that the car list's
 * buttons still get whole clicks. Object positions are multiplied by the canvas scale factor to
 * become the points given to the input.
 */
using Crusher.Engine.UI;

namespace Crusher.Game.Tests.Screens;

public class ClickTests
{
    [Fact]
    public void A_button_pressed_and_released_within_one_frame_is_clicked_and_so_is_each_of_several()
    {
        using var f = new ScreensFixture();
        var list = f.CarList;
        f.Stage.GetSystem<UISystem>().Collect();
        var push = list.pushButton.Object;
        var at = push.Position * push.GetComponentInParent<Canvas>()!.ScaleFactor;
        f.Input.Down(at).Up(at);
        f.Frame();
        Assert.True(list.IsPush);

        f.Seconds(0.6);
        f.Stage.GetSystem<UISystem>().Collect();
        var pull = list.pullButton.Object;
        var back = pull.Position * pull.GetComponentInParent<Canvas>()!.ScaleFactor;
        // Close and open again: two whole clicks in one frame, on two buttons.
        int pulls = 0, pushes = 0;
        list.pullButton.OnClick.AddListener(() => pulls++);
        list.pushButton.OnClick.AddListener(() => pushes++);
        f.Input.Down(back).Up(back).Down(at).Up(at);
        f.Frame();
        // A lost click would leave a count at 0. IsPush being true shows that the push took effect
        // after the pull.
        Assert.Equal((1, 1), (pulls, pushes));
        Assert.True(list.IsPush);
    }
}
