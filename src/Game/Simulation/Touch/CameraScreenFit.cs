using Crusher.Engine.Core;
using Crusher.Engine.Rendering;
using Crusher.Framework.UI.Fit;

namespace Crusher.Game.Simulation.Touch;

/// <summary>
/// The camera's screen fit (the UI has its own <c>ScreenFit</c>): <see cref="width"/> world units span the game
/// area horizontally on every window shape, and the drag limits follow the view's height and the UI bars.
/// </summary>
public sealed class CameraScreenFit : SceneComponent
{
    public float width = 12f;

    /// <summary>Widest width-to-height of the game area (the UI's widest shape); a wider window shows more beside the machine, not less of it above and below.</summary>
    public float widest = 0.75f;

    /// <summary>Canvas units at the reference size that the UI's top and bottom bars cover.</summary>
    public float topBar;
    public float bottomBar;

    public TouchController? touch;

    private int _fittedWidth;
    private int _fittedHeight;
    private float _fittedScale = -1f;

    protected override void OnStart() => Fit();

    // The window may change shape, and the UI's fit after it; the camera follows both.
    protected override void OnLate()
    {
        var rs = Stage.GetSystem<RenderSystem>();
        if (rs.ScreenWidth != _fittedWidth || rs.ScreenHeight != _fittedHeight || UIScale() != _fittedScale) Fit();
    }

    public void Fit()
    {
        var rs = Stage.GetSystem<RenderSystem>();
        _fittedWidth = rs.ScreenWidth;
        _fittedHeight = rs.ScreenHeight;
        _fittedScale = UIScale();
        var view = CameraView.Fit(width, widest, rs.ScreenWidth, rs.ScreenHeight);
        Object.GetComponent<OrthoCamera>()!.HalfHeight = view;
        touch?.FitLimits(view, Cover(topBar, rs.ScreenHeight), Cover(bottomBar, rs.ScreenHeight));
    }

    private static float UIScale() => ScreenFit.Ins.Fit.Scale;

    // The share of the screen's height a bar covers, with the band the UI leaves on a very tall screen.
    private static float Cover(float units, int screenHeight)
    {
        if (ScreenFit.Ins.Fit is { Scale: > 0f } fit) return (fit.TopBottomBand + units) / fit.Scale / screenHeight;
        return units / CameraView.ReferenceHeight;
    }
}
