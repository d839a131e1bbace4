/*
 * Checks repeated tweens: how many passes are played, where the value ends, how a pass turns round
 * and where the delay falls. TweenFixture drives time by hand at 60 frames a second, so values can
 * be worked out from elapsed time. Box is the float that a tween reads its start from and writes
 * to.
 */
using Crusher.Engine.Tweening;
using static Crusher.Engine.Tests.Tweening.TweenFixture;

namespace Crusher.Engine.Tests.Tweening;

public class LoopTests
{
    [Theory]
    [InlineData(1, LoopStyle.Restart, 1f)]
    [InlineData(3, LoopStyle.Restart, 1f)]
    [InlineData(1, LoopStyle.BackAndForth, 1f)]
    [InlineData(2, LoopStyle.BackAndForth, 0f)]
    [InlineData(3, LoopStyle.BackAndForth, 1f)]
    public void Loops_play_the_given_number_of_times_and_complete_once(int loops, LoopStyle style, float end)
    {
        var f = new TweenFixture();
        var box = new Box();
        int done = 0;
        var tween = Tween.Float(box.Get, box.Set, 1f, 0.5f).WithEase(Ease.Linear).WithLoops(loops, style).WhenComplete(() => done++);

        // A pass of 0.5 s takes 30 frames, so this stops one frame before the last pass ends.
        f.Frames(30 * loops - 1);
        Assert.Equal(0, done);
        Assert.True(tween.IsRunning);
        // One frame finishes the tween; the other 30 show that it neither completes again nor
        // moves off its end value.
        f.Frames(31);
        Assert.Equal((end, 1), (box.Value, done));
    }

    [Fact]
    public void Restart_loops_jump_back_to_the_start_and_back_and_forth_loops_turn_round()
    {
        var f = new TweenFixture();
        var restart = new Box();
        var turning = new Box();
        Tween.Float(restart.Get, restart.Set, 1f, 1f).WithEase(Ease.Linear).WithLoops(3);
        Tween.Float(turning.Get, turning.Set, 1f, 1f).WithEase(Ease.Linear).WithLoops(3, LoopStyle.BackAndForth);
        // A quarter into the second pass: the restarting tween is at 0.25 again, the turning one
        // at 1 - 0.25 = 0.75.
        f.Seconds(1.25f);
        Near(0.25f, restart.Value);
        Near(0.75f, turning.Value);
    }

    [Fact]
    public void A_back_and_forth_loop_plays_its_ease_in_reverse()
    {
        var f = new TweenFixture();
        var box = new Box();
        Tween.Float(box.Get, box.Set, 1f, 1f).WithEase(Ease.InQuad).WithLoops(2, LoopStyle.BackAndForth);
        // The expected value is 0.75 squared, 0.5625. Easing the way back from its own start would
        // give 1 - 0.0625 = 0.9375.
        f.Seconds(1.25f);
        // A quarter of the way back is where the forward run was at three quarters.
        Near(0.5625f, box.Value);
    }

    [Fact]
    public void An_endless_back_and_forth_tween_keeps_swinging_around_its_range()
    {
        var f = new TweenFixture();
        f.Target.LocalRotation = 27f;
        var tween = f.Target.RotateLocalTo(33f, 0.1f).WithEase(Ease.Linear).WithLoops(-1, LoopStyle.BackAndForth);
        float low = float.MaxValue, high = float.MinValue;
        // A pass lasts 6 frames, so these 600 frames sample both turning points many times.
        for (int i = 0; i < 600; i++)
        {
            f.Frames(1);
            low = MathF.Min(low, f.Target.LocalRotation);
            high = MathF.Max(high, f.Target.LocalRotation);
        }
        Assert.True(tween.IsRunning);
        Near(27f, low, 1e-3f);
        Near(33f, high, 1e-3f);
        // 10 s is 100 loops: back at the start, about to turn round.
        Near(27f, f.Target.LocalRotation, 1e-2f);
    }

    [Fact]
    public void The_delay_comes_once_before_the_first_loop()
    {
        var f = new TweenFixture();
        var box = new Box();
        Tween.Float(box.Get, box.Set, 1f, 0.5f).WithEase(Ease.Linear).WithLoops(2).WithDelay(0.5f);
        // 0.5 s of delay, a full pass of 0.5 s, then half of the second. With a delay before each
        // pass it would still be waiting.
        f.Seconds(1.25f);
        Near(0.5f, box.Value);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void A_loop_count_of_0_or_below_minus_1_is_refused(int count)
    {
        var f = new TweenFixture();
        var tween = f.Target.MoveXTo(1f, 1f);
        // The call itself throws, before any frame runs. Minus 1 is accepted as endless.
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.WithLoops(count));
    }
}
