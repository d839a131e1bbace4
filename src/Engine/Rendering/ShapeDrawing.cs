using System.Numerics;

namespace Crusher.Engine.Rendering;

/// <summary>
/// Draws local outlines through a local-to-window matrix: the fill, then the outline as a band inside the
/// edge (so a shape covers exactly its outline, and a fading shape does not show the band through the fill).
/// Scratch buffers are reused; drawing runs on one thread.
/// </summary>
internal static class ShapeDrawing
{
    private static Vector2[] _local = new Vector2[512];
    private static Vector2[] _inner = new Vector2[512];
    private static Vector2[] _window = new Vector2[512];
    private static Vector2[] _windowInner = new Vector2[512];
    private static Vector2[] _uv = new Vector2[512];

    /// <summary>A buffer for building a local outline of up to <paramref name="count"/> points.</summary>
    public static Span<Vector2> LocalBuffer(int count)
    {
        if (_local.Length < count) Grow(count);
        return _local;
    }

    public static Span<Vector2> UvBuffer(int count)
    {
        if (_uv.Length < count) Grow(count);
        return _uv;
    }

    /// <summary>Fills the first <paramref name="count"/> points of the local buffer and outlines them.</summary>
    public static void FillLocal(int count, in Matrix3x2 toWindow, Rgba fill, Rgba outline, float outlineWidth, float alpha)
    {
        if (count < 3) return;
        var local = _local.AsSpan(0, count);
        var window = _window.AsSpan(0, count);
        bool outlined = outlineWidth > 0f && outline.A * alpha > 0f;
        if (!outlined)
        {
            Transform(local, toWindow, window);
            Painter.FillConvex(window, fill.ToRaylib(alpha));
            return;
        }
        var inner = _inner.AsSpan(0, count);
        ShapeMath.Offset(local, -outlineWidth, inner);
        var windowInner = _windowInner.AsSpan(0, count);
        Transform(local, toWindow, window);
        Transform(inner, toWindow, windowInner);
        Painter.FillConvex(windowInner, fill.ToRaylib(alpha));
        Painter.Ring(windowInner, window, outline.ToRaylib(alpha));
    }

    /// <summary>Textures the first <paramref name="count"/> points of the local buffer with the matching uv buffer.</summary>
    public static void TextureLocal(int count, in Matrix3x2 toWindow, uint textureId, Rgba tint, float alpha)
    {
        if (count < 3) return;
        var window = _window.AsSpan(0, count);
        Transform(_local.AsSpan(0, count), toWindow, window);
        Painter.TexturedConvex(textureId, window, _uv.AsSpan(0, count), tint.ToRaylib(alpha));
    }

    /// <summary>Strokes the first <paramref name="count"/> points of the local buffer as a polyline.</summary>
    public static void StrokeLocal(int count, bool closed, in Matrix3x2 toWindow, float widthPixels, Rgba color, float alpha)
    {
        if (count < 2) return;
        var window = _window.AsSpan(0, count);
        Transform(_local.AsSpan(0, count), toWindow, window);
        var c = color.ToRaylib(alpha);
        int segments = closed ? count : count - 1;
        for (int i = 0; i < segments; i++) Painter.Line(window[i], window[(i + 1) % count], widthPixels, c);
    }

    private static void Transform(ReadOnlySpan<Vector2> from, in Matrix3x2 m, Span<Vector2> to)
    {
        for (int i = 0; i < from.Length; i++) to[i] = Vector2.Transform(from[i], m);
    }

    private static void Grow(int count)
    {
        int size = Math.Max(count, _local.Length * 2);
        Array.Resize(ref _local, size);
        Array.Resize(ref _inner, size);
        Array.Resize(ref _window, size);
        Array.Resize(ref _windowInner, size);
        Array.Resize(ref _uv, size);
    }
}
