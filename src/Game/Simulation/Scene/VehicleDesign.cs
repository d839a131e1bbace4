using System.Numerics;
using Crusher.Framework.Core;
using Crusher.Framework.Json;
using Crusher.Game.Simulation.Data;

namespace Crusher.Game.Simulation.Scene;

/// <summary>One vehicle kind as designed: its name and its components, each a list of shapes in vehicle units.</summary>
public sealed class VehicleDesign
{
    public string Name = "";
    public int Index;
    public List<ComponentDesign> Components = [];

    /// <summary>The whole vehicle as drawn before it breaks: its own drawing, or its components' shapes together.</summary>
    public List<Shape> Drawing = [];

    public sealed class ComponentDesign
    {
        public string Name = "";
        public List<Shape> Shapes = [];
    }

    public const string DataPath = "Data/Vehicles.json";

    /// <summary>The fifteen designs of the vehicles file, kind 1 first.</summary>
    public static List<VehicleDesign> Load(string? path = null) =>
        Parse(path is null ? ResManager.Ins.ReadDataText(DataPath, GameTables.VehiclesRefusal) : File.ReadAllText(path));

    /// <summary>The designs of a vehicles text, kind 1 first; the JSON model's or a shape's error when it is not one.</summary>
    public static List<VehicleDesign> Parse(string text)
    {
        var root = JToken.Parse(text) ?? throw new JsonException("the vehicles file is empty");
        var list = root["vehicles"];
        var designs = new List<VehicleDesign>();
        for (int i = 0; i < list.Count; i++)
        {
            var v = list[i];
            float scale = v["scale"].AsFloat();
            var design = new VehicleDesign { Name = v["name"].AsString(), Index = i + 1 };
            var components = v["components"];
            for (int c = 0; c < components.Count; c++)
            {
                var comp = new ComponentDesign { Name = components[c]["name"].AsString() };
                AddShapes(components[c]["shapes"], scale, comp.Shapes);
                design.Components.Add(comp);
            }
            // Components cut from larger panels would show their cuts as seams on the whole vehicle.
            if (v["drawing"].IsValid) AddShapes(v["drawing"], scale, design.Drawing);
            else foreach (var comp in design.Components) design.Drawing.AddRange(comp.Shapes);
            designs.Add(design);
        }
        return designs;
    }

    private static void AddShapes(JToken lines, float scale, List<Shape> into)
    {
        for (int s = 0; s < lines.Count; s++)
            foreach (var shape in Shape.Parse(lines[s].AsString(), scale))
            {
                into.Add(shape);
                if (shape.Shaded) into.AddRange(Shading.Bands(shape, VehicleTemplates.Outline));
            }
    }

    /// <summary>The size of the box round the shapes.</summary>
    public static Vector2 Size(List<Shape> shapes)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var scratch = new List<Vector2>();
        foreach (var s in shapes) s.AddHullPoints(scratch);
        foreach (var p in scratch)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return max - min;
    }
}
