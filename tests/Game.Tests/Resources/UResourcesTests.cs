/*
 * Fixes the rules by which UResources chooses between downloaded and packaged files, what it
 * caches, and when it forgets. Each test writes files through its own ResourceFolders, loads them
 * by a path without extension, and tells the source by image size or text. UResources is static
 * and works through the manager of the current stage, so the fixture must exist before the first
 * load and its stage must stay current.
 */
using Crusher.Engine.Core;
using Crusher.Engine.Resources;
using Crusher.Framework.Core;

namespace Crusher.Game.Tests.Resources;

public sealed class UResourcesTests : IDisposable
{
    private readonly ResourceFolders _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// "Textures/Bg" is looked up among the downloads as "Textures_!_Bg". The sizes tell the
    /// sources apart: 16 by 16 comes from the package and 8 by 4 would be the packaged file. Logo
    /// has no download and falls back.
    /// </summary>
    [Fact]
    public void A_downloaded_package_named_with_separators_replaced_beats_the_packaged_resource()
    {
        _f.Pack("Textures/Bg.png", ResourceFolders.Png(8, 4));
        _f.Pack("Textures/Logo.png", ResourceFolders.Png(2, 2));
        _f.DownloadPackage("Textures_!_Bg", ("Bg.png", ResourceFolders.Png(16, 16)));

        var bg = UResources.Load<ImageResource>("Textures/Bg");
        var logo = UResources.Load<ImageResource>("Textures/Logo");

        Assert.Equal((16, 16), (bg!.Width, bg.Height));
        Assert.Equal((2, 2), (logo!.Width, logo.Height));
        Assert.Equal("Bg", bg.Name);
    }

    /// <summary>
    /// A package that exists for a path answers for it completely. The packaged file is not a
    /// fallback for a faulty download.
    /// </summary>
    [Fact]
    public void A_downloaded_package_without_the_asset_gives_none_rather_than_the_packaged_one()
    {
        _f.Pack("Audio/cash.txt", ResourceFolders.Text("packaged"));
        _f.DownloadPackage("Audio_!_cash", ("other.txt", ResourceFolders.Text("x")));

        Assert.Null(UResources.Load("Audio/cash"));
    }

    [Fact]
    public void A_downloaded_Config_is_read_instead_of_the_packaged_Config_json()
    {
        _f.Pack("Config.json", ResourceFolders.Text("packaged"));
        _f.Pack("Other.json", ResourceFolders.Text("other"));
        // Streaming assets are downloaded as plain files named without the extension, so "Config"
        // stands in for "Config.json".
        _f.Download("Config", ResourceFolders.Text("patched"));

        Assert.Equal("patched", UResources.LoadStreamingAsset("Config.json").Text);
        Assert.Equal("other", UResources.LoadStreamingAsset("Other.json").Text);
        var missing = UResources.LoadStreamingAsset("Missing.json");
        // A missing streaming asset still gives a result object, with its error set and no bytes,
        // whereas a missing resource is null.
        Assert.NotNull(missing.Error);
        Assert.Empty(missing.Bytes);
    }

