using System.Numerics;
using Crusher.Engine.UI;

namespace Crusher.Framework.UI.Fit;

/// <summary>Where the safe-area panel goes inside the game area: its centre, size and uniform scale (game-area units).</summary>
public readonly record struct SafeFit(Vector2 Center, Vector2 Size, float Scale)
{
    /// <summary>
    /// The device safe area (pixels, origin bottom-left) in game-area units, cut to the game area; the panel
    /// keeps at least the reference resolution in its own units and is scaled down to fit.
    /// </summary>
    public static SafeFit Compute(RectF safePixels, Vector2 screen, float s, Vector2 area, Vector2 reference, bool bottomMargin)
    {
        var safe = safePixels;
        if (!bottomMargin && safe.Min.Y > 0f) safe = new RectF(new Vector2(safe.Min.X, 0f), new Vector2(safe.Size.X, safe.Max.Y));
        var min = (safe.Min - screen * 0.5f) * s;
        var size = safe.Size * s;
        var areaMin = -area * 0.5f;
        var lo = Vector2.Max(min, areaMin);
        var hi = Vector2.Min(min + size, areaMin + area);
        var rect = hi.X > lo.X && hi.Y > lo.Y ? new RectF(lo, hi - lo) : new RectF(Vector2.Zero, Vector2.Zero);

        if (rect.Size.X >= reference.X && rect.Size.Y >= reference.Y) return new SafeFit(rect.Center, rect.Size, 1f);
        float kw = rect.Size.X / reference.X;
        float kh = rect.Size.Y / reference.Y;
        if (kw < kh) return new SafeFit(rect.Center, new Vector2(reference.X, kw > 0f ? rect.Size.Y / kw : 0f), kw);
        return new SafeFit(rect.Center, new Vector2(kh > 0f ? rect.Size.X / kh : 0f, reference.Y), kh);
    }
}
