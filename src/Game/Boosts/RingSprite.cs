using Crusher.Engine.Rendering;

namespace Crusher.Game.Boosts;

/// <summary>A white ring with soft edges; drawn with a radial fill it becomes a round progress ring or a gauge arc.</summary>
public static class RingSprite
{
    public static Sprite Build(float inner, int size = 128)
    {
        var px = new byte[size * size * 4];
        float r = size * 0.5f;
        float innerR = r * inner;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float dx = x + 0.5f - r, dy = y + 0.5f - r;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float a = Math.Clamp(r - 0.5f - d, 0f, 1f) * Math.Clamp(d - innerR + 0.5f, 0f, 1f);
            int i = (y * size + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = (byte)(a * 255f);
        }
        var texture = Texture.FromPixels(size, size, px, "ring");
        texture.Smooth = true;
        return new Sprite(texture, "ring");
    }
}
