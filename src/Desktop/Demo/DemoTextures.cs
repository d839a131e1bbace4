/*
 * Fills RGBA byte arrays pixel by pixel through Set and passes them to Make, which turns them into
 * repeating textures.
 */
using Crusher.Engine.Rendering;

namespace Crusher.Desktop.Demo;

/// <summary>Pictures the demo draws with its own code: a belt surface and hazard stripes.</summary>
public static class DemoTextures
{
    /// <summary>Dark rubber with lighter cleats, repeating along x.</summary>
    public static Texture Belt()
    {
        const int w = 64, h = 16;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            // Cleats fill columns 0 to 5 and 32 to 37; the width of 64 is a multiple of 32, so the
            // pattern joins at the wrap.
            bool cleat = x % 32 < 6;
            bool edge = y < 2 || y >= h - 2;
            byte v = edge ? (byte)0x2B : cleat ? (byte)0x6B : (byte)0x3C;
            Set(px, w, x, y, v, (byte)(v + 4), (byte)(v + 8));
        }
        return Make(px, w, h, "belt");
    }

    /// <summary>Yellow and black diagonal stripes.</summary>
    public static Texture Hazard()
    {
        const int w = 64, h = 32;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            // Both sides are multiples of 32, so the diagonals meet across the edges when the
            // texture repeats.
            bool yellow = (x + y) % 32 < 16;
            if (yellow) Set(px, w, x, y, 0xF1, 0xC4, 0x0F);
            else Set(px, w, x, y, 0x1C, 0x1C, 0x1C);
        }
        return Make(px, w, h, "hazard");
    }

    private static Texture Make(byte[] px, int w, int h, string name)
    {
        var texture = Texture.FromPixels(w, h, px, name);
        texture.Repeat = true;
        return texture;
    }

    private static void Set(byte[] px, int w, int x, int y, byte r, byte g, byte b)
    {
        // Rows follow one another, four bytes a pixel: x 3, y 1 and width 64 give (64 + 3) * 4 =
        // 268.
        int i = (y * w + x) * 4;
        px[i] = r;
        px[i + 1] = g;
        px[i + 2] = b;
        px[i + 3] = 0xFF;
    }
}
