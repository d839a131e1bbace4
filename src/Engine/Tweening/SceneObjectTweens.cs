using System.Numerics;
using Crusher.Engine.Core;

namespace Crusher.Engine.Tweening;

/// <summary>Tweens of an object's transform and of alpha targets. Each starts playing at once and dies with its object.</summary>
public static class SceneObjectTweens
{
    /// <summary>Moves the world position in a straight line.</summary>
    public static Tween MoveTo(this SceneObject target, Vector2 to, float duration) => Move(target, to, duration, false, MoveAxes.Both);

    public static Tween MoveLocalTo(this SceneObject target, Vector2 to, float duration) => Move(target, to, duration, true, MoveAxes.Both);

    /// <summary>Moves only the world x; the y stays free for others to change.</summary>
    public static Tween MoveXTo(this SceneObject target, float x, float duration) => Move(target, new Vector2(x, 0f), duration, false, MoveAxes.X);

    /// <summary>Moves only the world y; the x stays free for others to change.</summary>
    public static Tween MoveYTo(this SceneObject target, float y, float duration) => Move(target, new Vector2(0f, y), duration, false, MoveAxes.Y);

    public static Tween MoveLocalXTo(this SceneObject target, float x, float duration) => Move(target, new Vector2(x, 0f), duration, true, MoveAxes.X);

    public static Tween MoveLocalYTo(this SceneObject target, float y, float duration) => Move(target, new Vector2(0f, y), duration, true, MoveAxes.Y);

    /// <summary>Moves the world position to <paramref name="to"/> in <paramref name="jumps"/> hops rising <paramref name="height"/> above the straight path.</summary>
    public static Tween JumpTo(this SceneObject target, Vector2 to, float height, int jumps, float duration) => Jump(target, to, height, jumps, duration, false);

    public static Tween JumpLocalTo(this SceneObject target, Vector2 to, float height, int jumps, float duration) => Jump(target, to, height, jumps, duration, true);

    /// <summary>
    /// Shakes the local position: out to <paramref name="punch"/> at once, then <paramref name="vibrations"/>
    /// decaying swings back and forth, ending where it started. Elasticity (0 to 1) scales the swings back past the rest.
    /// </summary>
    public static Tween Punch(this SceneObject target, Vector2 punch, float duration, int vibrations = 6, float elasticity = 1f) =>
        PunchCore(target, punch, duration, vibrations, elasticity, scale: false);

    /// <summary>Like <see cref="Punch"/>, on the local scale: the punch is added to the scale it had at the start.</summary>
    public static Tween PunchScale(this SceneObject target, Vector2 punch, float duration, int vibrations = 6, float elasticity = 1f) =>
        PunchCore(target, punch, duration, vibrations, elasticity, scale: true);

    /// <summary>Turns the world rotation to an angle in degrees, the shortest way unless told otherwise.</summary>
    public static Tween RotateTo(this SceneObject target, float degrees, float duration, RotationPath path = RotationPath.Shortest) =>
        Rotate(target, degrees, duration, path, local: false);

    public static Tween RotateLocalTo(this SceneObject target, float degrees, float duration, RotationPath path = RotationPath.Shortest) =>
        Rotate(target, degrees, duration, path, local: true);

    /// <summary>Scales the local scale to <paramref name="to"/>.</summary>
    public static Tween ScaleTo(this SceneObject target, Vector2 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return new ScaleTween(target, to, Tween.CheckDuration(duration));
    }

    /// <summary>Scales the local scale to <paramref name="to"/> on both axes.</summary>
    public static Tween ScaleTo(this SceneObject target, float to, float duration) => ScaleTo(target, new Vector2(to), duration);

    /// <summary>Fades the target's alpha; the fade dies with the target's owner object.</summary>
    public static Tween FadeTo(this IAlphaTarget target, float alpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return new FadeTween(target, alpha, Tween.CheckDuration(duration));
    }

    private static Tween Move(SceneObject target, Vector2 to, float duration, bool local, MoveAxes axes)
    {
        ArgumentNullException.ThrowIfNull(target);
        return new MoveTween(target, to, Tween.CheckDuration(duration), local, axes);
    }

    private static Tween Jump(SceneObject target, Vector2 to, float height, int jumps, float duration, bool local)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (jumps < 1) throw new ArgumentOutOfRangeException(nameof(jumps), jumps, "a jump needs at least one hop");
        return new JumpTween(target, to, height, jumps, Tween.CheckDuration(duration), local);
    }

    private static Tween PunchCore(SceneObject target, Vector2 punch, float duration, int vibrations, float elasticity, bool scale)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (vibrations < 0) throw new ArgumentOutOfRangeException(nameof(vibrations), vibrations, "vibrations must be 0 or more");
        if (!(elasticity >= 0f && elasticity <= 1f)) throw new ArgumentOutOfRangeException(nameof(elasticity), elasticity, "elasticity must be between 0 and 1");
        return new PunchTween(target, punch, Tween.CheckDuration(duration), vibrations, elasticity, scale);
    }

    private static Tween Rotate(SceneObject target, float degrees, float duration, RotationPath path, bool local)
    {
        ArgumentNullException.ThrowIfNull(target);
        return new RotateTween(target, degrees, Tween.CheckDuration(duration), path, local);
    }
}
