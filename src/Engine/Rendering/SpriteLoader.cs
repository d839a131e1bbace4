/*
 * Turns asset bytes into sprites and atlases and remembers each result by path. LoadSprite and
 * LoadAtlas both get their picture from LoadTexture but keep separate caches, so one path asked of
 * both is read and turned into a texture twice. PixelsPerUnit is taken at load time, so set it
 * first: results already cached keep the old scale.
 */
using System.Text;
using Crusher.Engine.Core;

namespace Crusher.Engine.Rendering;

/// <summary>
/// Loads sprites ("path" reads "path.png") and atlases ("path" reads "path.png" and the cell list "path.atlas")
/// through an asset reader, once each.
/// </summary>
public sealed class SpriteLoader
{
    private readonly IAssetReader _reader;
    private readonly Dictionary<string, Sprite?> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SpriteAtlas?> _atlases = new(StringComparer.Ordinal);

    public SpriteLoader(IAssetReader reader)
    {
        _reader = reader ?? throw new ArgumentNullException(nameof(reader));
    }

    public float PixelsPerUnit { get; set; } = 100f;

    /// <summary>The whole picture as one sprite, or null (with a warning) when it is missing or unreadable.</summary>
    public Sprite? LoadSprite(string path)
    {
        if (_sprites.TryGetValue(path, out var cached)) return cached;
        var texture = LoadTexture(path);
        var sprite = texture is null ? null : new Sprite(texture, Path.GetFileNameWithoutExtension(path), pixelsPerUnit: PixelsPerUnit);
        // A null is stored too, so a missing picture is looked for and warned about once, not on
        // each call.
        _sprites[path] = sprite;
        return sprite;
    }

    public SpriteAtlas? LoadAtlas(string path)
    {
        if (_atlases.TryGetValue(path, out var cached)) return cached;
        SpriteAtlas? atlas = null;
        var texture = LoadTexture(path);
        var cells = _reader.Read(path + ".atlas");
        // Warns only when the picture did load, since LoadTexture has already reported a missing
        // one.
        if (texture is not null && cells is null) Log.Warning($"atlas \"{path}\" has no cell list \"{path}.atlas\"");
        if (texture is not null && cells is not null)
        {
            try
            {
                atlas = SpriteAtlas.Parse(Path.GetFileName(path), texture, Encoding.UTF8.GetString(cells), PixelsPerUnit);
            }
            catch (FormatException e)
            {
                Log.Warning(e.Message);
            }
        }
        _atlases[path] = atlas;
        return atlas;
    }

    private Texture? LoadTexture(string path)
    {
        // "ui/gear" reads "ui/gear.png", while "ui/gear.jpg" is read as given. A dot in the last
        // part of the path counts as an extension.
        string file = Path.HasExtension(path) ? path : path + ".png";
        var bytes = _reader.Read(file);
        if (bytes is null)
        {
            Log.Warning($"picture \"{file}\" not found");
            return null;
        }
        return Texture.FromFileBytes(bytes, path, Path.GetExtension(file));
    }
}
