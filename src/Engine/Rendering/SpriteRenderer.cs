using System.Numerics;

namespace Crusher.Engine.Rendering;

/// <summary>
/// Draws a sprite on its object: at the sprite's own world size around its pivot, or stretched to
/// <see cref="Size"/>. With a <see cref="Material"/>, the texture coordinates are scaled and offset
/// (whole-texture sprites only, since an atlas cell cannot repeat).
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    /// <summary>World size of the drawn quad; null uses the sprite's size.</summary>
    public Vector2? Size { get; set; }

    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public Material? Material { get; set; }

    protected internal override void Draw(in DrawContext context)
    {
        var sprite = Sprite;
        if (sprite is null) return;
        uint id = sprite.Texture.Id;
        if (id == 0) return;
        var size = Size ?? sprite.WorldSize;
        var min = -sprite.Pivot * size;
        var local = ShapeDrawing.LocalBuffer(4);
        local[0] = min;
        local[1] = new Vector2(min.X + size.X, min.Y);
        local[2] = min + size;
        local[3] = new Vector2(min.X, min.Y + size.Y);

        var uvMin = sprite.UvMin;
        var uvMax = sprite.UvMax;
        if (FlipX) (uvMin.X, uvMax.X) = (uvMax.X, uvMin.X);
        if (FlipY) (uvMin.Y, uvMax.Y) = (uvMax.Y, uvMin.Y);
        var uv = ShapeDrawing.UvBuffer(4);
        uv[0] = uvMin;
        uv[1] = new Vector2(uvMax.X, uvMin.Y);
        uv[2] = uvMax;
        uv[3] = new Vector2(uvMin.X, uvMax.Y);
        if (Material is { } m)
        {
            // Texture v runs down the picture; a positive y offset moves the picture up.
            for (int i = 0; i < 4; i++) uv[i] = new Vector2(uv[i].X * m.TextureScale.X + m.TextureOffset.X, uv[i].Y * m.TextureScale.Y - m.TextureOffset.Y);
        }
        ShapeDrawing.TextureLocal(4, Object.WorldMatrix * context.WorldToWindow, id, Color, Alpha);
    }
}
