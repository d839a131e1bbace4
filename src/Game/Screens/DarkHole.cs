using System.Numerics;
using Crusher.Engine.Rendering;
using Crusher.Engine.Tweening;
using Crusher.Engine.UI;
using Crusher.Framework.Core;

namespace Crusher.Game.Screens;

/// <summary>
/// The dark full-screen veil of the tutorial with one rounded hole over the control the player should tap,
/// and a pulsing rim around the hole. Shown and hidden by activating its object.
/// </summary>
public sealed class DarkHole : Singleton<DarkHole>
{
    public const float HoleRadius = 40f;
    public const float RimWidth = 8f;

    public UIVeil veil = null!;
    public UIImage rim = null!;
    public OpacityGroup rimGroup = null!;

    /// <summary>The camera that turns world positions into screen points.</summary>
    public OrthoCamera? worldCamera;

    public static DarkHole? ins => Ins;

    private Tween? _glow;

    /// <summary>The hole's centre and size in canvas units, as last placed.</summary>
    public Vector2 HoleCentre { get; private set; }
    public Vector2 HoleSize { get; private set; }

    // The rim breathes in real time: it keeps moving while the world is frozen.
    protected override void OnEnable()
    {
        rimGroup.Alpha = 1f;
        _glow = rimGroup.FadeTo(0.35f, 0.6f).WithEase(Ease.InOutSine).WithLoops(-1, LoopStyle.BackAndForth).InRealTime();
    }

    protected override void OnDisable()
    {
        _glow?.Stop();
        _glow = null;
    }

    /// <summary>Places a hole of <paramref name="wh"/> (screen pixels at the reference size) centred on a world position.</summary>
    public void SetByWorld(Vector2 worldPos, Vector2 wh)
    {
        if (worldCamera is null) return;
        SetByCanvas(ScreenToCanvas(worldCamera.WorldToScreen(worldPos)), wh);
    }

    /// <summary>Places the hole centred on a point of the canvas (a UI element's position).</summary>
    public void SetByCanvas(Vector2 canvasPos, Vector2 wh)
    {
        HoleCentre = canvasPos;
        HoleSize = wh;
        var local = canvasPos - veil.Object.Position;
        veil.Hole = new RectF(local - wh * 0.5f, wh);
        veil.HoleRadius = HoleRadius;
        rim.Object.Position = canvasPos;
        rim.Rect.SetSize(wh + new Vector2(2f * RimWidth));
    }

    /// <summary>A pointer position in pixels to canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var canvas = Object.GetComponentInParent<Canvas>();
        return canvas is null ? screen : canvas.ScreenToCanvas(screen);
    }
}
