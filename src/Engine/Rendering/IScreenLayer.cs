namespace Crusher.Engine.Rendering;

/// <summary>Something drawn in window pixels over the world, such as the UI canvases.</summary>
public interface IScreenLayer
{
    /// <summary>Layers draw in ascending order.</summary>
    int LayerOrder { get; }

    void DrawLayer(int width, int height);
}
