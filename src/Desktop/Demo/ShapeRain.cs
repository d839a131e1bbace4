/*
 * Releases at most one piece per interval, from a random x at the spawn height. OnFrame first
 * looks for a piece that has sunk to FloorY and moves it back up; only when there is none does it
 * create another, up to MaxPieces. Create picks shape, size and colour from the piece's index, and
 * the piece keeps them through each reuse.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Physics;
using Crusher.Engine.Rendering;

namespace Crusher.Desktop.Demo;

/// <summary>Drops bright boxes, discs and pentagons from the top; each one that falls out of view is reused.</summary>
public sealed class ShapeRain : SceneComponent
{
    private static readonly Rgba[] Colors =
        [Rgba.Hex("#E74C3C"), Rgba.Hex("#F39C12"), Rgba.Hex("#3CB371"), Rgba.Hex("#2E86C1"), Rgba.Hex("#8E44AD"), Rgba.Hex("#F1C40F")];

    private readonly List<Body> _pieces = [];
    /// <summary>
    /// The fixed seed gives the same sequence of spawn positions each run.
    /// </summary>
    private readonly Random _random = new(7);
    private float _timer;

    public int MaxPieces { get; set; } = 40;
    public float Interval { get; set; } = 0.12f;
    public float SpawnHeight { get; set; } = 7.5f;
    public float SpawnHalfWidth { get; set; } = 3f;
    public float FloorY { get; set; } = -9f;

    protected override void OnFrame()
    {
        _timer += Clock.Delta;
        if (_timer < Interval) return;
        // Time beyond the interval is dropped, so a long frame releases one piece, not several.
        _timer = 0f;
        // Maps 0..1 to -1..1, then to the width: 0.75 gives 0.5 * 3 = 1.5.
        var spawn = new Vector2(((float)_random.NextDouble() * 2f - 1f) * SpawnHalfWidth, SpawnHeight);
        foreach (var piece in _pieces)
        {
            if (piece.Object.Position.Y > FloorY) continue;
            piece.Teleport(spawn, 0f);
            // Otherwise the piece would come back with the speed of its last fall.
            piece.Velocity = Vector2.Zero;
            return;
        }
        if (_pieces.Count < MaxPieces) _pieces.Add(Create(_pieces.Count, spawn));
    }

    /// <summary>
    /// Shapes repeat every 3 pieces and colours every 6, so a shape gets just two colours: boxes
    /// take entries 0 and 3. Sizes cycle through 0.28, 0.38 and 0.48.
    /// </summary>
    private Body Create(int n, Vector2 at)
    {
        var obj = new SceneObject(Stage, "Piece") { Position = at };
        var color = Colors[n % Colors.Length];
        float size = 0.28f + 0.1f * (n % 3);
        switch (n % 3)
        {
            case 0:
                obj.AddComponent<BoxCollider>().Size = new Vector2(size, size);
                Style(obj.AddComponent<PolygonRenderer>(), color).SetPoints([new(-size / 2, -size / 2), new(size / 2, -size / 2), new(size / 2, size / 2), new(-size / 2, size / 2)]);
                break;
            case 1:
                obj.AddComponent<CircleCollider>().Radius = size / 2;
                var disc = obj.AddComponent<CircleRenderer>();
                disc.Radius = size / 2;
                disc.Color = color;
                disc.OutlineWidth = 0.04f;
                disc.OutlineColor = Rgba.Hex("#151B22");
                disc.SortingLayer = 1;
                break;
            default:
                var points = new Vector2[5];
                for (int i = 0; i < 5; i++) points[i] = new Vector2(MathF.Cos(i * MathF.Tau / 5), MathF.Sin(i * MathF.Tau / 5)) * size * 0.6f;
                obj.AddComponent<PolygonCollider>().Points = points;
                Style(obj.AddComponent<PolygonRenderer>(), color).SetPoints(points);
                break;
        }
        var body = obj.AddComponent<Body>();
        body.Kind = BodyKind.Dynamic;
        return body;
    }

    private static PolygonRenderer Style(PolygonRenderer r, Rgba color)
    {
        r.Color = color;
        r.OutlineWidth = 0.04f;
        r.OutlineColor = Rgba.Hex("#151B22");
        r.SortingLayer = 1;
        return r;
    }
}
