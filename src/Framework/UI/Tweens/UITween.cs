using Crusher.Engine.Core;
using Crusher.Engine.Tweening;
using Crusher.Framework.UI.Theme;

namespace Crusher.Framework.UI.Tweens;

/// <summary>
/// An animation kept on a UI object, played on demand (by <see cref="TweenOnUIShow"/> when its layer opens):
/// reset puts the object at the start, play runs it to the end on unscaled time.
/// </summary>
public abstract class UITween : SceneComponent
{
    public float duration = Palette.SlideSeconds;
    public float delay;
    public Ease ease = Ease.OutCubic;

    private Tween? _running;

    public bool IsPlaying => _running is { IsRunning: true };

    public void ResetToStart()
    {
        _running?.Stop();
        _running = null;
        ShowStart();
    }

    public void PlayForward()
    {
        _running?.Stop();
        var tween = CreateForward().WithEase(ease).InRealTime();
        if (delay > 0f) tween.WithDelay(delay);
        _running = tween;
    }

    /// <summary>Puts the animated value at its start.</summary>
    protected abstract void ShowStart();

    /// <summary>A tween from the current value to the end value.</summary>
    protected abstract Tween CreateForward();

    protected override void OnDisable()
    {
        // A layer hidden mid-slide must not stay half way: show it finished.
        if (_running is { IsRunning: true } t) t.Stop(complete: true);
        _running = null;
    }
}
