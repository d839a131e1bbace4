/*
 * Measures the fifteen vehicle kinds against their own drawings and against the machine layout,
 * then drops each kind into a running machine. The geometry tests get a vehicle from the fixture,
 * instantiate its parts and debris as inactive objects, and compare the bounding boxes of collider
 * points with drawn shapes and with distances from MachineLayout. The drop test simulates 40
 * seconds and walks the scene tree for blocks left over. Vehicles go back to the ObjectPool after
 * measuring, while pieces made by hand are destroyed.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Physics;
using Crusher.Engine.Rendering;
using Crusher.Game.Simulation.Blocks;
using Crusher.Game.Simulation.Factories;
using Crusher.Game.Simulation.Scene;

namespace Crusher.Game.Tests.CrusherScene;

/// <summary>The vehicles as built from their designs: drawing and body agree, and every kind fits the machine.</summary>
public class VehicleBodyTests
{
    /// <summary>
    /// Kinds are numbered from 1, as in GetFactory and GetCarLevelByIndex, so each of the fifteen
    /// becomes a test case of its own.
    /// </summary>
    public static TheoryData<int> Kinds()
    {
        var kinds = new TheoryData<int>();
        for (int k = 1; k <= 15; k++) kinds.Add(k);
        return kinds;
    }

    [Fact]
    public void Every_block_of_every_kind_is_drawn_at_the_size_of_its_body_from_convex_shapes()
    {
        using var f = new CrusherFixture();
        for (int kind = 1; kind <= 15; kind++)
        {
            var vehicle = f.Float(kind, new Vector2(0f, 40f));
            // Family destroys each part when the loop moves on, so everything about a block has to
            // be checked within this body.
            foreach (var block in Family(vehicle))
            {
                var obj = block.Object;
                var body = Box(obj.GetComponent<PolygonCollider>()!.Points);
                var drawn = Drawing(obj);
                // The collider keeps at most eight corners of the drawing's hull, so it may cut a rounded end a little.
                Assert.True(Vector2.Distance(body.Min, drawn.Min) < 0.06f && Vector2.Distance(body.Max, drawn.Max) < 0.06f,
                    $"{obj.Name}: body {body.Min}..{body.Max}, drawing {drawn.Min}..{drawn.Max}");
                foreach (var polygon in All<PolygonRenderer>(obj))
                    Assert.True(IsConvex(polygon.Points), $"{obj.Name} has a polygon that is not convex: {string.Join(" ", polygon.Points.ToArray())}");
            }
            // Returns the vehicle to the pool before the next kind is placed at the same spot.
            ObjectPool.Instance.Free(vehicle.Object);
        }
    }

    [Fact]
    public void Every_kind_fits_under_its_factory_between_the_open_hammers_and_its_pieces_fit_the_gears()
    {
        using var f = new CrusherFixture();
        var layout = MachineLayout.Load();
        var factory = layout.Point("factories.size");
        var positions = layout["factories.positions"];
        // Positions 0 and 1 are neighbours side by side, and position 3 lies in another row than
        // position 0. Their differences give the column and row spacing that a vehicle must stay
        // under.
        float column = MathF.Abs(MachineLayout.Point(positions[1]).X - MachineLayout.Point(positions[0]).X);
        float row = MathF.Abs(MachineLayout.Point(positions[3]).Y - MachineLayout.Point(positions[0]).Y);
        // The layout gives the distance for one side of the centre, so the full opening is twice
        // as wide.
        float openHammers = 2f * layout.Float("hammers.distance");
        // The distance between the wheel centres less the hub radius on both sides. With centres
        // at 3 and -3 and hubs of 1, the gap would be 4.
        float hubGap = 2f * layout.Point("wheels.right").X - 2f * layout.Float("wheels.hub");
        float breakArea = layout.Box("breakArea").Size.X;
        // The start values lie beyond any real width, so the first kind replaces both.
        float widest = 0f, narrowest = float.MaxValue;
        for (int kind = 1; kind <= 15; kind++)
        {
            var vehicle = f.Float(kind, new Vector2(0f, 40f));
            var size = Size(vehicle.Object);
            widest = MathF.Max(widest, size.X);
            narrowest = MathF.Min(narrowest, size.X);
            // Vehicles made at once by neighbouring factories do not start inside each other.
            Assert.True(size.X <= factory.X && size.X < column && size.Y < row, $"kind {kind} is {size}");
            Assert.True(size.X < openHammers, $"kind {kind} ({size.X} wide) does not fall between the open hammers");
            foreach (var part in vehicle.parts)
            {
                // An inactive piece is enough here, since Size reads the collider's points and
                // needs no simulation.
                var parts = part.Instantiate(f.Stage, null, active: false);
                var partSize = Size(parts);
                // A piece lies into the gears' break area on its flat side, and its debris passes between the hubs.
                Assert.True(MathF.Min(partSize.X, partSize.Y) < breakArea, $"{parts.Name} is {partSize}");
                // The debris prefabs hang on the piece's Block, so the piece must exist until its
                // chunks are measured. It is destroyed after this loop.
                foreach (var debris in parts.GetComponent<Block>()!.parts)
                {
                    var chunk = debris.Instantiate(f.Stage, null, active: false);
                    var chunkSize = Size(chunk);
                    // The larger side is the one tested, and against half the gap, so a chunk fits
                    // lengthwise or crosswise with as much room again beside it.
                    Assert.True(MathF.Max(chunkSize.X, chunkSize.Y) < hubGap / 2f, $"{chunk.Name} is {chunkSize}");
                    chunk.Destroy();
                }
                parts.Destroy();
            }
            ObjectPool.Instance.Free(vehicle.Object);
        }
        // Large enough to fill the throat between the wheels, the first kind too.
        Assert.True(narrowest > 0.6f * 2f * layout.Point("wheels.right").X, $"the smallest kind is {narrowest} wide");
        Assert.True(widest > narrowest * 1.25f, "later kinds are larger");
    }

    /// <summary>
    /// Each kind gets a fresh machine, so a jam caused by one cannot hide or cause a failure in
    /// another.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_kind_dropped_alone_onto_a_level_1_machine_is_broken_to_debris_and_leaves_the_throat_clear(int kind)
    {
        using var f = new CrusherFixture();
        // Owned, so its pieces pay, but its factory makes no more than this one.
        f.Data.GetCarLevelByIndex(kind).Value = 1;
        Factorys.Ins.GetFactory(kind).Level = 0;
        // Taken before the spawn, so the check below counts this vehicle's destruction and not
        // what the data already held.
        int destroyed = f.Data.DestroyCount.Value;
        f.Spawn(kind, new Vector2(0f, 14.5f));
        f.Seconds(40);
        Assert.Equal(destroyed + 1, f.Data.DestroyCount.Value);
        var left = new List<string>();
        Walk(f.Stage.Find(CrusherBuilder.RootName)!, left);
        Assert.Empty(left);
    }

    /// <summary>
    /// Collects the active vehicles and components below an object, with their positions for the
    /// failure message. An inactive object ends its whole branch, so pooled blocks don't count, and
    /// debris is passed over because its block type is not listed.
    /// </summary>
    private static void Walk(SceneObject obj, List<string> into)
    {
        if (!obj.ActiveInHierarchy) return;
        if (obj.GetComponent<Block>() is { type: BlockType.Car or BlockType.Component }) into.Add($"{obj.Name} at {obj.Position}");
        for (int i = 0; i < obj.ChildCount; i++) Walk(obj.GetChild(i), into);
    }

    /// <summary>
    /// Yields the vehicle and then each part, created on demand. A part lives until the caller asks
    /// for the next item, so a list made from this sequence would hold destroyed objects.
    /// </summary>
    private static IEnumerable<Block> Family(Block vehicle)
    {
        yield return vehicle;
        foreach (var part in vehicle.parts)
        {
            var obj = part.Instantiate(vehicle.Object.Stage, null, active: false);
            yield return obj.GetComponent<Block>()!;
            obj.Destroy();
        }
    }

    /// <summary>
    /// Width and height of the collider's bounding box in the object's own coordinates. Position
    /// and rotation play no part.
    /// </summary>
    private static Vector2 Size(SceneObject obj)
    {
        var (min, max) = Box(obj.GetComponent<PolygonCollider>()!.Points);
        return max - min;
    }

    /// <summary>
    /// Smallest box around the points, parallel to the axes. Without points it returns the start
    /// values with Min above Max, which leave a box unchanged when merged into it as Drawing does.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Box(ReadOnlySpan<Vector2> points)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }

    /// <summary>
    /// Merges the boxes of all polygons and circles on the object and its children. A circle
    /// reaches its radius to each side of its offset: offset 2 and radius 0.5 cover 1.5 to 2.5.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Drawing(SceneObject obj)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var polygon in All<PolygonRenderer>(obj))
        {
            var (a, b) = Box(polygon.Points);
            min = Vector2.Min(min, a);
            max = Vector2.Max(max, b);
        }
        foreach (var circle in All<CircleRenderer>(obj))
        {
            min = Vector2.Min(min, circle.Offset - new Vector2(circle.Radius));
            max = Vector2.Max(max, circle.Offset + new Vector2(circle.Radius));
        }
        return (min, max);
    }

    /// <summary>
    /// Inactive objects must be included because Family creates its parts inactive, and their
    /// drawings would otherwise be missed.
    /// </summary>
    private static List<T> All<T>(SceneObject obj) where T : class
    {
        var list = new List<T>();
        obj.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }

    /// <summary>
    /// Takes the cross product at each corner, wrapping round at the end, and wants one turning
    /// direction throughout. The unit square turns by +1 at all four corners, while a dent gives
    /// the opposite sign and fails.
    /// </summary>
    private static bool IsConvex(ReadOnlySpan<Vector2> p)
    {
        int sign = 0;
        for (int i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            var c = p[(i + 2) % p.Length];
            float cross = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
            // Corners on a straight line give a product near zero and have no direction, so they
            // don't decide the sign.
            if (MathF.Abs(cross) < 1e-6f) continue;
            int s = cross > 0 ? 1 : -1;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }
}
