/*
 * Holds a colour as unclamped floats so that tinting, dimming and blending can be chained;
 * ToRaylib clamps and rounds to bytes when a shape is drawn.
 */
using System.Globalization;
using Raylib_cs;

namespace Crusher.Engine.Rendering;

/// <summary>A colour with alpha, each channel from 0 to 1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1f, 1f, 1f);
    public static readonly Rgba Black = new(0f, 0f, 0f);
    public static readonly Rgba Clear = new(0f, 0f, 0f, 0f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static Rgba Hex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        var s = hex.AsSpan().TrimStart('#');
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v))
            throw new FormatException($"\"{hex}\" is not a colour of the form #RRGGBB or #RRGGBBAA");
        // Six digits move up a byte and gain an opaque alpha, so both forms unpack alike: #151B22
        // becomes 0x151B22FF.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        return new Rgba((v >> 24) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    public Rgba WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>Each channel scaled towards black by the factor; alpha unchanged.</summary>
    public Rgba Darker(float factor) => new(R * factor, G * factor, B * factor, A);

    public static Rgba operator *(Rgba a, Rgba b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// t is not clamped: values outside 0 to 1 run past a or b.
    /// </summary>
    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    internal Color ToRaylib(float alphaFactor = 1f) =>
        new(ToByte(R), ToByte(G), ToByte(B), ToByte(A * alphaFactor));

    /// <summary>
    /// Adding 0.5 makes the truncating cast round to nearest, so 0.5 gives 128; the clamp keeps the
    /// result within 0 to 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