    [Fact]
    public void A_second_load_comes_from_the_cache_until_a_frame_after_a_scene_load()
    {
        string package = _f.DownloadPackage("Textures_!_Bg", ("Bg.png", ResourceFolders.Png(16, 16)));
        var first = UResources.Load<ImageResource>("Textures/Bg");
        // With the package deleted, a second read from disk could not succeed, so the next load
        // proves that the cache answered.
        File.Delete(package);
        using var log = Log.Capture();

        Assert.Same(first, UResources.Load<ImageResource>("Textures/Bg")); // the package is not read again
        // The new size of 32 shows later whether the file was really read again.
        File.WriteAllBytes(package, ResourceFolders.Zip(("Bg.png", ResourceFolders.Png(32, 32))));
        _f.Stage.LoadScene("Menu");
        // The scene load alone does not empty the cache, so resources loaded so far are still
        // shared right after it. The clearing comes with the next frame.
        Assert.Same(first, UResources.Load<ImageResource>("Textures/Bg"));
        Assert.Equal(1, _f.Manager.CachedCount);

        _f.Host.RunFrames(1);
        Assert.Equal(0, _f.Manager.CachedCount);
        Assert.Equal(32, UResources.Load<ImageResource>("Textures/Bg")!.Width);
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Listing the downloads must clear the cache without waiting for a frame. Otherwise a scene
    /// built straight after an update would still show the 16-pixel image.
    /// </summary>
    [Fact]
    public void Listing_the_downloads_again_after_an_update_empties_the_cache_at_once()
    {
        _f.DownloadPackage("Textures_!_Bg", ("Bg.png", ResourceFolders.Png(16, 16)));
        Assert.Equal(16, UResources.Load<ImageResource>("Textures/Bg")!.Width);
        _f.DownloadPackage("Textures_!_Bg", ("Bg.png", ResourceFolders.Png(64, 64)));
        Assert.Equal(0, _f.Manager.CachedCount);
        // A scene built at once, as at a restart after a patch, reads the new file.
        _f.Stage.LoadScene("Menu");
        Assert.Equal(64, UResources.Load<ImageResource>("Textures/Bg")!.Width);
    }

    /// <summary>
    /// If a miss were remembered, the file added afterwards would stay invisible until the cache
    /// was next emptied.
    /// </summary>
    [Fact]
    public void A_missing_resource_is_none_and_is_not_cached()
    {
        Assert.Null(UResources.Load("Audio/cash"));
        Assert.Equal(0, _f.Manager.CachedCount);

        _f.Pack("Audio/cash.txt", ResourceFolders.Text("now here"));
        Assert.Equal("now here", UResources.Load<TextResource>("Audio/cash")!.Text);
    }

    [Fact]
    public void A_cached_resource_of_another_type_does_not_answer_a_typed_load()
    {
        _f.Pack("Ui/Icon.txt", ResourceFolders.Text("notes"));
        _f.Pack("Ui/Icon.png", ResourceFolders.Png(4, 4));

        // With both files present, the untyped load takes the text. The typed load must then skip
        // that cached entry and read the image, which from then on also answers untyped loads.
        Assert.IsType<TextResource>(UResources.Load("Ui/Icon"));
        Assert.IsType<ImageResource>(UResources.Load("Ui/Icon", typeof(ImageResource)));
        Assert.IsType<ImageResource>(UResources.Load("Ui/Icon"));
    }

    [Fact]
    public void ReqFile_finds_downloaded_files_by_name_after_the_listing_is_read_again()
    {
        string file = Path.Combine(_f.Downloads, "Late");
        Assert.Null(UResources.ReqFile("Late"));

        Directory.CreateDirectory(_f.Downloads);
        File.WriteAllText(file, "x");
        // The file exists, but ReqFile answers from the last listing and not from the disk. Code
        // that adds downloads must therefore have them listed again.
        Assert.Null(UResources.ReqFile("Late"));
        _f.Manager.ReadDownloadedFiles();

        Assert.Equal(file, UResources.ReqFile("Late"));
        Assert.EndsWith(ResManager.DOWNLOAD_DIR_NAME, _f.Manager.DownloadDir.Replace('\\', '/'));
    }

    [Fact]
    public void Asynchronous_loads_arrive_on_the_next_frame()
    {
        _f.Pack("Data/table.json", ResourceFolders.Text("[1]"));
        // The marker text tells a callback that has not run from one that delivered null.
        object? resource = "not yet";
        FileRead? read = null;
        TextResource? typed = null;

        UResources.LoadAsync("Data/table", r => resource = r);
        // Turns a null result into a named resource, so the test can see that the callback does
        // run for a missing file.
        UResources.LoadAsync<TextResource>("Data/none", r => typed = r ?? new TextResource("missing", []));
        UResources.LoadStreamingAssetAsync("Data/table.json", r => read = r);
        // No callback may run inside the load call itself, so callers can rely on their own code
        // finishing first.
        Assert.Equal("not yet", resource);
        Assert.Null(read);

        _f.Host.RunFrames(1);
        Assert.Equal("[1]", Assert.IsType<TextResource>(resource).Text);
        Assert.Equal("missing", typed!.Name);
        Assert.Equal("[1]", read!.Text);
    }

    [Fact]
    public void The_manager_is_one_hidden_object_per_stage_that_survives_scene_loads()
    {
        _f.Stage.LoadScene("Menu");
        _f.Stage.LoadScene("Menu");

        Assert.Same(_f.Manager, ResManager.Ins);
        // Finding the object by name after two scene loads shows that it was neither destroyed nor
        // replaced.
        Assert.Same(_f.Manager, _f.Stage.Find(ResManager.OBJECT_NAME)!.GetComponent<ResManager>());
        var other = new Stage();
        Assert.NotSame(_f.Manager, ResManager.For(other));
        // Makes the fixture's stage the current one again, so that the second stage does not stay
        // in its place.
        _f.Stage.MakeCurrent();
    }
}
