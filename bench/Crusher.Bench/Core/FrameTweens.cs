/*
 * Gives each of count new objects one endlessly looping tween, so the number of running tweens
 * stays constant however many frames follow.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Tweening;

namespace Crusher.Bench.Core;

/// <summary>Endless back-and-forth tweens for the frame benchmark.</summary>
internal static class FrameTweens
{
    public static void Start(Stage stage, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var target = new SceneObject(stage, $"tween {i}");
            // With 200 objects, 100 move and 100 rotate.
            if (i % 2 == 0) target.MoveTo(new Vector2(i, 1), 0.5f).WithLoops(-1, LoopStyle.BackAndForth);
            else target.RotateTo(170f, 0.7f).WithEase(Ease.InOutSine).WithLoops(-1, LoopStyle.Restart);
        }
    }
}
