/*
 * Assembles the demo's world once; afterwards the components attached here do the moving. Build
 * makes the camera, the pillars, two gears, the belt, the car and the collector, then the falling
 * pieces, sparks and amount. Pillars, gears and belt have colliders and so meet the pieces; car
 * and collector are only pictures, so pieces fall past them to the height where ShapeRain takes
 * them back. Sorting layers put the pillars at -1, car and pieces at 1, sparks at 2 and the amount
 * at 3.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Physics;
using Crusher.Engine.Rendering;

namespace Crusher.Desktop.Demo;

/// <summary>The demo's world: sky, two toothed wheels, a running belt on rollers, a car, sparks and a rising amount.</summary>
public static class DemoWorld
{
    private static readonly Rgba Outline = Rgba.Hex("#151B22");
    private static readonly Rgba SteelDark = Rgba.Hex("#5B6770");
    private static readonly Rgba Steel = Rgba.Hex("#8A98A3");
    private static readonly Rgba SteelLight = Rgba.Hex("#C5CED6");
    private const float Line = 0.04f;

    public static void Build(Stage stage)
    {
        var camera = new SceneObject(stage, "Camera") { LocalPosition = new Vector2(0f, 0f) }.AddComponent<OrthoCamera>();
        // Shows y from -8 to 8: pieces start at 7.5, inside the view, and are reused from -9 down,
        // outside it.
        camera.HalfHeight = 8f;
        camera.SkyTop = Rgba.Hex("#7FB8E0");
        camera.Background = Rgba.Hex("#DCEBF5");

        Frame(stage);
        // Opposite signs make the facing sides of the wheels both run downward. The speeds nearly
        // agree when counted in teeth, 14 * 50 = 700 against 11 * 64 = 704, so teeth pass the gap
        // at almost the same rate; changing a tooth count calls for a new speed.
        Gear(stage, "GearLeft", new Vector2(-1.9f, 1.7f), 1.9f, 14, -50f);
        Gear(stage, "GearRight", new Vector2(1.95f, 2.0f), 1.45f, 11, 64f);
        Belt(stage, new Vector2(0f, -1.5f), 7.6f);
        Car(stage, new Vector2(1.7f, -0.75f));
        Collector(stage);
        new SceneObject(stage, "Rain").AddComponent<ShapeRain>();
        var world = stage.GetSystem<PhysicsWorld>();
        world.Gravity = new Vector2(0f, -9.8f);

        var sparks = new SceneObject(stage, "Sparks").AddComponent<SparkBurst>();
        sparks.SortingLayer = 2;
        sparks.Width = 0.08f;
        sparks.Speed = 7f;
        var timer = sparks.Object.AddComponent<SparkTimer>();
        // SparkTimer does nothing until it has both a burst and points. At its interval of 0.25 s,
        // each of the three points fires every 0.75 s.
        timer.Sparks = sparks;
        timer.Points = [new Vector2(0.05f, 3.0f), new Vector2(0.1f, 1.3f), new Vector2(-0.3f, 3.7f)];

        // LoopingAmount takes this position on start as the base of its rise, and looks for the
        // WorldText on the same object.
        var amount = new SceneObject(stage, "Amount") { LocalPosition = new Vector2(-2.3f, -0.9f) };
        var text = amount.AddComponent<WorldText>();
        text.Text = "+$1.2K";
        text.Size = 0.55f;
        text.Bold = true;
        text.OutlineWidth = 0.04f;
        text.SortingLayer = 3;
        amount.AddComponent<LoopingAmount>();
    }

    private static void Frame(Stage stage)
    {
        // The machine's back wall: two steel pillars with bolts.
        foreach (float x in new[] { -4.1f, 4.1f })
        {
            var pillar = new SceneObject(stage, "Pillar") { LocalPosition = new Vector2(x, 0f) };
            var r = pillar.AddComponent<RoundedRectRenderer>();
            r.Size = new Vector2(0.5f, 9f);
            r.CornerRadius = 0.12f;
            r.Color = Steel;
            r.OutlineWidth = Line;
            r.OutlineColor = Outline;
            r.SortingLayer = -1;
            // Reads the size back from the renderer, so it has to come after Size is set.
            pillar.AddComponent<BoxCollider>().Size = r.Size;
            for (int i = 0; i < 5; i++)
            {
                // Bolts land at -3.6, -1.8, 0, 1.8 and 3.6, the outer ones 0.9 from the ends of
                // the pillar.
                var bolt = new SceneObject("Bolt", pillar) { LocalPosition = new Vector2(0f, -3.6f + i * 1.8f) }.AddComponent<CircleRenderer>();
                bolt.Radius = 0.09f;
                bolt.Color = SteelLight;
                bolt.OutlineWidth = 0.03f;
                bolt.OutlineColor = Outline;
                bolt.SortingLayer = -1;
                bolt.OrderInLayer = 1;
            }
        }
    }

    /// <summary>
    /// Builds a wheel whose teeth, ring, hub and bolts are its children, so one Spinner turns them
    /// together. Part sizes scale with radius, outline widths do not. Teeth reach 1.28 * radius,
    /// 2.43 on the left and 1.86 on the right; the centres are only 3.86 apart, so the toothed rims
    /// overlap.
    /// </summary>
    private static void Gear(Stage stage, string name, Vector2 centre, float radius, int teeth, float speed)
    {
        var wheel = new SceneObject(stage, name) { LocalPosition = centre };
        wheel.AddComponent<Spinner>().DegreesPerSecond = speed;
        var wheelBody = wheel.AddComponent<Body>();
        // Spinner sets the rotation itself, so the body must push pieces without being turned by
        // them.
        wheelBody.Kind = BodyKind.Kinematic;
        wheelBody.Continuous = true;
        wheel.AddComponent<CircleCollider>().Radius = radius;
        for (int i = 0; i < teeth; i++)
        {
            // In degrees: 14 teeth stand 360 / 14 = 25.7 apart.
            var tooth = new SceneObject("Tooth", wheel) { LocalRotation = i * 360f / teeth };
            var shape = tooth.AddComponent<PolygonRenderer>();
            // A tooth is laid out along +x and turned by its object. Its root starts at 0.92 of
            // the radius, under the disc that is drawn over it, so no gap shows.
            float inner = radius * 0.92f, outer = radius * 1.28f;
            float baseHalf = radius * 0.2f, tipHalf = radius * 0.1f;
            shape.SetPoints([new(inner, -baseHalf), new(outer, -tipHalf), new(outer, tipHalf), new(inner, baseHalf)]);
            // The same four points as the drawn tooth; change both together, or pieces will bounce
            // off a shape that differs from the picture.
            tooth.AddComponent<PolygonCollider>().Points = [new(inner, -baseHalf), new(outer, -tipHalf), new(outer, tipHalf), new(inner, baseHalf)];
            shape.Color = Steel;
            shape.OutlineWidth = Line;
            shape.OutlineColor = Outline;
            shape.OrderInLayer = 0;
            var tip = new SceneObject("Tip", tooth).AddComponent<PolygonRenderer>();
            // The cap ends one outline width before the tooth does and is narrower, so the dark
            // edge stays visible: at radius 1.9 it runs from 2.24 to 2.39, the tooth to 2.43.
            tip.SetPoints([new(outer - radius * 0.1f, -tipHalf * 0.9f), new(outer - Line, -tipHalf * 0.8f), new(outer - Line, tipHalf * 0.8f), new(outer - radius * 0.1f, tipHalf * 0.9f)]);
            tip.Color = Rgba.Hex("#F1C40F");
            tip.OrderInLayer = 1;
        }
        // This is the disc's renderer; the physics body is wheelBody. Order 2 covers the teeth at
        // 0 and their caps at 1.
        var body = wheel.AddComponent<CircleRenderer>();
        body.Radius = radius;
        body.Color = SteelDark;
        body.OutlineWidth = Line;
        body.OutlineColor = Outline;
        body.OrderInLayer = 2;
        var ring = new SceneObject("Ring", wheel).AddComponent<CircleRenderer>();
        ring.Radius = radius * 0.72f;
        ring.Color = Rgba.Hex("#4D5860");
        ring.OutlineWidth = Line;
        ring.OutlineColor = Outline;
        ring.OrderInLayer = 3;
        var hub = new SceneObject("Hub", wheel).AddComponent<CircleRenderer>();
        hub.Radius = radius * 0.28f;
        hub.Color = SteelLight;
        hub.OutlineWidth = Line;
        hub.OutlineColor = Outline;
        hub.OrderInLayer = 4;
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6f;
            // Radians here, unlike LocalRotation. The six bolts stand 60 degrees apart at half the
            // radius, between the hub's edge at 0.28 and the ring's at 0.72.
            var bolt = new SceneObject("Bolt", wheel) { LocalPosition = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius * 0.5f }.AddComponent<CircleRenderer>();
            bolt.Radius = radius * 0.06f;
            bolt.Color = SteelLight;
            bolt.OutlineWidth = 0.03f;
            bolt.OutlineColor = Outline;
            bolt.OrderInLayer = 4;
        }
    }

    private static void Belt(Stage stage, Vector2 centre, float length)
    {
        var belt = new SceneObject(stage, "Belt") { LocalPosition = centre };
        var frame = belt.AddComponent<RoundedRectRenderer>();
        frame.Size = new Vector2(length + 0.5f, 0.75f);
        frame.CornerRadius = 0.37f;
        frame.Color = Rgba.Hex("#2B3137");
        frame.OutlineWidth = Line;
        frame.OutlineColor = Outline;

        // One repeat covers 0.9 units, so 7.6 / 0.9 gives about 8.4 repeats. The surface and
        // BeltScroller must share this instance, since the scroller moves the picture by changing
        // its offset.
        var material = new Material { TextureScale = new Vector2(length / 0.9f, 1f) };
        var surface = new SceneObject("Surface", belt).AddComponent<SpriteRenderer>();
        surface.Sprite = new Sprite(DemoTextures.Belt(), "belt");
        surface.Size = new Vector2(length, 0.42f);
        surface.Material = material;
        surface.OrderInLayer = 1;
        var scroller = belt.AddComponent<BeltScroller>();
        scroller.Material = material;
        belt.AddComponent<BoxCollider>().Size = new Vector2(length + 0.5f, 0.75f);
        // Acts on the pieces, while the scroller moves only the picture; the two speeds are set
        // separately.
        belt.AddComponent<SurfaceConveyor>().Speed = 2.5f;

        for (int i = 0; i < 5; i++)
        {
            // Five rollers make four gaps: for a length of 7.6 they run from -3.8 to 3.8 in steps
            // of 1.9.
            var roller = new SceneObject("Roller", belt) { LocalPosition = new Vector2(-length / 2f + i * length / 4f, 0f) }.AddComponent<CircleRenderer>();
            roller.Radius = 0.12f;
            roller.Color = SteelLight;
            roller.OutlineWidth = 0.03f;
            roller.OutlineColor = Outline;
            roller.OrderInLayer = 2;
        }
    }

    private static void Car(Stage stage, Vector2 position)
    {
        var car = new SceneObject(stage, "Car") { LocalPosition = position, LocalRotation = 4f };
        var body = car.AddComponent<PolygonRenderer>();
        body.SetPoints([new(-1.05f, -0.2f), new(1.05f, -0.2f), new(1.05f, 0.2f), new(0.55f, 0.28f), new(-0.9f, 0.28f), new(-1.05f, 0.1f)]);
        body.Color = Rgba.Hex("#E74C3C");
        body.OutlineWidth = Line;
        body.OutlineColor = Outline;
        body.SortingLayer = 1;
        var cabin = new SceneObject("Cabin", car).AddComponent<PolygonRenderer>();
        cabin.SetPoints([new(-0.55f, 0.27f), new(0.3f, 0.27f), new(0.05f, 0.62f), new(-0.4f, 0.62f)]);
        cabin.Color = Rgba.Hex("#E74C3C");
        cabin.OutlineWidth = Line;
        cabin.OutlineColor = Outline;
        cabin.SortingLayer = 1;
        // Drawn behind the body, which overlaps the cabin's lower edge (0.27 against 0.28) and
        // hides the seam. Window and highlight follow at 1, tyres at 2, hubcaps at 3.
        cabin.OrderInLayer = -1;
        var window = new SceneObject("Window", car).AddComponent<PolygonRenderer>();
        window.SetPoints([new(-0.45f, 0.31f), new(0.2f, 0.31f), new(0.02f, 0.55f), new(-0.35f, 0.55f)]);
        window.Color = Rgba.Hex("#22313F");
        window.SortingLayer = 1;
        window.OrderInLayer = 1;
        var roof = new SceneObject("Highlight", car).AddComponent<LineRenderer>();
        roof.SetPoints([new(-0.85f, 0.21f), new(0.5f, 0.21f)]);
        roof.Width = 0.04f;
        roof.Color = Rgba.Hex("#F5B7B1");
        roof.SortingLayer = 1;
        roof.OrderInLayer = 1;
        foreach (float x in new[] { -0.62f, 0.62f })
        {
            var tyre = new SceneObject("Tyre", car) { LocalPosition = new Vector2(x, -0.22f) }.AddComponent<CircleRenderer>();
            tyre.Radius = 0.22f;
            tyre.Color = Rgba.Hex("#1B1B1B");
            tyre.SortingLayer = 1;
            tyre.OrderInLayer = 2;
            var hubcap = new SceneObject("Hubcap", tyre.Object).AddComponent<CircleRenderer>();
            hubcap.Radius = 0.09f;
            hubcap.Color = Rgba.Hex("#9AA5AE");
            hubcap.SortingLayer = 1;
            hubcap.OrderInLayer = 3;
        }
    }

    private static void Collector(Stage stage)
    {
        var collector = new SceneObject(stage, "Collector") { LocalPosition = new Vector2(0f, -3.0f) };
        var tray = collector.AddComponent<PolygonRenderer>();
        tray.SetPoints([new(-4.3f, 0.6f), new(4.3f, 0.6f), new(3.6f, -0.7f), new(-3.6f, -0.7f)]);
        tray.Color = Steel;
        tray.OutlineWidth = Line;
        tray.OutlineColor = Outline;
        var stripes = new SceneObject("Stripes", collector) { LocalPosition = new Vector2(0f, 0.38f) }.AddComponent<SpriteRenderer>();
        stripes.Sprite = new Sprite(DemoTextures.Hazard(), "hazard");
        stripes.Size = new Vector2(8.2f, 0.28f);
        // Keeps the picture's 2 to 1 shape: at a height of 0.28 a repeat is 0.56 wide, about 14.6
        // repeats in all, so the stripes stay at 45 degrees.
        stripes.Material = new Material { TextureScale = new Vector2(8.2f / 0.56f, 1f) };
        stripes.OrderInLayer = 1;
    }
}
