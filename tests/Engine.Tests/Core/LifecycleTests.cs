/*
 * Pins down the order in which a Stage calls its components. Tests attach Recorder components that
 * write each callback to a journal, step the stage by hand with Frame, and compare the journal
 * with the expected sequence. Create and enable run as soon as an object is active, start waits
 * for the next frame, and within a frame the order is start, fixed step, frame, late. Destruction
 * is only requested by Destroy and carried out at the end of the following Frame call. Most tests
 * use TestStage, which rethrows callback errors so that none goes unnoticed.
 */
using Crusher.Engine.Core;

namespace Crusher.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Callbacks_run_in_frame_order_with_start_before_the_first_fixed_step_and_frame()
    {
        var stage = TestStage.Create();
        var journal = new List<string>();
        var obj = new SceneObject(stage, "a");
        obj.Add(new Recorder { Journal = journal, RecordFixedSteps = true });
        // For an active object these two run inside Add; start is still pending because no frame
        // has run.
        Assert.Equal(["create", "enable"], journal);

        // 0.02 s fixed step against 1/60 s frames: the first frame has no fixed step, the second has one.
        stage.Frame(TestStage.Frame);
        stage.Frame(TestStage.Frame);
        Assert.Equal(["create", "enable", "start", "frame", "late", "fixed", "frame", "late"], journal);

        obj.Destroy();
        // Destroy adds nothing to the journal by itself, so the last entry is still the one from
        // the previous frame.
        Assert.Equal("late", journal[^1]);
        stage.Frame(TestStage.Frame);
        Assert.Equal(["frame", "late", "disable", "destroy"], journal[^4..]);
    }

    [Fact]
    public void Inactive_object_delays_creation_until_activated()
    {
        var stage = TestStage.Create();
        var journal = new List<string>();
        var obj = new SceneObject(stage, "a", active: false);
        obj.Add(new Recorder { Journal = journal });
        stage.Frame(TestStage.Frame);
        // Even a whole frame does not bring out "create" while the object is inactive.
        Assert.Empty(journal);

        obj.SetActive(true);
        stage.Frame(TestStage.Frame);
        Assert.Equal(["create", "enable", "start", "frame", "late"], journal);
    }

    [Fact]
    public void Deactivating_a_parent_stops_the_whole_subtree_and_reactivating_resumes_without_a_second_start()
    {
        var stage = TestStage.Create();
        var journal = new List<string>();
        var parent = new SceneObject(stage, "p");
        var child = new SceneObject("c", parent);
        var grandchild = new SceneObject("g", child);
        grandchild.Add(new Recorder { Journal = journal });
        stage.Frame(TestStage.Frame);
        // Clearing drops the first create, enable and start, so a second start after reactivation
        // would show up below.
        journal.Clear();

        parent.SetActive(false);
        Assert.False(grandchild.ActiveInHierarchy);
        // Deactivating the parent leaves the grandchild's own flag alone; only the combined state
        // changes, and that is why it comes back with the parent.
        Assert.True(grandchild.ActiveSelf);
        stage.Frame(TestStage.Frame);
        stage.Frame(TestStage.Frame);
        // Two frames have passed, yet the journal holds a single "disable" and no frame callbacks.
        Assert.Equal(["disable"], journal);

        parent.SetActive(true);
        stage.Frame(TestStage.Frame);
        Assert.Equal(["disable", "enable", "frame", "late"], journal);
    }

    [Fact]
    public void A_child_that_is_inactive_itself_stays_inactive_when_its_parent_is_activated()
    {
        var stage = TestStage.Create();
        var parent = new SceneObject(stage, "p", active: false);
        var child = new SceneObject("c", parent, active: false);
        var journal = new List<string>();
        child.Add(new Recorder { Journal = journal });
        parent.SetActive(true);
        Assert.False(child.ActiveInHierarchy);
        Assert.Empty(journal);
    }

    [Fact]
    public void Disabled_component_gets_no_frame_callbacks_and_its_start_waits_for_enable()
    {
        var stage = TestStage.Create();
        var journal = new List<string>();
        var obj = new SceneObject(stage, "a");
        var rec = obj.Add(new Recorder { Journal = journal });
        // Add has already enabled the component, so this gives a "disable" at once, before any
        // frame could call start.
        rec.Enabled = false;
        stage.Frame(TestStage.Frame);
        Assert.Equal(["create", "enable", "disable"], journal);

        rec.Enabled = true;
        stage.Frame(TestStage.Frame);
        Assert.Equal(["create", "enable", "disable", "enable", "start", "frame", "late"], journal);
    }

    [Fact]
    public void Destruction_takes_effect_at_the_end_of_the_frame_for_the_whole_subtree()
    {
        var stage = TestStage.Create();
        var journal = new List<string>();
        var root = new SceneObject(stage, "root");
        var child = new SceneObject("child", root);
        root.Add(new Recorder { Journal = journal, Tag = "root" });
        child.Add(new Recorder { Journal = journal, Tag = "child" });
        stage.Frame(TestStage.Frame);
        journal.Clear();

        root.Destroy();
        Assert.False(root.IsDestroyed);
        Assert.True(root.IsDestroying);
        // Until the frame ends, a doomed object can still be found by path, so other code may
        // still meet it and should check IsDestroying.
        Assert.Same(root, stage.Find("root"));
        Assert.Same(child, stage.Find("root/child"));

        stage.Frame(TestStage.Frame);
        Assert.True(root.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Null(stage.Find("root"));
        // The frame still ran for both before they left.
        Assert.Equal(["root.frame", "child.frame", "root.late", "child.late"], journal[..4]);
        Assert.Contains("root.destroy", journal);
        Assert.Contains("child.destroy", journal);
        // Only disable before destroy is checked here; the order between root and child is left
        // open.
        Assert.True(journal.IndexOf("child.disable") < journal.IndexOf("child.destroy"));

        stage.Frame(TestStage.Frame);
        // The first eight entries belong to the destroying frame: two frame, two late, two disable
        // and two destroy. Whatever follows them would come from a later frame.
        Assert.DoesNotContain(journal.Skip(8), e => e.EndsWith(".frame", StringComparison.Ordinal));
    }

    [Fact]
    public void Objects_created_during_a_frame_callback_start_on_the_next_frame()
    {
        var stage = TestStage.Create();
        var journal = new List<string>();
        bool spawned = false;
        var spawner = new SceneObject(stage, "spawner");
        spawner.Add(new Recorder
        {
            Journal = journal,
            Tag = "s",
            OnFrameAction = r =>
            {
                // The action runs on every frame, so without this guard the second frame would
                // spawn another object and spoil the second journal.
                if (spawned) return;
                spawned = true;
                new SceneObject(stage, "new").Add(new Recorder { Journal = journal, Tag = "n" });
            },
        });
        stage.Frame(TestStage.Frame);
        // The new object's create and enable run in the middle of the spawner's frame callback,
        // but it gets neither start, frame nor late until the next frame.
        Assert.Equal(["s.create", "s.enable", "s.start", "s.frame", "n.create", "n.enable", "s.late"], journal);
        journal.Clear();
        stage.Frame(TestStage.Frame);
        // Each phase runs for all objects before the next begins: the pending start first, then
        // both frame callbacks, then both late ones.
        Assert.Equal(["n.start", "s.frame", "n.frame", "s.late", "n.late"], journal);
    }

    [Fact]
    public void Component_destroyed_alone_leaves_its_object_running()
    {
        var stage = TestStage.Create();
        var journal = new List<string>();
        var obj = new SceneObject(stage, "a");
        var rec = obj.Add(new Recorder { Journal = journal });
        var counter = obj.AddComponent<FrameCounter>();
        stage.Frame(TestStage.Frame);
        rec.Destroy();
        stage.Frame(TestStage.Frame);
        Assert.Null(obj.GetComponent<Recorder>());
        Assert.Equal(["disable", "destroy"], journal[^2..]);
        stage.Frame(TestStage.Frame);
        // The counter ran on all three frames, including the one at whose end its neighbour was
        // removed.
        Assert.Equal(3, counter.Frames);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_frame_goes_on()
    {
        // A plain Stage is used because TestStage.Create turns on RethrowCallbackErrors, which
        // would let the exception out of Frame instead of logging it.
        var stage = new Stage();
        var obj = new SceneObject(stage, "bad");
        obj.Add(new Recorder { OnFrameAction = _ => throw new InvalidOperationException("boom") });
        var counter = new SceneObject(stage, "good").AddComponent<FrameCounter>();
        using var log = Log.Capture();
        stage.Frame(TestStage.Frame);
        Assert.Equal(1, counter.Frames);
        Assert.True(log.Contains("boom"));
    }

    [Fact]
    public async Task Posted_actions_run_on_the_next_frame_before_the_frame_callbacks()
    {
        var stage = TestStage.Create();
        var journal = new List<string>();
        new SceneObject(stage, "a").Add(new Recorder { Journal = journal });
        stage.Frame(TestStage.Frame);
        journal.Clear();
        // Posts from a thread pool thread. Awaiting it means the action is queued before the next
        // line, so the empty journal shows that Post does not run it on the spot.
        await Task.Run(() => stage.Post(() => journal.Add("posted")));
        Assert.Empty(journal);
        stage.Frame(TestStage.Frame);
        Assert.Equal(["posted", "frame", "late"], journal);
    }
}
