/*
 * Guards the rule that playing and restarting tweens creates no garbage. Both tests first run
 * their tweens for a while, so that one-time allocations are over, then compare the bytes
 * allocated on the current thread. Each also checks that the tweens were really at work, since
 * idle ones would pass with 0 bytes too.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Tweening;

namespace Crusher.Engine.Tests.Tweening;

public class TweenAllocationTests
{
    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        var f = new TweenFixture();
        var box = new Box();
        var alpha = new FakeAlpha(f.Target);
        // Gives 25 tweens of each of eight kinds. Even kinds restart and odd kinds go back and
        // forth.
        for (int i = 0; i < 200; i++)
        {
            var o = new SceneObject($"o{i}", f.Target);
            var loop = i % 2 == 0 ? LoopStyle.Restart : LoopStyle.BackAndForth;
            Tween tween = (i % 8) switch
            {
                0 => o.MoveTo(new Vector2(i, 1), 0.3f),
                1 => o.MoveLocalYTo(2, 0.4f).WithEase(Ease.OutBounce),
                2 => o.JumpTo(Vector2.One, 1f, 2, 0.5f),
                3 => o.Punch(new Vector2(0.3f, 0), 0.4f, 1),
                4 => o.RotateTo(170f, 0.2f).WithEase(Ease.InOutElastic),
                5 => alpha.FadeTo(0f, 1f).InRealTime(),
                6 => Tween.Float(box.Get, box.Set, 5f, 0.7f, o),
                _ => new TweenSequence(o)
                    .Then(o.ScaleTo(2f, 0.2f))
                    .With(o.MoveXTo(3, 0.1f))
                    .ThenCall(() => box.Writes++)
                    .ThenWait(0.1f),
            };
            // Endless loops keep all 200 in the runner during the measured frames.
            tween.WithLoops(-1, loop);
        }
        // Two seconds cover the longest cycle, the 1 s fade going there and back.
        f.Frames(120);

        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Frames(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(200, f.Runner.Count);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Restarting_warm_tweens_allocates_nothing()
    {
        var f = new TweenFixture();
        var box = new Box();
        int done = 0;
        Tween[] tweens =
        [
            f.Target.Punch(new Vector2(0.3f, 0), 0.1f, 1).WithDelay(0.05f),
            f.Target.MoveXTo(2f, 0.3f).WhenComplete(() => done++),
            Tween.Float(box.Get, box.Set, 5f, 0.05f, f.Target).WithLoops(2, LoopStyle.BackAndForth),
            new TweenSequence(f.Target).Then(f.Target.ScaleTo(2f, 0.05f)).ThenCall(() => done++).ThenWait(0.05f),
        ];
        // Some have ended and left the runner by each restart, some are still playing.
        void Play(int rounds)
        {
            for (int i = 0; i < rounds; i++)
            {
                for (int k = 0; k < tweens.Length; k++)
                {
                    // Every third round stops first, so Restart meets stopped tweens as well as
                    // ended and playing ones.
                    if (i % 3 == 0) tweens[k].Stop();
                    tweens[k].Restart();
                }
                // Seven frames outlast the sequence and the looping float, six frames each, but
                // not the 18-frame move.
                f.Frames(7);
            }
        }
        Play(10);

        long allocated = Allocations.OnThisThread(() => Play(1000));

        Assert.Equal(0, allocated);
        // The sequence's callback runs once in each of the 1010 rounds, which takes the count past
        // 1000.
        Assert.True(done > 1000, $"only {done} completions");
    }
}
