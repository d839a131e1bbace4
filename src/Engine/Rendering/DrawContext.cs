using System.Numerics;

namespace Crusher.Engine.Rendering;

/// <summary>What a renderer needs to draw one frame: the world-to-window mapping of the camera.</summary>
public readonly struct DrawContext
{
    public DrawContext(in ViewTransform view)
    {
        View = view;
        WorldToWindow = view.WorldToWindow;
    }

    public ViewTransform View { get; }
    public Matrix3x2 WorldToWindow { get; }
    public float PixelsPerUnit => View.PixelsPerUnit;
}
