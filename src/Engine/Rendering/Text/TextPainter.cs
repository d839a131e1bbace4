/*
 * Draws each glyph of a finished layout with Raylib, under a transform rebuilt from the caller's
 * matrix. Draw splits that matrix into move, turn and scale, then runs Glyphs over the layout once
 * per outline direction and once for the fill, which must come last to cover the outline's inner
 * part.
 */
using System.Numerics;
using Raylib_cs;

namespace Crusher.Engine.Rendering.Text;

/// <summary>Draws a laid-out text through a layout-to-window matrix (translation, rotation, scale; y down).</summary>
internal static class TextPainter
{
    /// <summary>
    /// Diagonals use 0.7071 so that all eight offsets have length 1.
    /// </summary>
    private static readonly Vector2[] OutlineDirections =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    /// <param name="outlineWidth">In the text's size units.</param>
    public static void Draw(TextLayout layout, in Matrix3x2 toWindow, Rgba color, float alpha, Rgba outline, float outlineWidth)
    {
        var fonts = layout.Fonts;
        if (fonts is null || layout.GlyphCount == 0) return;
        var c = color.ToRaylib(alpha);
        if (c.A == 0) return;

        // The x axis gives scale and angle; dividing the determinant by sx leaves the y scale,
        // negative for a mirrored matrix. With M12 = 2, M21 = -3 and zero diagonals, sx is 2, sy
        // is 6 / 2 = 3 and the angle 90 degrees.
        float sx = MathF.Sqrt(toWindow.M11 * toWindow.M11 + toWindow.M12 * toWindow.M12);
        if (sx < 1e-6f) return;
        float det = toWindow.M11 * toWindow.M22 - toWindow.M12 * toWindow.M21;
        float sy = det / sx;
        float degrees = MathF.Atan2(toWindow.M12, toWindow.M11) * (180f / MathF.PI);

        Rlgl.PushMatrix();
        // The last call acts first on a point: scale, then rotate, then move.
        Rlgl.Translatef(toWindow.M31, toWindow.M32, 0f);
        Rlgl.Rotatef(degrees, 0f, 0f, 1f);
        Rlgl.Scalef(sx, sy, 1f);
        // Fading text fades its outline faster: the eight offset copies would otherwise darken the fill.
        float outlineAlpha = alpha * alpha * alpha;
        if (outlineWidth > 0f && outline.A * outlineAlpha > 0f)
        {
            var o = outline.ToRaylib(outlineAlpha);
            foreach (var d in OutlineDirections) Glyphs(layout, fonts, d * outlineWidth, o);
        }
        Glyphs(layout, fonts, Vector2.Zero, c);
        Rlgl.PopMatrix();
    }

    private static void Glyphs(TextLayout layout, FontStack fonts, Vector2 offset, Color color)
    {
        var glyphs = layout.Glyphs;
        float size = layout.Size;
        foreach (ref readonly var line in layout.Lines)
        {
            for (int i = line.Start; i < line.Start + line.Count; i++)
            {
                ref readonly var g = ref glyphs[i];
                if (g.IsSpace) continue;
                // Reading Font may rebuild the atlas, so it is fetched per glyph; the built-in
                // font steps in when there is none.
                var font = fonts.Atlas(g.Face)?.Font ?? Raylib.GetFontDefault();
                var at = new Vector2(g.X, g.Y + size * fonts.BaselineShift(g.Face)) + offset;
                Raylib.DrawTextCodepoint(font, g.Codepoint, at, size * fonts.SizeFactor(g.Face), color);
            }
        }
    }
}
