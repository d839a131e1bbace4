using System.Globalization;
using System.Numerics;

namespace Crusher.Engine.Rendering;

/// <summary>
/// Named sprites cut from one texture. The cell list is a text file beside the picture, one sprite a line:
/// "name x y width height" in pixels from the top-left, optionally followed by the pivot "px py" (0..1);
/// blank lines and lines starting with '#' are skipped.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public SpriteAtlas(string name, Texture texture)
    {
        Name = name;
        Texture = texture;
    }

    public string Name { get; }
    public Texture Texture { get; }
    public int Count => _sprites.Count;

    public Sprite? GetSprite(string name) => _sprites.TryGetValue(name, out var s) ? s : null;

    public Sprite Add(string name, RectPixels rect, Vector2? pivot = null, float pixelsPerUnit = 100f)
    {
        var sprite = new Sprite(Texture, name, rect, pivot, pixelsPerUnit);
        _sprites[name] = sprite;
        return sprite;
    }

    /// <summary>Reads the cell list; a bad line throws with its line number.</summary>
    public static SpriteAtlas Parse(string name, Texture texture, string cells, float pixelsPerUnit = 100f)
    {
        var atlas = new SpriteAtlas(name, texture);
        int lineNo = 0;
        foreach (var raw in cells.Split('\n'))
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length is not (5 or 7))
                throw new FormatException($"atlas \"{name}\" line {lineNo}: expected \"name x y width height [pivotX pivotY]\"");
            try
            {
                var rect = new RectPixels(Int(parts[1]), Int(parts[2]), Int(parts[3]), Int(parts[4]));
                Vector2? pivot = parts.Length == 7 ? new Vector2(Float(parts[5]), Float(parts[6])) : null;
                atlas.Add(parts[0], rect, pivot, pixelsPerUnit);
            }
            catch (Exception e) when (e is FormatException or ArgumentOutOfRangeException)
            {
                throw new FormatException($"atlas \"{name}\" line {lineNo}: {e.Message}", e);
            }
        }
        return atlas;
    }

    private static int Int(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
    private static float Float(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);
}
