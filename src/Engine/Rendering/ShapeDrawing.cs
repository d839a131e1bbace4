using System.Numerics;

namespace Crusher.Engine.Rendering;

/// <summary>
/// Draws local outlines through a local-to-window matrix: the fill, then the outline as a band inside the
/// edge (so a shape covers exactly its outline, and a fading shape does not show the band through the fill).
/// Scratch buffers are reused, one set per drawing thread.
/// </summary>
internal static class ShapeDrawing
{
    private sealed class Scratch
    {
        public Vector2[] Local = new Vector2[512];
        public Vector2[] Inner = new Vector2[512];
        public Vector2[] Window = new Vector2[512];
        public Vector2[] WindowInner = new Vector2[512];
        public Vector2[] Uv = new Vector2[512];
    }

    [ThreadStatic] private static Scratch? _scratch;

    private static Scratch Buffers => _scratch ??= new Scratch();

    /// <summary>A buffer for building a local outline of up to <paramref name="count"/> points.</summary>
    public static Span<Vector2> LocalBuffer(int count)
    {
        var buffers = Buffers;
        if (buffers.Local.Length < count) Grow(buffers, count);
        return buffers.Local;
    }

    public static Span<Vector2> UvBuffer(int count)
    {
        var buffers = Buffers;
        if (buffers.Uv.Length < count) Grow(buffers, count);
        return buffers.Uv;
    }

    /// <summary>Fills the first <paramref name="count"/> points of the local buffer and outlines them.</summary>
    public static void FillLocal(int count, in Matrix3x2 toWindow, Rgba fill, Rgba outline, float outlineWidth, float alpha)
    {
        if (count < 3) return;
        var buffers = Buffers;
        var local = buffers.Local.AsSpan(0, count);
        var window = buffers.Window.AsSpan(0, count);
        bool outlined = outlineWidth > 0f && outline.A * alpha > 0f;
        if (!outlined)
        {
            Transform(local, toWindow, window);
            Painter.FillConvex(window, fill.ToRaylib(alpha));
            return;
        }
        var inner = buffers.Inner.AsSpan(0, count);
        ShapeMath.Offset(local, -outlineWidth, inner);
        var windowInner = buffers.WindowInner.AsSpan(0, count);
        Transform(local, toWindow, window);
        Transform(inner, toWindow, windowInner);
        Painter.FillConvex(windowInner, fill.ToRaylib(alpha));
        Painter.Ring(windowInner, window, outline.ToRaylib(alpha));
    }

    /// <summary>Textures the first <paramref name="count"/> points of the local buffer with the matching uv buffer.</summary>
    public static void TextureLocal(int count, in Matrix3x2 toWindow, uint textureId, Rgba tint, float alpha)
    {
        if (count < 3) return;
        var buffers = Buffers;
        var window = buffers.Window.AsSpan(0, count);
        Transform(buffers.Local.AsSpan(0, count), toWindow, window);
        Painter.TexturedConvex(textureId, window, buffers.Uv.AsSpan(0, count), tint.ToRaylib(alpha));
    }

    /// <summary>Strokes the first <paramref name="count"/> points of the local buffer as a polyline.</summary>
    public static void StrokeLocal(int count, bool closed, in Matrix3x2 toWindow, float widthPixels, Rgba color, float alpha)
    {
        if (count < 2) return;
        var buffers = Buffers;
        var window = buffers.Window.AsSpan(0, count);
        Transform(buffers.Local.AsSpan(0, count), toWindow, window);
        var c = color.ToRaylib(alpha);
        int segments = closed ? count : count - 1;
        for (int i = 0; i < segments; i++) Painter.Line(window[i], window[(i + 1) % count], widthPixels, c);
    }

    private static void Transform(ReadOnlySpan<Vector2> from, in Matrix3x2 m, Span<Vector2> to)
    {
        for (int i = 0; i < from.Length; i++) to[i] = Vector2.Transform(from[i], m);
    }

    private static void Grow(Scratch buffers, int count)
    {
        int size = Math.Max(count, buffers.Local.Length * 2);
        Array.Resize(ref buffers.Local, size);
        Array.Resize(ref buffers.Inner, size);
        Array.Resize(ref buffers.Window, size);
        Array.Resize(ref buffers.WindowInner, size);
        Array.Resize(ref buffers.Uv, size);
    }
}
