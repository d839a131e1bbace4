/*
 * Builds the two moving machines, the hammers above their break area and the gear wheels with
 * their belts, each as a branch under the given root. BuildHammers and BuildWheels make the left
 * and right halves through shared private helpers that differ only by a side, then add the
 * controlling component and hand it the finished parts. Sizes come from the layout, and all
 * colliding machine parts sit on the Machine layer, which touches neither walls nor other machine
 * parts. The root is expected to be inactive meanwhile, since fields are set after their
 * components are added.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Physics;
using Crusher.Engine.Rendering;
using Crusher.Game.Simulation.Machines;

namespace Crusher.Game.Simulation.Scene;

/// <summary>Builds the moving machines from the layout: the hammers with their area, the gear wheels with belts and break area.</summary>
public static class MachineParts
{
    /// <summary>
    /// Both hammers share one width, height and slope, so only their positions and their types tell
    /// them apart.
    /// </summary>
    public static Hammers BuildHammers(SceneObject root, MachineLayout layout)
    {
        float width = layout.Float("hammers.width");
        float height = layout.Float("hammers.defaultHeight");
        var obj = new SceneObject("Hammers", root);
        float slope = layout.Float("hammers.slope");
        var left = Hammer(obj, "LeftHammer", HammerType.Left, layout.Point("hammers.left"), width, height, slope);
        var right = Hammer(obj, "RightHammer", HammerType.Right, layout.Point("hammers.right"), width, height, slope);

        float areaHeight = layout.Float("hammerBreakArea.defaultHeight");
        var bottom = layout.Point("hammerBreakArea.centre");
        var areaObj = new SceneObject("HammerBreakArea", obj) { Layer = CrusherLayers.Area };
        // Despite its name, the layout's centre point is used as the middle of the lower edge, and
        // the object is lifted by half the height. With a point at height 5 and an area 2 high,
        // the box is centred at 6 and reaches from 5 to 7.
        areaObj.Position = bottom + new Vector2(0f, areaHeight / 2f);
        var box = areaObj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector2(layout.Float("hammerBreakArea.width"), areaHeight);
        var area = areaObj.AddComponent<HammerBreakArea>();
        area.DefaultHeight = areaHeight;

        var hammers = obj.AddComponent<Hammers>();
        hammers.leftHammer = left;
        hammers.rightHammer = right;
        hammers.hammerBreakArea = area;
        hammers.distance = layout.Float("hammers.distance");
        return hammers;
    }

    /// <summary>
    /// The given point is the middle of the hammer's foot; the object itself sits half a height
    /// above it, and the outline, the bolts and the stripes are measured from there.
    /// </summary>
    private static Hammer Hammer(SceneObject parent, string name, HammerType type, Vector2 bottom, float width, float height, float slope)
    {
        var obj = new SceneObject(name, parent) { Layer = CrusherLayers.Machine };
        obj.Position = bottom + new Vector2(0f, height / 2f);
        var body = obj.AddComponent<Body>();
        // Kinematic, so the hammer pushes blocks but their weight and impact cannot push it back.
        body.Kind = BodyKind.Kinematic;
        body.Continuous = true;
        // The top falls towards the gap, so nothing can rest on a hammer and ride along with it.
        float inner = type == HammerType.Left ? 1f : -1f;
        float w = width / 2f, h = height / 2f;
        // Corners run counter-clockwise from the lower left, and the upper corner on the gap side
        // is lowered by the slope. At width 2, height 4 and slope 0.5, the left hammer's top falls
        // from (-1, 2) to (1, 1.5) and the right one's from (1, 2) to (-1, 1.5).
        Vector2[] outline = [new(-w, -h), new(w, -h), new(w, inner > 0f ? h - slope : h), new(-w, inner > 0f ? h : h - slope)];
        var collider = obj.AddComponent<PolygonCollider>();
        collider.Points = outline;
        collider.Friction = 0.1f;
        Art.Poly(obj, outline, Art.Steel, Art.MachineFront);
        // Half of the 0.36 stripe width, so the stripes end flush with the edge that faces the
        // gap.
        float face = inner * (w - 0.18f);
        // Shifted down by half the slope and shortened by all of it, so the stripes stay 0.05
        // below the lowered corner and 0.05 above the foot.
        Art.HazardStripes(obj, new Vector2(face, -slope / 2f), new Vector2(0.36f, height - slope - 0.1f), Art.MachineFront, 1);
        // Three bolts on the side away from the gap, spread evenly from 0.4 above the foot to 0.8
        // below the top: at height 4 they sit at -1.6, -0.2 and 1.2.
        for (int i = 0; i < 3; i++) Art.Bolt(obj, new Vector2(-face * 0.55f, -h + 0.4f + i * (height - 1.2f) / 2f), Art.MachineFront, 4);
        var glow = Art.Poly(obj, outline, Art.Glow.WithAlpha(0.45f), Art.MachineFront, 5, 0f);
        glow.Alpha = 0f;
        var hammer = obj.AddComponent<Hammer>();
        hammer.type = type;
        hammer.DefaultHeight = height;
        hammer.green = glow;
        return hammer;
    }

    /// <summary>
    /// The wheels come first because each belt is placed at its wheel's position. Both belts share
    /// one material and one texture, so a change to the material shows on both.
    /// </summary>
    public static Wheels BuildWheels(SceneObject root, MachineLayout layout, out SurfaceConveyor leftBelt, out SurfaceConveyor rightBelt)
    {
        var obj = new SceneObject("Wheels", root);
        float radius = layout.Float("wheels.radius");
        var material = new Material();
        var beltTexture = new Sprite(Art.BeltTexture(), "belt");
        var left = Wheel(obj, "LeftWheel", layout.Point("wheels.left"), radius, layout);
        var right = Wheel(obj, "RightWheel", layout.Point("wheels.right"), radius, layout);
        var leftConveyor = Belt(obj, "LeftBelt", left.Object.Position, 1f, layout, material, beltTexture, out leftBelt);
        var rightConveyor = Belt(obj, "RightBelt", right.Object.Position, -1f, layout, material, beltTexture, out rightBelt);

        var (centre, size) = layout.Box("breakArea");
        var breakArea = new SceneObject("BreakArea", obj) { Layer = CrusherLayers.Area };
        breakArea.Position = centre;
        var box = breakArea.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        breakArea.AddComponent<BreakArea>();

        var wheels = obj.AddComponent<Wheels>();
        wheels.leftWheel = left;
        wheels.rightWheel = right;
        // Wheels gets the belt objects, while the SurfaceConveyor components on them leave through
        // the out parameters for the game controller.
        wheels.leftConveyor = leftConveyor;
        wheels.rightConveyor = rightConveyor;
        wheels.breakArea = breakArea;
        return wheels;
    }

    /// <summary>
    /// The hub alone is solid on this body, with its own radius from the layout; the larger wheel
    /// radius only goes to the Wheel component.
    /// </summary>
    private static Wheel Wheel(SceneObject parent, string name, Vector2 at, float radius, MachineLayout layout)
    {
        var obj = new SceneObject(name, parent) { Layer = CrusherLayers.Machine };
        obj.Position = at;
        var body = obj.AddComponent<Body>();
        body.Kind = BodyKind.Kinematic;
        body.Continuous = true;
        float hub = layout.Float("wheels.hub");
        obj.AddComponent<CircleCollider>().Radius = hub;
        Art.Circle(obj, Vector2.Zero, hub, Art.GearSteel, Art.MachineFront, 0);
        Art.Circle(obj, Vector2.Zero, hub * 0.72f, Art.SteelDark, Art.MachineFront, 1);
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.PI * 2f / 3f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // The spoke's direction turned by a quarter and cut to 0.07, half the spoke's width,
            // so each spoke is 0.14 wide at any of its three angles.
            var n = new Vector2(-d.Y, d.X) * 0.07f;
            Art.Poly(obj, [-n, n, d * hub * 0.7f + n, d * hub * 0.7f - n], Art.GearSteel, Art.MachineFront, 2, 0.02f);
            Art.Bolt(obj, d * hub * 0.5f, Art.MachineFront, 3);
        }
        Art.Circle(obj, Vector2.Zero, hub * 0.22f, Art.SteelLight, Art.MachineFront, 4);

        // Left empty here: the wheel receives this container together with the tooth template.
        var teeth = new SceneObject("Teeth", obj);
        var toothSize = layout.Point("wheels.tooth");
        var wheel = obj.AddComponent<Wheel>();
        wheel.radius = radius;
        wheel.toothContainer = teeth;
        wheel.toothPre = ToothTemplate(toothSize);
        return wheel;
    }

    // Each tooth is a body of its own that follows the turning wheel: one body holding every tooth would carry
    // all their contacts in one list, which the physics walks for every new pair. Teeth are not swept: a block
    // that slips through a tooth lands between the teeth on the swept hub, and sweeping the debris thrown
    // about in the nip would cost more than the rest of the guard together.
    private static Template ToothTemplate(Vector2 size) => new("Tooth", obj =>
    {
        obj.Layer = CrusherLayers.Machine;
        obj.AddComponent<Body>().Kind = BodyKind.Kinematic;
        obj.AddComponent<BoxCollider>().Size = size;
        var h = size * 0.5f;
        // The drawn tooth narrows to 70% at its tip, whereas the collider keeps the full
        // rectangle.
        Art.Poly(obj, [new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X * 0.7f, h.Y), new(-h.X * 0.7f, h.Y)], Art.GearSteel, Art.MachineFront, 6);
        // The light cap follows the tooth's slanted sides: at 0.45 of the half height the width
        // has shrunk to about 0.78. Change the taper above and this factor must change too.
        Art.Poly(obj, [new(-h.X * 0.78f, h.Y * 0.45f), new(h.X * 0.78f, h.Y * 0.45f), new(h.X * 0.7f, h.Y), new(-h.X * 0.7f, h.Y)], Art.SteelLight, Art.MachineFront, 7, 0f);
        var glow = Art.Box(obj, Vector2.Zero, size * 0.8f, Art.Glow.WithAlpha(0.6f), Art.MachineFront, 8, 0f);
        glow.Alpha = 0f;
        obj.AddComponent<Tooth>().green = glow;
    });

    /// <summary>A belt beside its wheel, on the outer side; the right one is the left one mirrored.</summary>
    private static SceneObject Belt(SceneObject parent, string name, Vector2 at, float side, MachineLayout layout, Material material, Sprite texture, out SurfaceConveyor conveyor)
    {
        // All four values are measured from the wheel's centre: from and to run outwards, top is
        // the height of the carrying surface.
        float from = layout.Float("belts.from"), to = layout.Float("belts.to");
        float top = layout.Float("belts.top"), thickness = layout.Float("belts.thickness");
        var obj = new SceneObject(name, parent) { Layer = CrusherLayers.Machine };
        obj.Position = at;
        // Everything below is laid out for the left side, towards negative x; a side of -1 flips
        // the collider offset, rollers and strip at once. With from 1 and to 5, the left belt
        // covers -5 to -1 and the right one 1 to 5.
        obj.LocalScale = new Vector2(side, 1f);
        var centre = new Vector2(-(from + to) / 2f, top - thickness / 2f);
        var box = obj.AddComponent<BoxCollider>();
        box.Offset = centre;
        box.Size = new Vector2(to - from, thickness);
        box.Friction = 0.9f;
        conveyor = obj.AddComponent<SurfaceConveyor>();
        Art.Box(obj, centre, new Vector2(to - from, thickness), Art.SteelDark, Art.MachineFront, 0);
        Art.Circle(obj, new Vector2(-from - 0.1f, centre.Y), thickness * 0.42f, Art.GearSteel, Art.MachineFront, 1);
        Art.Circle(obj, new Vector2(-to + 0.3f, centre.Y), thickness * 0.42f, Art.GearSteel, Art.MachineFront, 1);

        var strip = new SceneObject("Strip", obj);
        // The strip is 0.14 high, so 0.07 below the top puts its upper edge level with the
        // collider's.
        strip.LocalPosition = new Vector2(centre.X, top - 0.07f);
        var sprite = strip.AddComponent<SpriteRenderer>();
        sprite.Sprite = texture;
        sprite.Size = new Vector2(to - from, 0.14f);
        // One repeat of the texture for every 0.6 of length, so a belt 3 long shows five. Both
        // belts write this to the shared material, which works because they read the same length.
        material.TextureScale = new Vector2((to - from) / 0.6f, 1f);
        sprite.Material = material;
        sprite.SortingLayer = Art.MachineFront;
        sprite.OrderInLayer = 2;
        strip.AddComponent<OffsetUV>();
        return obj;
    }
}
