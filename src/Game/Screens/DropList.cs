using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Tweening;
using Crusher.Engine.UI;

namespace Crusher.Game.Screens;

/// <summary>A list panel that slides in from the right edge and back out; its two buttons open and close it.</summary>
public sealed class DropList : SceneComponent
{
    /// <summary>
    /// Where the panel rests, relative to its anchor, when open and when closed: past the right edge of the widest
    /// game area (1440 units), so that no strip of it shows on a landscape window.
    /// </summary>
    public static readonly Vector2 OpenPosition = new(0f, 0f);
    public static readonly Vector2 ClosedPosition = new(1300f, 0f);

    public const float SlideSeconds = 0.5f;

    public Button pullButton = null!;
    public Button pushButton = null!;
    public UIRect scrollView = null!;

    private bool _isPush;
    private Tween? _slide;

    public bool IsPush
    {
        get => _isPush;
        set
        {
            pullButton.Object.SetActive(value);
            pushButton.Object.SetActive(!value);
            if (value != _isPush)
            {
                _slide?.Stop();
                var target = value ? OpenPosition : ClosedPosition;
                _slide = Tween.Vector(() => scrollView.AnchoredPosition, p => scrollView.AnchoredPosition = p, target, SlideSeconds, scrollView.Object)
                    .WithEase(Ease.OutCubic);
            }
            _isPush = value;
        }
    }

    public bool IsSliding => _slide is { IsRunning: true };

    protected override void OnCreate() => scrollView.AnchoredPosition = ClosedPosition;

    protected override void OnStart() => IsPush = false;

    public void OnPushClick() => IsPush = true;

    public void OnPullClick() => IsPush = false;
}
