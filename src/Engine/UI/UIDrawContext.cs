using System.Numerics;

namespace Crusher.Engine.UI;

/// <summary>What a UI graphic needs to draw: canvas-to-window mapping, its own local-to-window matrix, and the opacity of its groups.</summary>
public readonly struct UIDrawContext
{
    public UIDrawContext(in Matrix3x2 canvasToWindow, in Matrix3x2 toWindow, float alpha, float scale)
    {
        CanvasToWindow = canvasToWindow;
        ToWindow = toWindow;
        Alpha = alpha;
        Scale = scale;
    }

    public Matrix3x2 CanvasToWindow { get; }
    public Matrix3x2 ToWindow { get; }
    public float Alpha { get; }

    /// <summary>Pixels per canvas unit.</summary>
    public float Scale { get; }

    public static Matrix3x2 CanvasMatrix(float scale, int windowHeight) =>
        Matrix3x2.CreateScale(scale, -scale) * Matrix3x2.CreateTranslation(0f, windowHeight);
}
