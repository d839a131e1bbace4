using Crusher.Engine.Input;

namespace Crusher.Engine.Tests.Input;

public class MouseEventsTests
{
    private static string Describe(InputFrame frame)
    {
        var parts = new List<string>();
        foreach (var e in frame.Pointers) parts.Add($"{e.Phase} {e.Position.X},{e.Position.Y}");
        return string.Join(" | ", parts);
    }

    [Fact]
    public void Queued_presses_and_releases_within_one_frame_all_arrive_in_order()
    {
        var mouse = new MouseEvents();
        var frame = new InputFrame();
        mouse.Report(frame, [], false, false, new(10, 10));
        frame.Clear();

        // Two quick clicks at different points in one frame; the folded state says the button is up.
        mouse.Report(frame, [(true, new(20, 20)), (false, new(20, 20)), (true, new(30, 30)), (false, new(30, 30))], false, false, new(30, 30));
        Assert.Equal("Move 20,20 | Down 20,20 | Up 20,20 | Move 30,30 | Down 30,30 | Up 30,30", Describe(frame));
        Assert.False(mouse.IsDown);

        // A press still held at the end of the frame stays down, and its release comes with the next frame.
        frame.Clear();
        mouse.Report(frame, [(true, new(30, 30))], true, true, new(30, 30));
        frame.Clear();
        mouse.Report(frame, [], false, true, new(40, 30));
        Assert.Equal("Move 40,30", Describe(frame));
        frame.Clear();
        mouse.Report(frame, [(false, new(50, 30))], false, false, new(50, 30));
        Assert.Equal("Move 50,30 | Up 50,30", Describe(frame));
    }

    [Fact]
    public void Without_a_queue_the_folded_state_gives_one_press_and_one_release_and_a_lost_release_still_ends_the_press()
    {
        var mouse = new MouseEvents();
        var frame = new InputFrame();
        mouse.Report(frame, null, true, true, new(5, 5));
        Assert.Equal("Down 5,5", Describe(frame));
        frame.Clear();
        mouse.Report(frame, null, false, false, new(5, 5));
        Assert.Equal("Up 5,5", Describe(frame));

        // Queued, but the window never reported the release.
        var queued = new MouseEvents();
        frame.Clear();
        queued.Report(frame, [(true, new(1, 1))], true, true, new(1, 1));
        frame.Clear();
        queued.Report(frame, [], false, false, new(2, 2));
        Assert.Equal("Up 2,2", Describe(frame));
    }
}
