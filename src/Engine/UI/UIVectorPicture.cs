using System.Numerics;
using Crusher.Engine.Rendering;

namespace Crusher.Engine.UI;

/// <summary>
/// A picture drawn from filled convex outlines (in any units, y up), fitted into the rectangle with its proportions
/// kept and centred, each outlined like the world's shapes.
/// </summary>
public sealed class UIVectorPicture : UIGraphic
{
    private readonly List<(Vector2[] Points, Rgba Fill, bool Outlined)> _parts = [];
    private Vector2 _min = new(float.MaxValue), _max = new(float.MinValue);

    public Rgba OutlineColor { get; set; } = Rgba.Hex("#151B22");

    /// <summary>Outline width in the picture's own units (it scales with the picture), inside each outline; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Share of the rectangle the picture fills at most.</summary>
    public float Fill { get; set; } = 0.92f;

    public int PartCount => _parts.Count;

    /// <summary>A fixed frame instead of the parts' own box (a chart keeps its axes as its data changes).</summary>
    public (Vector2 Min, Vector2 Max)? Frame { get; set; }

    public void Clear()
    {
        _parts.Clear();
        _min = new Vector2(float.MaxValue);
        _max = new Vector2(float.MinValue);
    }

    /// <summary>A filled convex part; <paramref name="outlined"/> false leaves out its outline (a band of shading inside another part).</summary>
    public void AddPolygon(Vector2[] points, Rgba fill, bool outlined = true)
    {
        if (points.Length < 3) return;
        _parts.Add((points, fill, outlined));
        foreach (var p in points)
        {
            _min = Vector2.Min(_min, p);
            _max = Vector2.Max(_max, p);
        }
    }

    public void AddCircle(Vector2 centre, float radius, Rgba fill, int segments = 20, bool outlined = true)
    {
        var points = new Vector2[segments];
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            points[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        AddPolygon(points, fill, outlined);
    }

    protected internal override void Draw(in UIDrawContext context)
    {
        var rect = Rect.Rect;
        var (min, max) = Frame ?? (_min, _max);
        var span = max - min;
        if (_parts.Count == 0 || rect.Size.X <= 0f || rect.Size.Y <= 0f || span.X <= 0f || span.Y <= 0f) return;
        float scale = Fill * MathF.Min(rect.Size.X / span.X, rect.Size.Y / span.Y);
        var stretch = new Vector2(scale);
        // A fixed frame fills the rectangle in both directions, as a chart does.
        if (Frame is not null) stretch = rect.Size / span;
        var offset = rect.Min + rect.Size * 0.5f - (min + span * 0.5f) * stretch;
        var outline = DrawColor(OutlineColor);
        for (int i = 0; i < _parts.Count; i++)
        {
            var (points, fill, outlined) = _parts[i];
            var local = ShapeDrawing.LocalBuffer(points.Length);
            for (int k = 0; k < points.Length; k++) local[k] = points[k] * stretch + offset;
            ShapeDrawing.FillLocal(points.Length, context.ToWindow, DrawColor(fill), outline, outlined ? OutlineWidth * scale : 0f, context.Alpha);
        }
    }
}
