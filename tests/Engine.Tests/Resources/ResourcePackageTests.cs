/*
 * Checks loading one asset by name and type out of a ZIP package, and what happens when the
 * package is unusable. Small packages come from TempAssets; ZerosPackage writes entries that are
 * large only once inflated. A failed load gives null, and a package that is broken or too large
 * also leaves an error line in the captured log.
 */
using Crusher.Engine.Audio;
using Crusher.Engine.Core;
using Crusher.Engine.Resources;
using Crusher.Engine.Tests.Audio;

namespace Crusher.Engine.Tests.Resources;

public sealed class ResourcePackageTests : IDisposable
{
    private readonly TempAssets _files = new();
    private readonly ResourceLoaders _loaders = ResourceLoaders.CreateDefault();

    public void Dispose() => _files.Dispose();

    [Fact]
    public void Loads_the_named_asset_of_the_requested_type()
    {
        string package = _files.Package("Textures_!_Bg",
            ("Bg.txt", "notes"u8.ToArray()), ("Bg.png", TestPng.Header(8, 4)), ("Other.png", TestPng.Header(1, 1)));

        var image = Assert.IsType<ImageResource>(ResourcePackage.LoadAsset(package, "Bg", typeof(ImageResource), _loaders));
        var text = Assert.IsType<TextResource>(ResourcePackage.LoadAsset(package, "Bg", typeof(TextResource), _loaders));

        Assert.Equal(("Bg", 8, 4), (image.Name, image.Width, image.Height));
        Assert.Equal("notes", text.Text);
        // The name exists twice in the package, but neither entry has a sound's extension, so the
        // type alone makes this a miss.
        Assert.Null(ResourcePackage.LoadAsset(package, "Bg", typeof(SoundClip), _loaders));
    }

    [Fact]
    public void Entries_in_folders_do_not_count()
    {
        string package = _files.Package("p", ("sub/Bg.png", TestPng.Header(8, 4)));

        Assert.Null(ResourcePackage.LoadAsset(package, "Bg", typeof(object), _loaders));
    }

    [Fact]
    public void A_broken_package_is_null_with_an_error_line()
    {
        string package = _files.Write("Audio_!_cash", TestClips.Wav(22050, 1, 10)); // a bare sound, not a package
        using var log = Log.Capture();

        Assert.Null(ResourcePackage.LoadAsset(package, "cash", typeof(SoundClip), _loaders));
        Assert.True(log.Contains("[error] resource package "), string.Join("\n", log.Lines));
    }

    /// <summary>
    /// Writes entries of zero bytes, which deflate to almost nothing, so a small file can declare a
    /// huge inflated size. The data goes out in blocks of 1 MiB, the last one cut to what is left,
    /// so the full size is never held in memory.
    /// </summary>
    private string ZerosPackage(string name, int entries, long bytesEach)
    {
        string path = Path.Combine(_files.Root, name);
        using var zip = System.IO.Compression.ZipFile.Open(path, System.IO.Compression.ZipArchiveMode.Create);
        var block = new byte[1 << 20];
        for (int i = 0; i < entries; i++)
        {
            using var s = zip.CreateEntry(i == 0 ? "Bomb.txt" : $"Fill{i}.txt", System.IO.Compression.CompressionLevel.Fastest).Open();
            for (long left = bytesEach; left > 0; left -= block.Length) s.Write(block, 0, (int)Math.Min(block.Length, left));
        }
        return path;
    }

    [Fact]
    public void A_package_past_the_size_limits_is_refused_without_inflating_it()
    {
        string bomb = ZerosPackage("bomb", 1, ResourcePackage.MaxEntryBytes + (1 << 20));
        // Each entry stays one byte under the limit for a single entry, and there is one more of
        // them than fit in the total, so only the sum can cause the refusal.
        string heap = ZerosPackage("heap", (int)(ResourcePackage.MaxTotalBytes / ResourcePackage.MaxEntryBytes) + 1, ResourcePackage.MaxEntryBytes - 1);
        string huge = Path.Combine(_files.Root, "huge");
        // SetLength gives the file its length without writing content; it is over the limit as a
        // file, before anything in it could be read as a ZIP.
        using (var sparse = File.Create(huge)) sparse.SetLength(ResourcePackage.MaxTotalBytes + 1);
        Assert.True(new FileInfo(bomb).Length < 1 << 20);
        foreach (var (package, message) in new[] { (bomb, "inflates to"), (heap, "more than"), (huge, "bytes (at most") })
        {
            using var log = Log.Capture();
            // The counter covers this thread only. Inflating the entry into memory would go far
            // past the 4 MiB allowed below, so a low count shows that the refusal came from the
            // sizes alone.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Assert.Null(ResourcePackage.LoadAsset(package, "Bomb", typeof(TextResource), _loaders, out bool readable));
            Assert.False(readable);
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 4 << 20, "the refused entry was read");
            Assert.Contains(message, Assert.Single(log.Lines));
        }
    }
}
