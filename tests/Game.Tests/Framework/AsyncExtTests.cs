/*
 * Checks that AsyncExt.ForEachAsync walks a sequence one item at a time, moving on only when the
 * block calls the continuation it was handed, and calls the final callback after the last item.
 * Continuations arrive at once, after a timed wait on a Timer routine, or not at all.
 */
using Crusher.Engine.Core;
using Crusher.Engine.Hosting;
using Crusher.Framework.Core;

namespace Crusher.Game.Tests.Framework;

public class AsyncExtTests
{
    [Fact]
    public void Empty_sequence_runs_the_final_callback_before_returning()
    {
        bool done = false;
        // The block throws, so the test also fails if it is called for an empty sequence.
        AsyncExt.ForEachAsync(Array.Empty<int>(), (_, _) => throw new InvalidOperationException(), () => done = true);
        Assert.True(done);
    }

    [Fact]
    public void Items_run_one_after_another_as_each_continuation_arrives()
    {
        var stage = new Stage { RethrowCallbackErrors = true };
        var timer = new SceneObject(stage, "Timer").AddComponent<Timer>();
        var journal = new List<string>();
        AsyncExt.ForEachAsync(["a", "b", "c"], (item, next) =>
        {
            journal.Add($"start {item} at {stage.Clock.FrameCount}");
            // Each item continues half a second later, which is 30 frames at 60 a second, hence
            // the starts at 0, 30 and 60 and the end at 90.
            timer.StartRoutine(After(0.5f, next));
        }, () => journal.Add($"done at {stage.Clock.FrameCount}"));

        // The first item starts inside the ForEachAsync call, before any frame has run.
        Assert.Equal(["start a at 0"], journal);
        new HeadlessHost(stage).RunFor(2);
        Assert.Equal(["start a at 0", "start b at 30", "start c at 60", "done at 90"], journal);
        timer.Object.Destroy();
        stage.Frame(1f / 60);
    }

    [Fact]
    public void Synchronous_continuations_walk_the_whole_sequence_in_order()
    {
        var seen = new List<int>();
        // A counter and not a flag, so a second call of the final callback would be noticed.
        int done = 0;
        AsyncExt.ForEachAsync(Enumerable.Range(1, 5), (i, next) => { seen.Add(i); next(); }, () => done++);
        Assert.Equal([1, 2, 3, 4, 5], seen);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_block_that_never_continues_holds_the_loop()
    {
        bool done = false;
        var seen = new List<int>();
        AsyncExt.ForEachAsync([1, 2], (i, _) => seen.Add(i), () => done = true);
        Assert.Equal([1], seen);
        Assert.False(done);
    }

    /// <summary>
    /// Timer routine that waits the given time and then calls the continuation, standing for work
    /// that ends in a later frame.
    /// </summary>
    private static IEnumerator<Wait> After(float seconds, Action then)
    {
        yield return Wait.Seconds(seconds);
        then();
    }
}
