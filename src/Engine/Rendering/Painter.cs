using System.Numerics;
using Raylib_cs;

namespace Crusher.Engine.Rendering;

/// <summary>
/// Low-level drawing in window pixels (y down) through the batch. Every triangle is emitted front-facing:
/// the window culls triangles whose corners run clockwise as seen on screen, and a flipped camera,
/// a mirrored object or a reversed point list would otherwise make shapes vanish.
/// </summary>
internal static class Painter
{
    /// <summary>True when a, b, c run the way the window keeps (counter-clockwise as seen, y down).</summary>
    internal static bool IsFrontFacing(Vector2 a, Vector2 b, Vector2 c) =>
        (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X) <= 0f;

    /// <summary>Limits drawing to a rectangle of window pixels (y down) until <see cref="EndClip"/>.</summary>
    public static void BeginClip(int x, int y, int width, int height) => Raylib.BeginScissorMode(x, y, width, height);

    public static void EndClip() => Raylib.EndScissorMode();

    /// <summary>Fills a convex polygon given in any winding.</summary>
    public static void FillConvex(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3 || color.A == 0) return;
        Rlgl.CheckRenderBatchLimit((points.Length - 2) * 3);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 1; i + 1 < points.Length; i++) Emit(points[0], points[i], points[i + 1]);
        Rlgl.End();
    }

    /// <summary>The band between two closed outlines with matching points (an outline ring).</summary>
    public static void Ring(ReadOnlySpan<Vector2> inner, ReadOnlySpan<Vector2> outer, Color color)
    {
        int n = Math.Min(inner.Length, outer.Length);
        if (n < 2 || color.A == 0) return;
        Rlgl.CheckRenderBatchLimit(n * 6);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Emit(inner[i], outer[i], outer[j]);
            Emit(inner[i], outer[j], inner[j]);
        }
        Rlgl.End();
    }

    /// <summary>A straight stroke of the given width with square ends.</summary>
    public static void Line(Vector2 a, Vector2 b, float width, Color color)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-4f || color.A == 0) return;
        var n = new Vector2(-d.Y, d.X) * (width * 0.5f / len);
        Rlgl.CheckRenderBatchLimit(6);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Emit(a - n, a + n, b + n);
        Emit(a - n, b + n, b - n);
        Rlgl.End();
    }

    /// <summary>A textured convex polygon: each point with its texture coordinate.</summary>
    public static void TexturedConvex(uint textureId, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uvs, Color color)
    {
        if (points.Length < 3 || color.A == 0) return;
        Rlgl.CheckRenderBatchLimit((points.Length - 2) * 4);
        // The batch keeps a texture only for quads begun after it is set (starting triangles resets it to
        // the default), so each triangle goes out as a quad with its last corner repeated.
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 1; i + 1 < points.Length; i++)
        {
            int b = i, c = i + 1;
            if (!IsFrontFacing(points[0], points[i], points[i + 1])) (b, c) = (c, b);
            Vertex(points[0], uvs[0]);
            Vertex(points[b], uvs[b]);
            Vertex(points[c], uvs[c]);
            Vertex(points[c], uvs[c]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Emit(Vector2 a, Vector2 b, Vector2 c)
    {
        if (IsFrontFacing(a, b, c))
        {
            Rlgl.Vertex2f(a.X, a.Y); Rlgl.Vertex2f(b.X, b.Y); Rlgl.Vertex2f(c.X, c.Y);
        }
        else
        {
            Rlgl.Vertex2f(a.X, a.Y); Rlgl.Vertex2f(c.X, c.Y); Rlgl.Vertex2f(b.X, b.Y);
        }
    }

    private static void Vertex(Vector2 p, Vector2 uv)
    {
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
