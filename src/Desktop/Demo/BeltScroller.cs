using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering;

namespace Crusher.Desktop.Demo;

/// <summary>Moves a belt material's texture so the belt surface appears to run.</summary>
public sealed class BeltScroller : SceneComponent
{
    public Material? Material { get; set; }

    /// <summary>Texture repeats per second along x.</summary>
    public float Speed { get; set; } = 0.8f;

    protected override void OnFrame()
    {
        if (Material is null) return;
        float x = Material.TextureOffset.X - Speed * Clock.Delta;
        Material.TextureOffset = new Vector2(x - MathF.Floor(x), Material.TextureOffset.Y);
    }
}
