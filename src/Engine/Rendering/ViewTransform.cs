using System.Numerics;

namespace Crusher.Engine.Rendering;

/// <summary>
/// Maps world units (y up) to window pixels (y down, origin top-left) for an orthographic view, and back.
/// Pointer positions in the engine are pixels with the origin at the bottom-left (y up); see <see cref="ScreenToWorld"/>.
/// </summary>
public readonly struct ViewTransform
{
    public ViewTransform(Vector2 centre, float halfHeight, int width, int height)
    {
        if (halfHeight <= 0f) throw new ArgumentOutOfRangeException(nameof(halfHeight), halfHeight, "the half-height must be positive");
        Centre = centre;
        HalfHeight = halfHeight;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        PixelsPerUnit = Height / (2f * halfHeight);
    }

    public Vector2 Centre { get; }
    public float HalfHeight { get; }
    public int Width { get; }
    public int Height { get; }
    public float PixelsPerUnit { get; }
    public float HalfWidth => Width / (2f * PixelsPerUnit);

    /// <summary>World to window pixels (y down), as one matrix for drawing.</summary>
    public Matrix3x2 WorldToWindow =>
        Matrix3x2.CreateTranslation(-Centre) * Matrix3x2.CreateScale(PixelsPerUnit, -PixelsPerUnit)
        * Matrix3x2.CreateTranslation(Width / 2f, Height / 2f);

    public Vector2 WorldToWindowPoint(Vector2 world) => Vector2.Transform(world, WorldToWindow);

    /// <summary>A pointer position (pixels, origin bottom-left, y up) to world units.</summary>
    public Vector2 ScreenToWorld(Vector2 screen) =>
        Centre + (screen - new Vector2(Width / 2f, Height / 2f)) / PixelsPerUnit;

    /// <summary>World units to a pointer position (pixels, origin bottom-left, y up).</summary>
    public Vector2 WorldToScreen(Vector2 world) =>
        (world - Centre) * PixelsPerUnit + new Vector2(Width / 2f, Height / 2f);
}
