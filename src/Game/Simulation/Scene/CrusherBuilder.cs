/*
 * Assembles the playable machine in a stage: it sets up the physics world and the renderer, then
 * hangs every part under one root object and returns that root. Build is the only way in and fixes
 * the order, because later steps need what earlier ones hand back: the helpers return components
 * or give them through out parameters, and Build wires these into the effects, the touch input and
 * the game controller. Positions and sizes come from the layout by name, while the drawing details
 * are worked out here from those sizes. The class keeps no state of its own, so whatever must
 * outlive the build has to sit in the stage or on a component.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Physics;
using Crusher.Engine.Rendering;
using Crusher.Game.Simulation.Blocks;
using Crusher.Game.Simulation.Factories;
using Crusher.Game.Simulation.FullAreas;
using Crusher.Game.Simulation.Machines;
using Crusher.Game.Simulation.Payout;
using Crusher.Game.Simulation.Stats;
using Crusher.Game.Simulation.Touch;

namespace Crusher.Game.Simulation.Scene;

/// <summary>
/// Builds the crusher from the machine layout and the vehicle designs: walls, factories, hammers, wheels,
/// belts, areas, collector, camera, touch input and the game controller. Everything is built inactive and
/// switched on at once, so each component sees the whole machine at creation.
/// </summary>
public static class CrusherBuilder
{
    public const string RootName = "Crusher";

    /// <summary>
    /// A caller may pass its own layout and designs; whichever is null is loaded from its default
    /// source. The two must fit together, since factory positions are looked up by design index.
    /// </summary>
    public static SceneObject Build(Stage stage, MachineLayout? layout = null, List<VehicleDesign>? designs = null)
    {
        layout ??= MachineLayout.Load();
        designs ??= VehicleDesign.Load();
        stage.ServiceOrAdd<VehicleDesigns>().All = designs;
        var world = stage.GetSystem<PhysicsWorld>();
        // The layer matrix decides which parts meet at all: the trigger areas below rely on it to
        // see blocks only, and the machine parts rely on it to pass through walls and each other.
        CrusherLayers.Apply(world.Layers);
        // Fewer solver passes: the piles get a little softer, the busiest frames much cheaper.
        world.VelocityIterations = 3;
        world.PositionIterations = 1;
        // Pooled blocks included, the machine at its ceilings holds about 1,250 bodies and, in its busiest
        // steps, 6,900 contacts: the physics' own arrays and pools are sized for that now, not while the pile grows.
        world.Reserve(bodies: 1536, contacts: 8192);
        // Every pooled block draws itself in several shapes: at the ceilings over 8,200 renderers are on at once.
        stage.GetSystem<RenderSystem>().Reserve(16384);

        // Components are added first and get their fields afterwards, so the root must stay
        // inactive until the wiring is done. An early activation would, for example, let
        // BreakEffects listen for broken blocks while its sparks are still null.
        var root = new SceneObject(stage, RootName, active: false);
        Walls(root, layout);
        BuildCollector(root, layout);
        var factorys = BuildFactories(root, layout, designs);
        var hammers = MachineParts.BuildHammers(root, layout);
        var wheels = MachineParts.BuildWheels(root, layout, out var leftBelt, out var rightBelt);
        Pushers(root, layout);
        var full = FullAreas(root, layout, out var madeWarning, out var hammerWarning);
        // The camera comes before the effects and the touch input, because the shake is added to
        // its object and the touch controller needs a reference to it.
        var camera = Camera(root, layout, out var coinEnd, out var gemEnd, out var moneyFx);

        var effects = new SceneObject("Effects", root);
        var sparks = effects.AddComponent<SparkBurst>();
        sparks.SortingLayer = Art.Texts;
        // Weigh a change to either capacity against what BreakEffects asks for: 30 sparks and 14
        // chips for a broken vehicle, 12 and 5 for a component.
        sparks.Capacity = 512;
        var chips = effects.AddComponent<ChipBurst>();
        chips.SortingLayer = Art.Texts;
        chips.Capacity = 256;
        var breaks = effects.AddComponent<BreakEffects>();
        // The sparks are required, as BreakEffects uses them without a null check; the chips and
        // the shake may be left out there.
        breaks.sparks = sparks;
        breaks.chips = chips;
        breaks.shake = camera.AddComponent<ScreenShake>();

        var touch = new SceneObject("TouchController", root).AddComponent<TouchController>();
        touch.viewCamera = camera;
        touch.swipeArgu = layout.Float("camera.swipeArgu");
        var bounds = layout.Point("camera.view");
        // One layout pair serves both as the view bounds and as the camera area, so changing
        // camera.view moves the two together.
        touch.viewBounds = bounds;
        touch.cameraArea = bounds;
        touch.startTop = layout.Float("camera.startTop");
        // The Camera helper has already added this component, which is what the null-forgiving
        // mark relies on. Its bars and touch link are filled in here because the touch controller
        // did not exist when the camera was made.
        var fit = camera.GetComponent<CameraScreenFit>()!;
        fit.topBar = layout.Float("camera.topBar");
        fit.bottomBar = layout.Float("camera.bottomBar");
        fit.touch = touch;
        touch.fullAreaController = full;

        new SceneObject("Statistics", root).AddComponent<PlayStatistics>();
        new SceneObject("PoolGrowth", root).AddComponent<PoolGrowth>().factorys = factorys;

        var startPos = new SceneObject("CoinStart", root);
        // The start is a fixed point in the scene, while the coin and gem targets are children of
        // the camera and move with it.
        startPos.Position = layout.Point("coins.start");
        var game = new SceneObject("GameController", root).AddComponent<GameController>();
        game.hammers = hammers;
        game.wheels = wheels;
        game.factorys = factorys;
        game.hammerWarning = hammerWarning;
        game.madeWarning = madeWarning;
        game.startPos = startPos;
        game.endPos = coinEnd;
        game.gemEndPos = gemEnd;
        // The object that carries the bursts also serves as the game controller's parent object,
        // so it has to be made before this point.
        game.parent = effects;
        game.moneyPre = Coin();
        game.gemPre = Gem();
        game.leftWheelsConveyor = leftBelt;
        game.rightWheelsConveyor = rightBelt;
        game.moneyFX = moneyFx;

        // Must stay the last step: from here on the components are live and expect their
        // references to be set.
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// Builds what stands still: the back plate, the walls, the slopes, the out-of-bounds triggers
    /// and the floor. Walls, bounds and floor put their object at the box centre and draw around
    /// zero, whereas the slopes leave the object where it is and carry their position in their
    /// points.
    /// </summary>
    private static void Walls(SceneObject root, MachineLayout layout)
    {
        var back = new SceneObject("BackPlate", root);
        var (plateCentre, plateSize) = layout.Box("backPlate");
        Art.Box(back, plateCentre, plateSize, Rgba.Hex("#2E3A46"), Art.Back, 0, 0f);
        float plateTop = plateCentre.Y + plateSize.Y / 2;
        // Seams start at height 1.5 in the scene, not at the plate's lower edge, and repeat every
        // 2.6 below the top. A plate ending at 10 gets four, at 1.5, 4.1, 6.7 and 9.3.
        for (float y = 1.5f; y < plateTop; y += 2.6f) Art.Box(back, new Vector2(plateCentre.X, y), new Vector2(plateSize.X, 0.08f), Rgba.Hex("#3A4856"), Art.Back, 1, 0f);
        var walls = layout["walls"];
        for (int i = 0; i < walls.Count; i++)
        {
            var (centre, size) = MachineLayout.Box(walls[i]);
            var obj = Solid($"Wall{i}", root);
            obj.Position = centre;
            obj.AddComponent<BoxCollider>().Size = size;
            Art.Box(obj, Vector2.Zero, size, Art.SteelDark, Art.MachineBack);
            Art.Box(obj, new Vector2(size.X * 0.25f, 0f), new Vector2(size.X * 0.18f, size.Y - 0.1f), Art.Steel, Art.MachineBack, 1, 0f);
            // Bolts begin 0.5 above the wall's foot and repeat every 1.6, so their number follows
            // the height: a wall 4 high gets three, at -1.5, 0.1 and 1.7 from its centre.
            for (float y = -size.Y / 2 + 0.5f; y < size.Y / 2; y += 1.6f) Art.Bolt(obj, new Vector2(-size.X * 0.2f, y), Art.MachineBack, 2);
        }
        var slopes = layout["slopes"];
        // These two lists run in parallel: entry i of one is the drawn shape and entry i of the
        // other the collider of the same slope. A slope added to the layout needs an entry in
        // both.
        var slopeSolids = layout["slopeSolids"];
        for (int i = 0; i < slopes.Count; i++)
        {
            var obj = Solid($"Slope{i}", root);
            var slopeCollider = obj.AddComponent<PolygonCollider>();
            // Solid down to the inner wall: a crowd pressed through a thin band caught vehicles in the corner under
            // it, where they reached into the made area and kept production stopped for good.
            slopeCollider.Points = MachineLayout.Points(slopeSolids[i]);
            // A smooth chute: a vehicle come to rest on it would keep the made area full, and production stopped, for good.
            slopeCollider.Friction = 0f;
            // Only the drawing uses the slopes list, so a change here does not alter what vehicles
            // slide on.
            Art.Poly(obj, MachineLayout.Points(slopes[i]), Art.Steel, Art.MachineFront, 0);
        }
        var bounds = layout["outOfBounds"];
        for (int i = 0; i < bounds.Count; i++)
        {
            var (centre, size) = MachineLayout.Box(bounds[i]);
            // On the Area layer the trigger meets cars, components and debris, and neither walls
            // nor machine parts.
            var obj = new SceneObject($"OutOfBounds{i}", root) { Layer = CrusherLayers.Area };
            obj.Position = centre;
            var box = obj.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = size;
            obj.AddComponent<OutOfBounds>();
        }
        var (floorCentre, floorSize) = layout.Box("floor");
        var floor = Solid("Floor", root);
        floor.Position = floorCentre;
        floor.AddComponent<BoxCollider>().Size = floorSize;
        // The band is 0.7 high and centred 0.35 below the floor's surface, so its upper edge lies
        // flush with that surface.
        Art.HazardStripes(floor, new Vector2(0f, floorSize.Y / 2 - 0.35f), new Vector2(floorSize.X, 0.7f), Art.MachineFront, 0);
    }

    /// <summary>A static part that fast blocks are swept against, so that none falls through it at the highest gravity.</summary>
    private static SceneObject Solid(string name, SceneObject root)
    {
        // Only the body is made here. The caller sets the position and adds the collider, without
        // which the part would stop nothing.
        var obj = new SceneObject(name, root);
        var body = obj.AddComponent<Body>();
        body.Kind = BodyKind.Static;
        body.Continuous = true;
        return obj;
    }

    private static Collector BuildCollector(SceneObject root, MachineLayout layout)
    {
        var (centre, size) = layout.Box("collector.box");
        var obj = new SceneObject("Collector", root) { Layer = CrusherLayers.Area };
        obj.Position = centre;
        var box = obj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        Art.Box(obj, Vector2.Zero, size, Rgba.Hex("#243140"), Art.MachineBack, 3, 0f);
        // Nine strips at a fixed step of 1.37, whatever the box width. The last is centred 0.7 + 8
        // * 1.37 = 11.66 from the left edge and ends at 11.91, so a collector at least that wide
        // holds them all.
        for (int i = 0; i < 9; i++) Art.Box(obj, new Vector2(-size.X / 2 + 0.7f + i * 1.37f, 0f), new Vector2(0.5f, size.Y * 0.55f), Rgba.Hex("#F1C40F").WithAlpha(0.18f), Art.MachineBack, 4, 0f);
        var collector = obj.AddComponent<Collector>();
        // Width and height are pairs read from their own layout entries, not derived from the
        // trigger box. Moving or resizing the box therefore leaves them as they were.
        collector.width = layout.Point("collector.width");
        collector.height = layout.Point("collector.height");
        collector.moneyTextPre = MoneyText();
        return collector;
    }

    /// <summary>
    /// Makes one factory for each design, in list order. The layout must give at least as many
    /// positions as there are designs, and the number on the badge is the design's index plus one.
    /// </summary>
    private static Factorys BuildFactories(SceneObject root, MachineLayout layout, List<VehicleDesign> designs)
    {
        var obj = new SceneObject("Factorys", root);
        var positions = layout["factories.positions"];
        var size = layout.Point("factories.size");
        var list = new Factory[designs.Count];
        for (int i = 0; i < designs.Count; i++)
        {
            var design = designs[i];
            var car = VehicleTemplates.Build(design);
            var fobj = new SceneObject($"Factory{i + 1}", obj);
            fobj.Position = MachineLayout.Point(positions[i]);
            // All the drawings hang from a child object, apart from the Factory component, and the
            // factory gets that child as its shell.
            var shell = new SceneObject("Shell", fobj);
            // The strip takes the colour of the first shape of the first component, so a design
            // needs at least one component with one shape, and their order in the data matters.
            var main = design.Components[0].Shapes[0].Colour;
            Art.Box(shell, Vector2.Zero, size, Art.SteelDark, Art.Factories, 0);
            Art.Box(shell, new Vector2(0f, size.Y / 2 - 0.2f), new Vector2(size.X - 0.2f, 0.22f), main, Art.Factories, 1);
            // The dark opening is a trapezoid along the bottom edge: for a factory 3 wide it runs
            // from -1.2 to 1.2 below and from -1 to 1 at its top, 0.35 higher.
            Art.Poly(shell, [new(-size.X / 2 + 0.3f, -size.Y / 2), new(size.X / 2 - 0.3f, -size.Y / 2), new(size.X / 2 - 0.5f, -size.Y / 2 + 0.35f), new(-size.X / 2 + 0.5f, -size.Y / 2 + 0.35f)], Art.Ink, Art.Factories, 2, 0f);
            Art.Box(shell, new Vector2(0f, 0.05f), new Vector2(size.X - 0.6f, 0.55f), Rgba.Hex("#3B4650"), Art.Factories, 1, 0.03f);
            Art.Bolt(shell, new Vector2(-size.X / 2 + 0.15f, size.Y / 2 - 0.2f), Art.Factories, 3);
            Art.Bolt(shell, new Vector2(size.X / 2 - 0.15f, size.Y / 2 - 0.2f), Art.Factories, 3);
            // The number sits on a badge in the top corner, over the vehicle waiting inside.
            var badgeAt = new Vector2(-size.X / 2 + 0.38f, size.Y / 2 - 0.28f);
            Art.Circle(shell, badgeAt, 0.3f, Rgba.Hex("#263238"), Art.Signs, 0, 0.04f);
            var number = new SceneObject("Number", shell);
            number.LocalPosition = badgeAt;
            var label = number.AddComponent<WorldText>();
            label.Text = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            label.Size = 0.34f;
            label.Bold = true;
            label.Color = Rgba.White;
            label.OutlineWidth = 0.04f;
            label.SortingLayer = Art.Signs;
            label.OrderInLayer = 1;
            // Covers the coloured strip exactly and is drawn above it. It starts with zero alpha,
            // so the strip keeps its own colour until the glow is raised.
            var glow = Art.Box(shell, new Vector2(0f, size.Y / 2 - 0.2f), new Vector2(size.X - 0.2f, 0.22f), Art.Glow, Art.Factories, 5, 0f);
            glow.Alpha = 0f;
            var factory = fobj.AddComponent<Factory>();
            factory.ProPre = car;
            factory.green = glow;
            factory.shell = shell;
            list[i] = factory;
        }
        var factorys = obj.AddComponent<Factorys>();
        factorys.factorys = list;
        return factorys;
    }

    /// <summary>
    /// An entry here is an object with a box, a side and a force, unlike the walls, where the entry
    /// itself is the box.
    /// </summary>
    private static void Pushers(SceneObject root, MachineLayout layout)
    {
        var areas = layout["pushAreas"];
        for (int i = 0; i < areas.Count; i++)
        {
            var (centre, size) = MachineLayout.Box(areas[i]["box"]);
            var obj = new SceneObject($"PushArea{i}", root);
            obj.Position = centre;
            obj.AddComponent<BoxCollider>().Size = size;
            var push = obj.AddComponent<AttackArea>();
            push.isLeft = areas[i]["isLeft"].AsBool();
            push.force = areas[i]["force"].AsFloat();
            Art.HazardStripes(obj, Vector2.Zero, size, Art.MachineFront, 0);
        }
    }

    /// <summary>
    /// Sets up the triggers for the made areas and the one for the hammers under a single
    /// controller. The warnings hang from the root, not from that controller's object, and go back
    /// to Build for the game controller, which takes the made warnings as an array even though
    /// there is one.
    /// </summary>
    private static FullAreaController FullAreas(SceneObject root, MachineLayout layout, out SceneObject[] madeWarning, out SceneObject hammerWarning)
    {
        var obj = new SceneObject("FullAreas", root);
        var made = layout["madeAreas"];
        var madeAreas = new FullArea[made.Count];
        for (int i = 0; i < made.Count; i++) madeAreas[i] = FullArea(obj, $"MadeArea{i}", MachineLayout.Box(made[i]));
        var controller = obj.AddComponent<FullAreaController>();
        controller.madeFullAreas = madeAreas;
        controller.hammerFullAreas = FullArea(obj, "HammerArea", layout.Box("hammerFullArea"));
        madeWarning = [Warning(root, "MadeWarning", layout.Point("madeWarning"))];
        hammerWarning = Warning(root, "HammerWarning", layout.Point("hammerWarning"));
        return controller;
    }

    private static FullArea FullArea(SceneObject parent, string name, (Vector2 Centre, Vector2 Size) box)
    {
        // The layer keeps walls and machine parts out of the trigger, so only blocks can make an
        // area count as occupied.
        var obj = new SceneObject(name, parent) { Layer = CrusherLayers.Area };
        obj.Position = box.Centre;
        var collider = obj.AddComponent<BoxCollider>();
        collider.IsTrigger = true;
        collider.Size = box.Size;
        return obj.AddComponent<FullArea>();
    }

    /// <summary>A yellow warning triangle with an exclamation mark, hidden until its stop engages.</summary>
    private static SceneObject Warning(SceneObject root, string name, Vector2 at)
    {
        // The sign is switched off on its own account, so activating the root at the end of the
        // build does not show it.
        var obj = new SceneObject(name, root, active: false);
        obj.Position = at;
        Art.Poly(obj, [new(-0.75f, -0.6f), new(0.75f, -0.6f), new(0f, 0.7f)], Art.Hazard, Art.Signs, 0, 0.08f);
        var mark = obj.AddComponent<WorldText>();
        mark.Text = "!";
        mark.Size = 0.8f;
        mark.Bold = true;
        mark.Color = Art.Ink;
        mark.SortingLayer = Art.Signs;
        mark.OrderInLayer = 1;
        return obj;
    }

    /// <summary>
    /// Makes the camera together with what must travel with it: the coin and gem targets are its
    /// children, placed by local position, so they hold their place in the view as it moves.
    /// </summary>
    private static SceneObject Camera(SceneObject root, MachineLayout layout, out SceneObject coinEnd, out SceneObject gemEnd, out SparkBurst moneyFx)
    {
        var obj = new SceneObject("Camera", root);
        obj.Position = layout.Point("camera.start");
        var camera = obj.AddComponent<OrthoCamera>();
        camera.SkyTop = Rgba.Hex("#7DB9E8");
        camera.Background = Rgba.Hex("#DDEEF8");
        obj.AddComponent<CameraScreenFit>().width = layout.Float("screenFitWidth");
        coinEnd = new SceneObject("CoinTarget", obj);
        coinEnd.LocalPosition = layout.Point("coins.end");
        gemEnd = new SceneObject("GemTarget", obj);
        gemEnd.LocalPosition = layout.Point("coins.gemEnd");
        // The burst sits on the coin target itself, so its sparks appear where the coins arrive,
        // wherever the camera stands.
        moneyFx = coinEnd.AddComponent<SparkBurst>();
        moneyFx.Color = Rgba.Hex("#FFE066");
        moneyFx.SortingLayer = Art.Flying;
        return obj;
    }

    /// <summary>
    /// Gives the collector a recipe rather than an object: the look of the text is set inside the
    /// lambda, so each change to it belongs there.
    /// </summary>
    private static Template MoneyText() => new("MoneyText", obj =>
    {
        var text = obj.AddComponent<WorldText>();
        text.Size = 0.34f;
        text.Bold = true;
        text.Color = Rgba.White;
        text.OutlineWidth = 0.06f;
        text.SortingLayer = Art.Texts;
        obj.AddComponent<FloatingAmount>();
    });

    private static Template Coin() => new("Coin", obj =>
    {
        Art.Circle(obj, Vector2.Zero, 0.24f, Rgba.Hex("#B7950B"), Art.Flying, 0, 0.04f);
        Art.Circle(obj, Vector2.Zero, 0.17f, Rgba.Hex("#F7DC6F"), Art.Flying, 1, 0f);
    });

    /// <summary>
    /// A five-cornered stone standing on its point: the tip is at -0.26, the widest part at 0.04
    /// and the flat top at 0.2.
    /// </summary>
    private static Template Gem() => new("Gem", obj =>
        Art.Poly(obj, [new(0f, -0.26f), new(0.22f, 0.04f), new(0.12f, 0.2f), new(-0.12f, 0.2f), new(-0.22f, 0.04f)], Rgba.Hex("#7FDBFF"), Art.Flying, 0, 0.04f));
}
