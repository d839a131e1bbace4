using Crusher.Engine.Core;

namespace Crusher.Engine.Tweening;

/// <summary>Fluent settings of a tween; each returns the tween itself, keeping its type.</summary>
public static class TweenOptions
{
    public static T WithEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.ChangeEase(ease);
        return tween;
    }

    /// <summary>Waits this long before capturing the start and playing. Only before the tween starts and before it joins a sequence.</summary>
    public static T WithDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.ChangeDelay(seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="count"/> times (-1: forever). The delay comes once, before the first loop.</summary>
    public static T WithLoops<T>(this T tween, int count, LoopStyle style = LoopStyle.Restart) where T : Tween
    {
        tween.ChangeLoops(count, style);
        return tween;
    }

    /// <summary>Runs on unscaled time, so it keeps playing at a time scale of 0.</summary>
    public static T InRealTime<T>(this T tween, bool realTime = true) where T : Tween
    {
        tween.ChangeRealTime(realTime);
        return tween;
    }

    /// <summary>Ends the tween, silently, when <paramref name="owner"/> is destroyed (instead of its current owner).</summary>
    public static T BoundTo<T>(this T tween, SceneObject owner) where T : Tween
    {
        tween.ChangeOwner(owner);
        return tween;
    }

    /// <summary>Adds a callback run once the end value has been applied (after the last loop).</summary>
    public static T WhenComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.AddCompletion(callback);
        return tween;
    }
}
