using System.Numerics;
using Crusher.Engine.Rendering;

namespace Crusher.Engine.Tests.Rendering;

public class ShapeMathTests
{
    [Fact]
    public void Triangles_are_emitted_front_facing_whatever_their_winding()
    {
        // On the window (y down) the kept winding is counter-clockwise as seen: top, bottom-left, bottom-right.
        var top = new Vector2(50, 0);
        var left = new Vector2(0, 100);
        var right = new Vector2(100, 100);
        Assert.True(Painter.IsFrontFacing(top, left, right));
        Assert.False(Painter.IsFrontFacing(top, right, left));

        // A world polygon counter-clockwise with y up turns clockwise through the camera's flip.
        var view = new ViewTransform(Vector2.Zero, 5f, 100, 100);
        var a = view.WorldToWindowPoint(new Vector2(0, 1));
        var b = view.WorldToWindowPoint(new Vector2(-1, -1));
        var c = view.WorldToWindowPoint(new Vector2(1, -1));
        Assert.False(Painter.IsFrontFacing(a, c, b));
        Assert.True(Painter.IsFrontFacing(a, b, c));
    }

    [Fact]
    public void Outline_offset_keeps_the_band_width_on_every_edge_in_either_winding()
    {
        Vector2[] square = [new(0, 0), new(2, 0), new(2, 2), new(0, 2)];
        var inner = new Vector2[4];
        ShapeMath.Offset(square, -0.25f, inner);
        Assert.Equal(new Vector2(0.25f, 0.25f), inner[0]);
        Assert.Equal(new Vector2(1.75f, 1.75f), inner[2]);

        Array.Reverse(square);
        ShapeMath.Offset(square, -0.25f, inner);
        Assert.Equal(new Vector2(1.75f, 0.25f), inner[2]);

        Vector2[] triangle = [new(0, 0), new(4, 0), new(0, 3)];
        var outer = new Vector2[3];
        ShapeMath.Offset(triangle, 0.5f, outer);
        // Each edge moved out by exactly the width: the bottom edge lies at y = -0.5, the left at x = -0.5.
        Assert.Equal(-0.5f, outer[0].Y, 4);
        Assert.Equal(-0.5f, outer[0].X, 4);
    }

    [Fact]
    public void Rounded_rectangle_clamps_its_radius_and_stays_inside_the_box()
    {
        var points = new Vector2[64];
        int n = ShapeMath.RoundedRect(new Vector2(0, 0), new Vector2(4, 2), 5f, 4, points);
        Assert.Equal(20, n);
        for (int i = 0; i < n; i++)
        {
            Assert.InRange(points[i].X, -1e-4f, 4.0001f);
            Assert.InRange(points[i].Y, -1e-4f, 2.0001f);
        }
        Assert.True(ShapeMath.SignedArea(points.AsSpan(0, n)) > 0f);
        Assert.Equal(4, ShapeMath.RoundedRect(Vector2.Zero, Vector2.One, 0f, 4, points));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.1f, 3)]
    [InlineData(0.25f, 4)]
    [InlineData(0.5f, 5)]
    [InlineData(1f, 7)]
    public void Radial_fill_starts_at_the_top_and_runs_clockwise(float amount, int expectedPoints)
    {
        var points = new Vector2[8];
        int n = ShapeMath.RadialFill(Vector2.Zero, new Vector2(2, 2), amount, clockwise: true, points);
        Assert.Equal(expectedPoints, n);
        if (n == 0) return;
        Assert.Equal(new Vector2(1, 1), points[0]);
        Assert.Equal(new Vector2(1, 2), points[1]);
        if (amount == 0.25f) Assert.Equal(2f, points[n - 1].X, 4); // a quarter ends at the middle of the right edge
        if (amount == 0.5f) Assert.Equal(new Vector2(1, 0), Round(points[n - 1]));
        // Clockwise with y up: the second rim point lies to the right of the top.
        if (n > 2) Assert.True(points[2].X > 1f);
    }

    [Fact]
    public void Counter_clockwise_radial_fill_goes_left_first()
    {
        var points = new Vector2[8];
        int n = ShapeMath.RadialFill(Vector2.Zero, new Vector2(2, 2), 0.25f, clockwise: false, points);
        Assert.Equal(0f, points[n - 1].X, 4);
    }

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4));
}
