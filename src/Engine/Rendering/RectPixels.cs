namespace Crusher.Engine.Rendering;

/// <summary>A rectangle of whole pixels, origin top-left.</summary>
public readonly record struct RectPixels(int X, int Y, int Width, int Height);
