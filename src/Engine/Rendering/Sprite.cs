using System.Numerics;

namespace Crusher.Engine.Rendering;

/// <summary>A rectangle of a texture (all of it, or one named cell of an atlas) with a pivot and a pixel density.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, string name, RectPixels? rect = null, Vector2? pivot = null, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!(pixelsPerUnit > 0f)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "must be positive");
        var r = rect ?? new RectPixels(0, 0, texture.Width, texture.Height);
        if (r.X < 0 || r.Y < 0 || r.Width <= 0 || r.Height <= 0 || r.X + r.Width > texture.Width || r.Y + r.Height > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"sprite \"{name}\" lies outside its {texture.Width} x {texture.Height} texture");
        Texture = texture;
        Name = name;
        Rect = r;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
    }

    public Texture Texture { get; }
    public string Name { get; }

    /// <summary>Pixels of the texture, origin top-left.</summary>
    public RectPixels Rect { get; }

    /// <summary>0..1 across the sprite, origin bottom-left.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Width and height in pixels (the native size of an image showing it).</summary>
    public Vector2 PixelSize => new(Rect.Width, Rect.Height);

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => PixelSize / PixelsPerUnit;

    /// <summary>Texture coordinates of the sprite's bottom-left and top-right corners.</summary>
    public Vector2 UvMin => new(Rect.X / (float)Texture.Width, (Rect.Y + Rect.Height) / (float)Texture.Height);
    public Vector2 UvMax => new((Rect.X + Rect.Width) / (float)Texture.Width, Rect.Y / (float)Texture.Height);

    public override string ToString() => Name;
}
