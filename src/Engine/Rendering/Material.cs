using System.Numerics;

namespace Crusher.Engine.Rendering;

/// <summary>
/// How a sprite's texture is laid over its quad; shared by every renderer using it, so moving the offset of
/// one belt material scrolls all belts. Offset and scale are in texture repeats; the texture should repeat.
/// </summary>
public sealed class Material
{
    public Vector2 TextureOffset { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;
}
