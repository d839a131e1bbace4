/*
 * Supplies a shared palette, layer numbers and helpers that build the machine's picture from
 * renderer components. Box and HazardStripes end in Poly, Bolt ends in Circle, and BeltTexture
 * computes its pixels in code. The shape helpers add a new component on each call, so one object
 * can carry many shapes, and repeating a call stacks another copy.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering;

namespace Crusher.Game.Simulation.Scene;

/// <summary>The machine's look: steel colours, hazard stripes, bolts, the belt picture; small drawing helpers.</summary>
public static class Art
{
    public static readonly Rgba SteelDark = Rgba.Hex("#5B6770");
    public static readonly Rgba Steel = Rgba.Hex("#8A98A3");
    public static readonly Rgba SteelLight = Rgba.Hex("#C5CED6");
    public static readonly Rgba GearSteel = Rgba.Hex("#4A555E");
    public static readonly Rgba Hazard = Rgba.Hex("#F1C40F");
    public static readonly Rgba HazardDark = Rgba.Hex("#1C1C1C");
    public static readonly Rgba Glow = Rgba.Hex("#3DFF7A");
    public static readonly Rgba Ink = Rgba.Hex("#151B22");
    public const float Outline = 0.04f;

    /// <summary>
    /// Sorting layers for the helpers' layer argument; order arranges shapes within one layer.
    /// </summary>
    public const int Back = 0;
    public const int Factories = 10;
    public const int MachineBack = 20;
    public const int MachineFront = 40;
    public const int Texts = 60;
    public const int Signs = 70;
    public const int Flying = 80;

    public static PolygonRenderer Poly(SceneObject obj, ReadOnlySpan<Vector2> points, Rgba colour, int layer, int order = 0, float outline = Outline)
    {
        var r = obj.AddComponent<PolygonRenderer>();
        r.SetPoints(points);
        r.Color = colour;
        r.OutlineWidth = outline;
        r.SortingLayer = layer;
        r.OrderInLayer = order;
        return r;
    }

    public static PolygonRenderer Box(SceneObject obj, Vector2 centre, Vector2 size, Rgba colour, int layer, int order = 0, float outline = Outline)
    {
        var h = size * 0.5f;
        // Corners run counter-clockwise from the bottom left.
        return Poly(obj, [centre + new Vector2(-h.X, -h.Y), centre + new Vector2(h.X, -h.Y), centre + new Vector2(h.X, h.Y), centre + new Vector2(-h.X, h.Y)], colour, layer, order, outline);
    }

    public static CircleRenderer Circle(SceneObject obj, Vector2 centre, float radius, Rgba colour, int layer, int order = 0, float outline = Outline)
    {
        var r = obj.AddComponent<CircleRenderer>();
        r.Offset = centre;
        r.Radius = radius;
        r.Color = colour;
        r.OutlineWidth = outline;
        r.SortingLayer = layer;
        r.OrderInLayer = order;
        return r;
    }

    /// <summary>Yellow and black diagonal stripes filling a box.</summary>
    public static void HazardStripes(SceneObject obj, Vector2 centre, Vector2 size, int layer, int order)
    {
        Box(obj, centre, size, HazardDark, layer, order);
        float x0 = centre.X - size.X / 2, x1 = centre.X + size.X / 2;
        float y0 = centre.Y - size.Y / 2, y1 = centre.Y + size.Y / 2;
        float w = 0.28f, slant = size.Y;
        // Stripes lean 45 degrees, since the top edge is shifted by the box height. Starting one
        // slant left of the box catches stripes that enter only at the top, and a step of two
        // widths leaves equal dark gaps.
        for (float a = x0 - slant; a < x1; a += 2 * w)
        {
            // Clamping holds the corners inside the box. For x from -1 to 1 and height 0.5, the
            // first stripe starts at -1.5: its bottom edge collapses at -1 while its top runs from
            // -1 to -0.72.
            float bl = Math.Clamp(a, x0, x1), br = Math.Clamp(a + w, x0, x1);
            float tl = Math.Clamp(a + slant, x0, x1), tr = Math.Clamp(a + w + slant, x0, x1);
            if (br - bl < 0.01f && tr - tl < 0.01f) continue;
            Span<Vector2> quad = [new(bl, y0), new(br, y0), new(tr, y1), new(tl, y1)];
            // A collapsed edge would give two coinciding corners, so the stripe becomes a
            // triangle.
            if (br - bl < 0.01f) quad = [new(bl, y0), new(tr, y1), new(tl, y1)];
            else if (tr - tl < 0.01f) quad = [new(bl, y0), new(br, y0), new(tl, y1)];
            // Drawn one order above the dark box, so callers should leave order + 1 free too.
            Poly(obj, quad, Hazard, layer, order + 1, 0f);
        }
    }

    public static void Bolt(SceneObject obj, Vector2 at, int layer, int order) => Circle(obj, at, 0.07f, SteelLight, layer, order, 0.025f);

    /// <summary>Dark rubber with lighter cleats, repeating along x.</summary>
    public static Texture BeltTexture()
    {
        const int w = 64, h = 16;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            // Two cleats, 7 pixels wide and 32 apart; 64 is a multiple of 32, so the pattern joins
            // without a seam when repeated.
            bool cleat = x % 32 < 7;
            // The outer two rows at top and bottom override the cleats, giving the belt a
            // continuous dark rim.
            bool edge = y < 2 || y >= h - 2;
            byte v = edge ? (byte)0x2B : cleat ? (byte)0x70 : (byte)0x3A;
            // Four bytes per pixel, row by row: x = 1, y = 1 starts at byte 260.
            int i = (y * w + x) * 4;
            px[i] = v;
            px[i + 1] = (byte)(v + 4);
            px[i + 2] = (byte)(v + 8);
            px[i + 3] = 255;
        }
        var texture = Texture.FromPixels(w, h, px, "belt");
        // Lets texture offsets and tiling run past the picture's edge and wrap round.
        texture.Repeat = true;
        return texture;
    }
}
