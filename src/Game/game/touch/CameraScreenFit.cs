using Crusher.Engine.Core;
using Crusher.Engine.Rendering;

namespace Crusher.Game.Simulation;

/// <summary>The camera's screen fit (the UI has its own <c>ScreenFit</c>): fits the camera so that exactly <see cref="width"/> world units span the screen horizontally.</summary>
public sealed class CameraScreenFit : SceneComponent
{
    public float width = 12f;

    private int _fittedWidth;
    private int _fittedHeight;

    protected override void OnStart() => Fit();

    // The window may change shape; the fit follows it.
    protected override void OnLate()
    {
        var rs = Stage.GetSystem<RenderSystem>();
        if (rs.ScreenWidth != _fittedWidth || rs.ScreenHeight != _fittedHeight) Fit();
    }

    public void Fit()
    {
        var rs = Stage.GetSystem<RenderSystem>();
        _fittedWidth = rs.ScreenWidth;
        _fittedHeight = rs.ScreenHeight;
        Object.GetComponent<OrthoCamera>()!.HalfHeight = width / (2f * rs.ScreenWidth / rs.ScreenHeight);
    }
}
