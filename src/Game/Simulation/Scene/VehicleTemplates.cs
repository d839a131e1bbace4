/*
 * Turns a vehicle design into nested templates: a car whose parts are its components, each of
 * whose parts are its debris. Build works from the inside out, because a template receives its
 * parts when it is constructed. At all three levels BlockTemplate derives a collision hull from
 * the shapes and Draw adds one renderer per shape. Only the car can be drawn from a different list
 * of shapes than its hull is made from.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Physics;
using Crusher.Engine.Rendering;
using Crusher.Game.Simulation.Blocks;

namespace Crusher.Game.Simulation.Scene;

/// <summary>Builds the templates of one vehicle kind from its design: the vehicle, its components, their debris.</summary>
public static class VehicleTemplates
{
    public const int DebrisPerComponent = 3;
    /// <summary>
    /// Shared with VehicleDesign, which insets the shading bands by this width, so changing it
    /// moves the bands along with the outline.
    /// </summary>
    public const float Outline = 0.045f;
    public const int BlockSortingLayer = 30;

    /// <summary>The vehicle template of the kind; its parts lead to the components and on to the debris.</summary>
    public static Template Build(VehicleDesign design)
    {
        var components = new Template[design.Components.Count];
        var pieces = new List<Shape>();
        for (int c = 0; c < design.Components.Count; c++)
        {
            var comp = design.Components[c];
            pieces.AddRange(comp.Shapes);
            var centre = HullCentre(comp.Shapes);
            var local = new List<Shape>();
            // Moved returns a copy, so the design keeps its vehicle coordinates, which the car's
            // hull and drawing still need.
            foreach (var s in comp.Shapes) local.Add(s.Moved(-centre));
            components[c] = BlockTemplate($"{design.Name}/{comp.Name}", BlockType.Component, CrusherLayers.Component, design.Index, local, Debris(design, comp, c));
        }
        // The body is the outline of the pieces it breaks into; the drawing covers the same ground without their cuts.
        return BlockTemplate(design.Name, BlockType.Car, CrusherLayers.Car, design.Index, pieces, components, design.Drawing);
    }

    private static Template[] Debris(VehicleDesign design, VehicleDesign.ComponentDesign comp, int componentIndex)
    {
        var size = VehicleDesign.Size(comp.Shapes);
        // Chunk size follows the component's box: 1 by 0.64 gives 0.8 * 0.32 = 0.256, while 0.4 by
        // 0.4 gives 0.128 and is raised to 0.16.
        float s = Math.Clamp(MathF.Sqrt(size.X * size.Y) * 0.32f, 0.16f, 0.3f);
        var debris = new Template[DebrisPerComponent];
        // At least one shape must be outlined, since the colour index below is taken modulo this
        // count. Three outlined shapes are used in the order 0, 2, 1; with two, every chunk takes
        // the first.
        var outlined = new List<Shape>();
        foreach (var shape in comp.Shapes)
            if (shape.Outlined) outlined.Add(shape);
        for (int d = 0; d < DebrisPerComponent; d++)
        {
            // The part's own colours in turn, not its shading bands.
            var colour = outlined[(d * 2) % outlined.Count].Colour.Darker(0.85f);
            // Adding the component index rotates the outlines: component 0 gets box, wedge,
            // pentagon and component 1 gets wedge, pentagon, box.
            var shape = new Shape { Colour = colour, Points = DebrisOutline(d + componentIndex, s) };
            debris[d] = BlockTemplate($"{design.Name}/{comp.Name}/debris{d + 1}", BlockType.Debris, CrusherLayers.Debris, design.Index, [shape], []);
        }
        return debris;
    }

    /// <summary>A small chunk: a box, a wedge or a pentagon, by turn.</summary>
    private static Vector2[] DebrisOutline(int variant, float s) => (variant % 3) switch
    {
        0 => [new(-0.5f * s, -0.4f * s), new(0.5f * s, -0.4f * s), new(0.5f * s, 0.4f * s), new(-0.5f * s, 0.4f * s)],
        1 => [new(-0.55f * s, -0.4f * s), new(0.55f * s, -0.4f * s), new(0.1f * s, 0.5f * s)],
        _ => [new(-0.45f * s, -0.45f * s), new(0.45f * s, -0.4f * s), new(0.55f * s, 0.15f * s), new(0f, 0.55f * s), new(-0.55f * s, 0.1f * s)],
    };

    /// <summary>
    /// Uses the same hull points and point limit as BlockTemplate, so a component's origin is the
    /// centre of its own collision hull.
    /// </summary>
    private static Vector2 HullCentre(List<Shape> shapes)
    {
        var points = new List<Vector2>();
        foreach (var s in shapes) s.AddHullPoints(points);
        return ConvexHull.Centre(ConvexHull.Of(points, PolygonCollider.MaxPoints));
    }

    private static Template BlockTemplate(string name, BlockType type, int layer, int index, List<Shape> shapes, Template[] parts, List<Shape>? drawing = null)
    {
        var points = new List<Vector2>();
        foreach (var s in shapes) s.AddHullPoints(points);
        drawing ??= shapes;
        // Computed once, outside the callback, which captures it along with the parts and the
        // drawing. The hull ignores the drawing, so a change there alters looks but not
        // collisions.
        var hull = ConvexHull.Of(points, PolygonCollider.MaxPoints);
        return new Template(name, obj =>
        {
            obj.Layer = layer;
            obj.AddComponent<Body>();
            var collider = obj.AddComponent<PolygonCollider>();
            collider.Points = hull;
            collider.Friction = 0.6f;
            var block = obj.AddComponent<Block>();
            block.type = type;
            block.Index = index;
            block.parts = parts;
            // List position becomes the order within the layer, so a panel must come before its
            // shading bands.
            for (int i = 0; i < drawing.Count; i++) Draw(obj, drawing[i], i);
        });
    }

    private static void Draw(SceneObject obj, Shape shape, int order)
    {
        Renderer r;
        if (shape.IsCircle)
        {
            var circle = obj.AddComponent<CircleRenderer>();
            circle.Offset = shape.Centre;
            circle.Radius = shape.Radius;
            circle.OutlineWidth = shape.Outlined ? Outline : 0f;
            r = circle;
        }
        else
        {
            var polygon = obj.AddComponent<PolygonRenderer>();
            polygon.SetPoints(shape.Points);
            polygon.OutlineWidth = shape.Outlined ? Outline : 0f;
            r = polygon;
        }
        r.Color = shape.Colour;
        r.SortingLayer = BlockSortingLayer;
        r.OrderInLayer = order;
    }
}
