using System.Globalization;
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering;
using Crusher.Engine.UI;
using Crusher.Framework.Core;

namespace Crusher.Framework.UI.Fit;

/// <summary>
/// Keeps the layout of the reference resolution on any window: sizes the central game area between the
/// tallest and the widest supported shape, shows band panels in what is left, and places the safe-area
/// panel. Put it on the root canvas; <see cref="GameArea"/> is a centred child of the canvas, and
/// <see cref="SafeArea"/> a centred child of the game area. It sets the canvas to match the screen's width
/// when the screen is relatively taller and its height otherwise, so that a canvas unit is s pixels⁻¹.
/// </summary>
public sealed class ScreenFit : Singleton<ScreenFit>
{
    public Canvas? Canvas;
    public Vector2 Tall = new(1125f, 2436f);
    public Vector2 Wide = new(3f, 4f);
    public bool BottomMargin = true;
    public UIRect? GameArea;
    public UIRect? SafeArea;
    public UIRect? LeftEdge;
    public UIRect? RightEdge;
    public UIRect? TopEdge;
    public UIRect? BottomEdge;
    public Vector2 lastSize;

    /// <summary>The device's safe area in pixels for a screen size; the desktop has none, so the whole window.</summary>
    public Func<Vector2, RectF> DeviceSafeArea { get; set; } = static screen => new RectF(Vector2.Zero, screen);

    /// <summary>The last layout pass (zero until one ran).</summary>
    public FitLayout Fit { get; private set; }

    protected override void OnEnable() => Layout();

    protected override void OnFrame() => Layout();

    /// <summary>Lays the areas out for the current screen size unless it has not changed.</summary>
    public void Layout()
    {
        if (Canvas is null || GameArea is null || LeftEdge is null || RightEdge is null || TopEdge is null || BottomEdge is null) return;
        if (Tall.Y / Tall.X < Wide.Y / Wide.X)
        {
            Log.Error("ScreenFit: Tall rate < Wide rate!");
            return;
        }
        var rs = Stage.GetSystem<RenderSystem>();
        var screen = new Vector2(rs.ScreenWidth, rs.ScreenHeight);
        if (screen == lastSize) return;
        lastSize = screen;
        Log.Info($"ScreenFit: {rs.ScreenWidth} x {rs.ScreenHeight}");

        var reference = Canvas.ReferenceResolution;
        LeftEdge.Object.SetActive(false);
        RightEdge.Object.SetActive(false);
        TopEdge.Object.SetActive(false);
        BottomEdge.Object.SetActive(false);

        var fit = FitLayout.Compute(screen, reference, Tall, Wide);
        Fit = fit;
        bool taller = screen.Y / screen.X > reference.Y / reference.X;
        Canvas.MatchWidthOrHeight = taller ? 0f : 1f;
        if (fit.TopBottomBand > 0f)
        {
            TopEdge.SetSizeWithCurrentAnchors(1, fit.TopBottomBand);
            BottomEdge.SetSizeWithCurrentAnchors(1, fit.TopBottomBand);
            TopEdge.Object.SetActive(true);
            BottomEdge.Object.SetActive(true);
            var band = new Vector2(screen.X * fit.Scale, fit.TopBottomBand);
            TopEdge.Object.GetComponentInChildren<HallBand>()?.Paint(band);
            BottomEdge.Object.GetComponentInChildren<HallBand>()?.Paint(band);
        }
        if (fit.SideBand > 0f)
        {
            LeftEdge.SetSizeWithCurrentAnchors(0, fit.SideBand);
            RightEdge.SetSizeWithCurrentAnchors(0, fit.SideBand);
            LeftEdge.Object.SetActive(true);
            RightEdge.Object.SetActive(true);
            var band = new Vector2(fit.SideBand, screen.Y * fit.Scale);
            LeftEdge.Object.GetComponentInChildren<HallBand>()?.Paint(band);
            RightEdge.Object.GetComponentInChildren<HallBand>()?.Paint(band);
        }
        GameArea.SetSize(fit.Area);

        if (SafeArea is null) return;
        var device = DeviceSafeArea(screen);
        Log.Info("SafeArea: " + Describe(device));
        var safe = SafeFit.Compute(device, screen, fit.Scale, fit.Area, reference, BottomMargin);
        SafeArea.AnchoredPosition = safe.Center;
        SafeArea.Object.LocalScale = new Vector2(safe.Scale);
        SafeArea.SetSize(safe.Size);
    }

    private static string Describe(RectF r) => string.Format(CultureInfo.InvariantCulture,
        "(x:{0:0.00}, y:{1:0.00}, width:{2:0.00}, height:{3:0.00})", r.Min.X, r.Min.Y, r.Size.X, r.Size.Y);
}
