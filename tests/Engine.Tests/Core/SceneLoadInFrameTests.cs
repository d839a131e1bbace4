/*
 * Checks when a Stage swaps scenes if LoadScene is called from inside a running frame. Such a call
 * only sets PendingSceneName; the next Frame call destroys the old objects, builds the new scene
 * and then runs it, while a call made between frames swaps at once. Most tests start from
 * ThreeObjects, whose Recorder components share one journal, so the order of callbacks across both
 * scenes can be read from a single list.
 */
using Crusher.Engine.Core;

namespace Crusher.Engine.Tests.Core;

/// <summary>A scene load asked for while a frame runs waits for the frame to end, whoever asks.</summary>
public class SceneLoadInFrameTests
{
    private static (Stage Stage, List<string> Journal) ThreeObjects()
    {
        var stage = TestStage.Create();
        var journal = new List<string>();
        stage.LoadScene("Old", s =>
        {
            foreach (string tag in new[] { "a", "b", "c" })
                new SceneObject(s, tag).Add(new Recorder { Journal = journal, Tag = tag });
        });
        // One frame gets creation and start callbacks out of the way; after the clear, the journal
        // holds only what the test itself causes.
        stage.Frame(TestStage.Frame);
        journal.Clear();
        return (stage, journal);
    }

    private static void BuildNew(Stage s, List<string> journal) =>
        new SceneObject(s, "fresh").Add(new Recorder { Journal = journal, Tag = "fresh" });

    public static TheoryData<string> Askers => ["frame callback", "late callback", "posted action", "routine"];

    [Theory]
    [MemberData(nameof(Askers))]
    public void A_load_asked_for_during_a_frame_finishes_that_frame_on_the_old_scene_and_builds_before_the_next(string asker)
    {
        var (stage, journal) = ThreeObjects();
        void Load() => stage.LoadScene("New", s => BuildNew(s, journal));
        switch (asker)
        {
            case "frame callback": stage.Find("a")!.GetComponent<Recorder>()!.OnFrameAction = _ => Load(); break;
            case "late callback": stage.Find("a")!.Add(new LateAction { Action = Load }); break;
            case "posted action": stage.Post(Load); break;
            // The routine yields once before loading, so the load comes from a resume inside a
            // frame and not from this StartRoutine call, which is made between frames.
            case "routine": stage.Find("b")!.GetComponent<Recorder>()!.StartRoutine(LoadAfterAFrame(Load)); break;
        }

        // Also the frame whose routine asks comes to its end whole, with every old object still called.
        for (int i = 0; i < 3 && stage.PendingSceneName is null; i++) stage.Frame(TestStage.Frame);
        // The loop stops at the first frame that leaves a load pending, because one more would
        // carry it out; if three frames bring no request, this assertion fails.
        Assert.Equal("New", stage.PendingSceneName);
        Assert.Equal("Old", stage.SceneName);
        Assert.NotNull(stage.Find("c"));
        Assert.DoesNotContain("a.destroy", journal);

        stage.Frame(TestStage.Frame);
        Assert.Equal("New", stage.SceneName);
        Assert.Null(stage.PendingSceneName);
        Assert.Null(stage.Find("a"));
        // The old objects leave before the new one is made, and the new one runs its first frame at once.
        int lastDestroy = journal.LastIndexOf("c.destroy");
        // LastIndexOf gives -1 for a missing entry, which would pass the comparison alone, hence
        // the first check. A missing fresh.create also gives -1 and fails the comparison.
        Assert.True(lastDestroy >= 0 && lastDestroy < journal.IndexOf("fresh.create"));
        Assert.Contains("fresh.frame", journal);
    }

    [Fact]
    public void The_last_load_asked_for_in_a_frame_wins_and_a_load_outside_frames_happens_at_once()
    {
        var (stage, journal) = ThreeObjects();
        stage.Find("a")!.GetComponent<Recorder>()!.OnFrameAction = _ => stage.LoadScene("First");
        // This relies on the callback of a running before that of c, so that Second is the later
        // request.
        stage.Find("c")!.GetComponent<Recorder>()!.OnFrameAction = _ => stage.LoadScene("Second", s => BuildNew(s, journal));
        stage.Frame(TestStage.Frame);
        stage.Frame(TestStage.Frame);
        Assert.Equal("Second", stage.SceneName);
        Assert.NotNull(stage.Find("fresh"));

        stage.LoadScene("Third");
        Assert.Equal("Third", stage.SceneName);
        Assert.Null(stage.Find("fresh"));
    }

    [Fact]
    public void A_scene_that_reloads_itself_from_every_frame_keeps_running()
    {
        var stage = TestStage.Create();
        int builds = 0;
        void Build(Stage s)
        {
            builds++;
            for (int i = 0; i < 20; i++)
                new SceneObject(s, "o" + i).Add(new Recorder { OnFrameAction = _ => s.LoadScene("Loop", Build) });
        }
        stage.LoadScene("Loop", Build);
        for (int i = 0; i < 10; i++) stage.Frame(TestStage.Frame);
        // The load above builds once, between frames. Frame 1 runs that scene and asks again, and
        // frames 2 to 10 each begin with one build: 1 + 9 = 10. The 20 requests made in a frame
        // thus lead to a single build, and the request from frame 10 is still pending.
        Assert.Equal(10, builds);
        Assert.Equal(20, stage.RootCount);
    }

    [Fact]
    public void A_deferred_load_whose_build_fails_is_logged_like_the_callback_that_asked_and_the_frames_go_on()
    {
        // Made directly, not through TestStage.Create, which sets RethrowCallbackErrors; here the
        // failure has to reach the log instead of the test.
        var stage = new Stage();
        var counter = new SceneObject(stage, "keeper");
        // The keeper has to outlive the failed load, since its counter is what shows that frames
        // go on.
        counter.KeepAcrossSceneLoads();
        var frames = counter.Add(new FrameCounter());
        new SceneObject(stage, "asker").Add(new Recorder { OnFrameAction = r => r.Object.Stage.LoadScene("Broken", _ => throw new InvalidOperationException("no layout")) });
        using var log = Log.Capture();
        stage.Frame(TestStage.Frame);
        stage.Frame(TestStage.Frame);
        stage.Frame(TestStage.Frame);
        Assert.Contains(log.Lines, l => l.StartsWith("[error] scene load Broken failed: System.InvalidOperationException: no layout", StringComparison.Ordinal));
        // Frame 1 asks for the load and frame 2 meets the failing build, yet the counter still
        // runs in all three.
        Assert.Equal(3, frames.Frames);
    }

    private static IEnumerator<Wait> LoadAfterAFrame(Action load)
    {
        yield return Wait.NextFrame;
        load();
    }

    /// <summary>
    /// Recorder has no hook for the late callback, so this component supplies one.
    /// </summary>
    private sealed class LateAction : SceneComponent
    {
        public Action? Action;
        protected override void OnLate() => Action?.Invoke();
    }
}
