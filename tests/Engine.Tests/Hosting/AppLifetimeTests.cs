/*
 * Checks how an app asks to quit and how it announces its exit. A component requests the quit from
 * inside a frame, and the headless host reports how many frames it ran. The exit notice is a
 * separate path: NotifyExiting raises the Exiting event and releases WaitForExit, without marking
 * a quit as requested.
 */
using Crusher.Engine.Core;
using Crusher.Engine.Hosting;

namespace Crusher.Engine.Tests.Hosting;

public class AppLifetimeTests
{
    private sealed class QuitAtFrame : SceneComponent
    {
        public int Frame;
        protected override void OnFrame()
        {
            // The clock has already counted the running frame, so a value of 5 means the request
            // is made during the fifth frame.
            if (Clock.FrameCount == Frame) Stage.GetSystem<AppLifetime>().RequestQuit("test");
        }
    }

    [Fact]
    public void A_quit_request_ends_a_headless_run_after_the_frame_that_asked_and_the_first_reason_stays()
    {
        var stage = new Stage { RethrowCallbackErrors = true };
        new SceneObject(stage, "quitter").AddComponent<QuitAtFrame>().Frame = 5;
        var host = new HeadlessHost(stage);

        // The frame that asks is still finished and counted, so 5 of the 100 frames run.
        Assert.Equal(5, host.RunFrames(100));
        Assert.Equal(5, stage.Clock.FrameCount);
        var lifetime = stage.GetSystem<AppLifetime>();
        lifetime.RequestQuit("later");
        Assert.Equal("test", lifetime.QuitReason);
        // The request persists, so a later run on the same host ends before its first frame.
        Assert.Equal(0, host.RunFrames(10));
    }

    [Fact]
    public void The_exit_notice_comes_once_and_a_failing_handler_does_not_stop_the_others()
    {
        var stage = new Stage();
        var lifetime = stage.GetSystem<AppLifetime>();
        var heard = new List<string>();
        lifetime.Exiting += () => heard.Add("first");
        lifetime.Exiting += () => throw new InvalidOperationException("store gone");
        lifetime.Exiting += () => heard.Add("third");

        // A zero timeout makes this a poll: it returns the present state at once.
        Assert.False(lifetime.WaitForExit(TimeSpan.Zero));
        lifetime.NotifyExiting();
        lifetime.NotifyExiting();
        // Each name appears once although the notice was given twice, and "third" shows that the
        // handler throwing before it did not break the chain.
        Assert.Equal(["first", "third"], heard);
        Assert.True(lifetime.WaitForExit(TimeSpan.Zero));
        Assert.False(lifetime.QuitRequested);
    }
}
