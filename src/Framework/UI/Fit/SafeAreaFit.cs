using Crusher.Engine.Core;
using Crusher.Engine.Rendering;
using Crusher.Engine.UI;

namespace Crusher.Framework.UI.Fit;

/// <summary>At start, stretches its panel over its parent when the screen is exactly one of the listed sizes (pixels).</summary>
public sealed class SafeAreaFit : SceneComponent
{
    public List<(int Width, int Height)> fitScreens = [];

    protected override void OnStart()
    {
        var rs = Stage.GetSystem<RenderSystem>();
        foreach (var (w, h) in fitScreens)
        {
            if (rs.ScreenWidth != w || rs.ScreenHeight != h) continue;
            (GetComponent<UIRect>() ?? Object.AddComponent<UIRect>()).Stretch();
            return;
        }
    }
}
