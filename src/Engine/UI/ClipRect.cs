/*
 * Narrows pixel rectangles by intersection, with an inactive one leaving the other unchanged.
 */
using System.Numerics;

namespace Crusher.Engine.UI;

/// <summary>A clipping rectangle in window pixels (y down); inactive means no clipping.</summary>
internal readonly record struct ClipRect(float X0, float Y0, float X1, float Y1, bool Active)
{
    public static readonly ClipRect None = new(0f, 0f, 0f, 0f, false);

    public bool Contains(Vector2 p) => p.X >= X0 && p.X <= X1 && p.Y >= Y0 && p.Y <= Y1;

    public ClipRect Intersect(ClipRect other)
    {
        if (!Active) return other;
        if (!other.Active) return this;
        float x0 = MathF.Max(X0, other.X0), y0 = MathF.Max(Y0, other.Y0);
        // Disjoint inputs collapse to zero size instead of inverting: X spans 0..10 and 20..30
        // give X0 = 20, X1 = max(20, 10) = 20.
        return new ClipRect(x0, y0, MathF.Max(x0, MathF.Min(X1, other.X1)), MathF.Max(y0, MathF.Min(Y1, other.Y1)), true);
    }
}
