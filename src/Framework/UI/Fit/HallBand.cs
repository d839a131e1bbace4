using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering;
using Crusher.Engine.UI;

namespace Crusher.Framework.UI.Fit;

/// <summary>
/// What a band beside or above the game area shows: the factory hall around the machine (a steel wall with panel
/// seams, columns and beams with bolts, cross bracing, a roof truss above and a hazard-striped floor below), drawn
/// anew for the band's size whenever the window's shape changes.
/// </summary>
public sealed class HallBand : SceneComponent
{
    public enum Side { Left, Right, Top, Bottom }

    private const float Bay = 480f;
    private const float ColumnWidth = 72f;
    private const float BeamHeight = 40f;
    private const float StripeWidth = 70f;
    private const float FloorHeight = 64f;

    private static readonly Rgba Wall = Rgba.Hex("#222C38");
    private static readonly Rgba Seam = Rgba.Hex("#1A222C");
    private static readonly Rgba Steel = Rgba.Hex("#5B6770");
    private static readonly Rgba DarkSteel = Rgba.Hex("#3A4653");
    private static readonly Rgba Brace = Rgba.Hex("#2F3A46");
    private static readonly Rgba Bolt = Rgba.Hex("#8A98A3");
    private static readonly Rgba Hazard = Rgba.Hex("#F1C40F");
    private static readonly Rgba HazardDark = Rgba.Hex("#151B22");

    public Side side;

    private UIVectorPicture _picture = null!;

    /// <summary>Draws the hall for a band of this size, in canvas units (also before the band was first shown).</summary>
    public void Paint(Vector2 size)
    {
        _picture ??= Object.GetComponent<UIVectorPicture>()!;
        _picture.Fill = 1f;
        _picture.OutlineWidth = 3f;
        _picture.Clear();
        _picture.Frame = (Vector2.Zero, size);
        if (size.X <= 0f || size.Y <= 0f) return;
        Box(0f, 0f, size.X, size.Y, Wall, outlined: false);
        for (float x = 90f; x < size.X; x += 180f) Box(x, 0f, 4f, size.Y, Seam, outlined: false);
        if (side is Side.Left or Side.Right) Sides(size);
        else if (side == Side.Top) Roof(size);
        else Floor(size, size.Y);
    }

    // Columns from the game area outwards, beams across, a cross brace in every bay, the floor at the foot.
    private void Sides(Vector2 size)
    {
        float inner = side == Side.Left ? size.X - ColumnWidth : 0f;
        float step = side == Side.Left ? -Bay : Bay;
        for (float y = Bay; y < size.Y; y += Bay) Box(0f, y, size.X, BeamHeight, DarkSteel, outlined: true);
        for (float x = inner; x > -ColumnWidth && x < size.X; x += step)
        {
            float next = x + step;
            if (next > -ColumnWidth && next < size.X)
                for (float y = 0f; y < size.Y; y += Bay) Cross(Math.Min(x, next) + ColumnWidth, y + BeamHeight, Bay - ColumnWidth, Bay - BeamHeight);
            Column(x, size.Y);
        }
        Floor(size, FloorHeight);
    }

    private void Roof(Vector2 size)
    {
        float beam = Math.Min(BeamHeight * 1.5f, size.Y * 0.5f);
        // Truss above the girder: triangles between posts.
        for (float x = 0f; x < size.X; x += Bay * 0.5f)
        {
            _picture.AddPolygon([new(x, beam), new(x + Bay * 0.25f, size.Y), new(x + Bay * 0.25f + 16f, size.Y), new(x + 16f, beam)], Brace, outlined: true);
            _picture.AddPolygon([new(x + Bay * 0.25f, size.Y), new(x + Bay * 0.5f, beam), new(x + Bay * 0.5f - 16f, beam), new(x + Bay * 0.25f - 16f, size.Y)], Brace, outlined: true);
        }
        Box(0f, 0f, size.X, beam, Steel, outlined: true);
        for (float x = 40f; x < size.X; x += 120f) _picture.AddCircle(new Vector2(x, beam * 0.5f), 7f, Bolt, 10);
    }

    private void Floor(Vector2 size, float height)
    {
        Box(0f, 0f, size.X, height, HazardDark, outlined: false);
        for (float x = -height; x < size.X; x += StripeWidth * 2f)
            _picture.AddPolygon([new(x, 0f), new(x + StripeWidth, 0f), new(x + StripeWidth + height, height), new(x + height, height)], Hazard, outlined: false);
    }

    private void Column(float x, float height)
    {
        Box(x, 0f, ColumnWidth, height, Steel, outlined: true);
        Box(x + ColumnWidth * 0.42f, 0f, ColumnWidth * 0.16f, height, DarkSteel, outlined: false);
        for (float y = 60f; y < height; y += 120f)
        {
            _picture.AddCircle(new Vector2(x + 16f, y), 7f, Bolt, 10);
            _picture.AddCircle(new Vector2(x + ColumnWidth - 16f, y), 7f, Bolt, 10);
        }
    }

    private void Cross(float x, float y, float width, float height)
    {
        const float t = 14f;
        _picture.AddPolygon([new(x, y), new(x + t, y), new(x + width, y + height - t), new(x + width, y + height), new(x + width - t, y + height), new(x, y + t)], Brace, outlined: false);
        _picture.AddPolygon([new(x + width, y), new(x + width, y + t), new(x + t, y + height), new(x, y + height), new(x, y + height - t), new(x + width - t, y)], Brace, outlined: false);
    }

    private void Box(float x, float y, float width, float height, Rgba colour, bool outlined) =>
        _picture.AddPolygon([new(x, y), new(x + width, y), new(x + width, y + height), new(x, y + height)], colour, outlined);
}
