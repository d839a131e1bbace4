using System.Numerics;
using Crusher.Framework.Core;
using Crusher.Framework.Json;
using Crusher.Game.Simulation.Data;

namespace Crusher.Game.Simulation.Scene;

/// <summary>The machine layout file: where every part of the crusher stands, read by name.</summary>
public sealed class MachineLayout
{
    private readonly JToken _root;

    public MachineLayout(string text)
    {
        _root = JToken.Parse(text) ?? throw new JsonException("the machine layout is empty");
    }

    public const string DataPath = "Data/Machine.json";

    /// <summary>The given file, or the machine data through the resource manager (a downloaded "Machine" first).</summary>
    public static MachineLayout Load(string? path = null) =>
        new(path is null ? ResManager.Ins.ReadDataText(DataPath, GameTables.MachineRefusal) : File.ReadAllText(path));

    public JToken this[string path]
    {
        get
        {
            var t = _root;
            foreach (var part in path.Split('.')) t = t[part];
            return t;
        }
    }

    public float Float(string path) => this[path].AsFloat();

    public Vector2 Point(string path) => Point(this[path]);

    public static Vector2 Point(JToken t) => new(t[0].AsFloat(), t[1].AsFloat());

    /// <summary>A box [centre x, centre y, width, height]: its centre and size.</summary>
    public static (Vector2 Centre, Vector2 Size) Box(JToken t) =>
        (new Vector2(t[0].AsFloat(), t[1].AsFloat()), new Vector2(t[2].AsFloat(), t[3].AsFloat()));

    public (Vector2 Centre, Vector2 Size) Box(string path) => Box(this[path]);

    public static Vector2[] Points(JToken t)
    {
        var points = new Vector2[t.Count / 2];
        for (int i = 0; i < points.Length; i++) points[i] = new Vector2(t[2 * i].AsFloat(), t[2 * i + 1].AsFloat());
        return points;
    }
}
