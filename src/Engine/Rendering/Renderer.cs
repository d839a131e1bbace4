using Crusher.Engine.Core;
using Crusher.Engine.Tweening;

namespace Crusher.Engine.Rendering;

/// <summary>
/// Something drawn in the world through the camera. Drawn by <see cref="SortingLayer"/>, then
/// <see cref="OrderInLayer"/>, then the order in which renderers were enabled.
/// </summary>
public abstract class Renderer : SceneComponent, IAlphaTarget
{
    internal int SystemIndex = -1;
    internal long Sequence;

    public int SortingLayer { get; set; }
    public int OrderInLayer { get; set; }

    /// <summary>Fill colour (shapes), tint (sprites, text).</summary>
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Opacity multiplying every colour of the renderer (fill, outline, tint).</summary>
    public float Alpha { get; set; } = 1f;

    public SceneObject Owner => Object;

    protected sealed override void OnEnable() => Stage.GetSystem<RenderSystem>().Add(this);
    protected sealed override void OnDisable() => Stage.GetSystem<RenderSystem>().Remove(this);

    /// <summary>Draws with the window's drawing calls; only called while a window is open.</summary>
    protected internal abstract void Draw(in DrawContext context);
}
