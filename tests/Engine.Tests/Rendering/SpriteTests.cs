/*
 * Checks that pictures become textures, sprites and atlases with no window open, and that colour
 * parsing and file reading keep to their rules. Png makes the bytes of a real picture,
 * MemoryAssets serves them under asset paths, and SpriteLoader reads them from there. Callers
 * leave out the extension, which the loader adds itself. A picture that is missing or broken gives
 * null and a logged warning.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering;
using Raylib_cs;

namespace Crusher.Engine.Tests.Rendering;

public class SpriteTests
{
    /// <summary>
    /// An unknown path gives null, which is how the loader learns that an asset is missing. Keys
    /// must match exactly, including case and extension.
    /// </summary>
    private sealed class MemoryAssets : IAssetReader
    {
        public Dictionary<string, byte[]> Files { get; } = [];
        public byte[]? Read(string path) => Files.TryGetValue(path, out var b) ? b : null;
    }

    private static byte[] Png(int width, int height)
    {
        // Raylib picks the export format from the file extension, so the name has to end in
        // ".png". The Guid keeps tests running in parallel off each other's file.
        string path = Path.Combine(Path.GetTempPath(), $"crusher-sprite-{Guid.NewGuid():N}.png");
        var image = Raylib.GenImageColor(width, height, Color.Orange);
        try
        {
            Assert.True(Raylib.ExportImage(image, path));
            return File.ReadAllBytes(path);
        }
        finally
        {
            // The image holds native memory that the garbage collector does not free. File.Delete
            // accepts a missing file, so a failed export still shows its own assertion.
            Raylib.UnloadImage(image);
            File.Delete(path);
        }
    }

    [Fact]
    public void A_png_sprite_and_an_atlas_load_without_a_window_with_their_native_sizes()
    {
        var assets = new MemoryAssets();
        assets.Files["Car/car1_1.png"] = Png(120, 60);
        assets.Files["Atlas/UI.png"] = Png(64, 32);
        // A cell line holds name, x, y, width and height, then optionally the pivot. The comment
        // and the blank line are skipped, which leaves two sprites.
        assets.Files["Atlas/UI.atlas"] = "# cells\nimg_lock 0 0 32 32\n\nimg_upgrade 32 0 32 16 0.5 0\n"u8.ToArray();
        var loader = new SpriteLoader(assets);

        var car = loader.LoadSprite("Car/car1_1");
        Assert.NotNull(car);
        Assert.Equal(new Vector2(120, 60), car.PixelSize);
        // One world unit is 100 pixels, so 120 by 60 becomes 1.2 by 0.6.
        Assert.Equal(new Vector2(1.2f, 0.6f), car.WorldSize);
        // A repeated load hands back the same sprite instance.
        Assert.Same(car, loader.LoadSprite("Car/car1_1"));

        var atlas = loader.LoadAtlas("Atlas/UI");
        Assert.NotNull(atlas);
        Assert.Equal(2, atlas.Count);
        var upgrade = atlas.GetSprite("img_upgrade")!;
        Assert.Equal(new RectPixels(32, 0, 32, 16), upgrade.Rect);
        Assert.Equal(new Vector2(0.5f, 0f), upgrade.Pivot);
        // The cell spans x 32 to 64 and y 0 to 16 of a 64 by 32 picture. U runs from 32/64 to
        // 64/64; V counts from the top, so the minimum corner is the lower one at 16/32 and the
        // maximum lies at 0.
        Assert.Equal(new Vector2(0.5f, 0.5f), upgrade.UvMin);
        Assert.Equal(new Vector2(1f, 0f), upgrade.UvMax);
        Assert.Null(atlas.GetSprite("img_what"));
    }

    [Fact]
    public void Missing_or_broken_pictures_give_null_and_a_warning()
    {
        var assets = new MemoryAssets();
        assets.Files["bad.png"] = [1, 2, 3, 4];
        assets.Files["Atlas/A.png"] = Png(8, 8);
        // A 16 by 16 cell does not fit the 8 by 8 picture, and that one line makes the whole atlas
        // null.
        assets.Files["Atlas/A.atlas"] = "cell 0 0 16 16\n"u8.ToArray();
        var loader = new SpriteLoader(assets);
        using var log = Log.Capture();
        Assert.Null(loader.LoadSprite("nothing"));
        Assert.Null(loader.LoadSprite("bad"));
        Assert.Null(loader.LoadAtlas("Atlas/A"));
        Assert.True(log.Contains("\"nothing.png\" not found"));
        Assert.True(log.Contains("\"bad\" could not be decoded"));
        Assert.True(log.Contains("atlas \"A\" line 1"));
    }

    [Fact]
    public void Pixels_made_in_code_become_a_texture_and_colours_parse_from_hex()
    {
        // Two by three pixels at four bytes each.
        var pixels = new byte[2 * 3 * 4];
        var texture = Texture.FromPixels(2, 3, pixels, "belt");
        Assert.Equal((2, 3), (texture.Width, texture.Height));
        texture.Dispose();

        Assert.Equal(new Rgba(0x1E / 255f, 0x2A / 255f, 0x3A / 255f), Rgba.Hex("#1E2A3A"));
        // With eight digits the last two are the alpha; five digits fit neither form and throw.
        Assert.Equal(0x80 / 255f, Rgba.Hex("3CB37180").A, 5);
        Assert.Throws<FormatException>(() => Rgba.Hex("#12345"));
    }

    [Fact]
    public void File_assets_cannot_leave_their_folder()
    {
        string root = Path.Combine(Path.GetTempPath(), $"crusher-assets-{Guid.NewGuid():N}");
        Directory.CreateDirectory(root);
        try
        {
            File.WriteAllText(Path.Combine(root, "a.txt"), "x");
            var reader = new FileAssetReader(root);
            Assert.NotNull(reader.Read("a.txt"));
            // One path climbs out through "..", the other is absolute; both must give null, while
            // the plain relative name above is read.
            Assert.Null(reader.Read("../" + Path.GetFileName(root) + "/a.txt/../../etc/passwd"));
            Assert.Null(reader.Read("/etc/passwd"));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void A_picture_resource_becomes_a_texture_of_its_size()
    {
        var image = Crusher.Engine.Resources.ImageResource.FromPng("UI/panel", Png(30, 20));
        var texture = Texture.FromImage(image);
        Assert.NotNull(texture);
        Assert.Equal((30, 20), (texture.Width, texture.Height));
        // A sprite made without a rectangle covers the whole texture.
        Assert.Equal(new Vector2(30, 20), new Sprite(texture, "panel").PixelSize);
    }
}
