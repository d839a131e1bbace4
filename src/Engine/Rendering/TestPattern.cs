/*
 * Paints a fixed test frame that needs only the stage's clock, not its camera or renderers. Draw
 * works from back to front: background, sky gradient, bars, gear, then text, and later calls cover
 * earlier ones. Sizes scale with the shorter window side, and the gear and frame counter show
 * whether time advances.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Hosting;
using Raylib_cs;

namespace Crusher.Engine.Rendering;

/// <summary>A frame that shows the window, the clock and the drawing all work: colour bars, a turning gear, counters.</summary>
public sealed class TestPattern : IStageRenderer
{
    private static readonly Color[] Bars =
    [
        new(0xC5, 0xCE, 0xD6, 0xFF), new(0xF3, 0x9C, 0x12, 0xFF), new(0x3C, 0xB3, 0x71, 0xFF), new(0x2E, 0x86, 0xC1, 0xFF),
        new(0xE7, 0x4C, 0x3C, 0xFF), new(0x8E, 0x44, 0xAD, 0xFF), new(0x5B, 0x67, 0x70, 0xFF), new(0xF1, 0xC4, 0x0F, 0xFF),
    ];

    /// <summary>
    /// Reused each frame; "frame " and the longest long take 26 characters.
    /// </summary>
    private readonly char[] _line = new char[64];

    public void Draw(Stage stage, int width, int height)
    {
        Raylib.ClearBackground(new Color(0x1E, 0x2A, 0x3A, 0xFF));
        Raylib.DrawRectangleGradientV(0, 0, width, height / 2, new Color(0x87, 0xC5, 0xEB, 0xFF), new Color(0xD6, 0xEA, 0xF8, 0xFF));

        // Integer division rounds down, so one pixel is added to leave no gap at the right: width
        // 1007 gives 126, and eight bars cover 1008.
        int barWidth = width / Bars.Length + 1;
        for (int i = 0; i < Bars.Length; i++)
            Raylib.DrawRectangle(i * barWidth, height / 2, barWidth, height / 8, Bars[i]);

        // 1 when the shorter side is 540 pixels, 2 at 1920 by 1080.
        float unit = Math.Min(width, height) / 540f;
        var centre = new Vector2(width / 2f, height * 0.3f);
        // 60 degrees a second, a full turn every six seconds. The remainder is taken in double, so
        // a long run does not lose precision in the float.
        float angle = (float)(stage.Clock.Time * 60.0 % 360.0);
        DrawGear(centre, 110f * unit, 12, angle, unit);

        Raylib.DrawText("IDLE CRUSHER", (int)(24 * unit), (int)(height * 0.68f), (int)(44 * unit), Color.White);
        Raylib.DrawText("engine test pattern", (int)(24 * unit), (int)(height * 0.68f + 52 * unit), (int)(28 * unit), new Color(0xC5, 0xCE, 0xD6, 0xFF));
        int n = Format(_line, "frame ", stage.Clock.FrameCount);
        Raylib.DrawText(new string(_line, 0, n), (int)(24 * unit), (int)(height * 0.68f + 96 * unit), (int)(28 * unit), Color.Yellow);
    }

    private static void DrawGear(Vector2 centre, float radius, int teeth, float angleDegrees, float unit)
    {
        var steel = new Color(0x5B, 0x67, 0x70, 0xFF);
        var tip = new Color(0xF1, 0xC4, 0x0F, 0xFF);
        Raylib.DrawCircleV(centre, radius * 1.02f, Color.Black);
        Raylib.DrawCircleV(centre, radius, steel);
        for (int i = 0; i < teeth; i++)
        {
            float a = (angleDegrees + i * 360f / teeth) * MathF.PI / 180f;
            // Screen y runs down, so the sine is negated to make a growing angle turn
            // counter-clockwise.
            var dir = new Vector2(MathF.Cos(a), -MathF.Sin(a));
            var side = new Vector2(-dir.Y, dir.X) * 12f * unit;
            // Teeth start just inside the rim (0.95 of the radius), so no gap shows between tooth
            // and disc.
            var inner = centre + dir * radius * 0.95f;
            var outer = centre + dir * radius * 1.25f;
            // Counter-clockwise on screen, or the fan is culled.
            Raylib.DrawTriangle(inner - side, outer + side * 0.6f, outer - side * 0.6f, tip);
            // With the triangle above this fills a tooth that narrows to 60 percent at its tip.
            Raylib.DrawTriangle(inner - side, inner + side, outer + side * 0.6f, tip);
        }
        Raylib.DrawCircleV(centre, radius * 0.3f, new Color(0x8A, 0x98, 0xA3, 0xFF));
        Raylib.DrawCircleV(centre, radius * 0.08f, Color.Black);
    }

    private static int Format(char[] buffer, string prefix, long value)
    {
        prefix.CopyTo(0, buffer, 0, prefix.Length);
        value.TryFormat(buffer.AsSpan(prefix.Length), out int written);
        return prefix.Length + written;
    }
}
