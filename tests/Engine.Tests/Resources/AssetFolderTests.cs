/*
 * Checks how a folder of loose files turns an extensionless resource path and a requested type
 * into a loaded resource. Each test lays out its own files in a temporary folder, then loads
 * through one AssetFolder and a default set of loaders. The loaders decide which extensions can
 * serve a type, so the same path can give a sound, a text or nothing. xUnit builds a new instance
 * for each test, so files and registered loaders do not carry over.
 */
using Crusher.Engine.Audio;
using Crusher.Engine.Core;
using Crusher.Engine.Resources;
using Crusher.Engine.Tests.Audio;

namespace Crusher.Engine.Tests.Resources;

public sealed class AssetFolderTests : IDisposable
{
    private readonly TempAssets _files = new();
    private readonly ResourceLoaders _loaders = ResourceLoaders.CreateDefault();
    private readonly AssetFolder _folder;

    public AssetFolderTests()
    {
        _folder = new AssetFolder(_files.Root);
    }

    public void Dispose() => _files.Dispose();

    [Fact]
    public void An_extensionless_path_finds_the_file_of_the_requested_type()
    {
        _files.Write("Audio/cash.wav", TestClips.Wav(22050, 1, 100));
        _files.Write("Audio/cash.txt", "not the sound");
        _files.Write("Textures/Bg.png", TestPng.Header(64, 32));

        var clip = Assert.IsType<SoundClip>(_folder.Load("Audio/cash", typeof(SoundClip), _loaders));
        var text = Assert.IsType<TextResource>(_folder.Load("Audio/cash", typeof(TextResource), _loaders));
        var image = Assert.IsType<ImageResource>(_folder.Load("Textures/Bg", typeof(ImageResource), _loaders));

        Assert.Equal(("cash", 100L), (clip.Name, clip.FrameCount));
        Assert.Equal("not the sound", text.Text);
        Assert.Equal((64, 32), (image.Width, image.Height));
    }

    /// <summary>
    /// Asking for object leaves the choice to the order of the loaders' extensions: .wav comes
    /// before .ogg here, although the .ogg file was written first.
    /// </summary>
    [Fact]
    public void Any_type_takes_the_first_loaders_extensions_in_order()
    {
        _files.Write("Audio/cash.ogg", TestClips.Ogg(44100, 1, 10));
        _files.Write("Audio/cash.wav", TestClips.Wav(22050, 1, 100));
        _files.Write("data/table.json", "{}");

        Assert.Equal(SoundFormat.Wav, Assert.IsType<SoundClip>(_folder.Load("Audio/cash", typeof(object), _loaders)).Format);
        Assert.IsType<TextResource>(_folder.Load("data/table", typeof(object), _loaders));
    }

    [Fact]
    public void Missing_or_damaged_resources_are_null()
    {
        _files.Write("Audio/broken.wav", "RIFF? no"u8.ToArray());
        using var log = Log.Capture();

        Assert.Null(_folder.Load("Audio/none", typeof(object), _loaders));
        Assert.Null(_folder.Load("Audio/broken", typeof(ImageResource), _loaders)); // no PNG of that name
        // A name with no file for the requested type is an ordinary miss and must stay silent.
        // This has to be checked before the next load, which finds a file it cannot decode and
        // logs an error.
        Assert.Empty(log.Lines);
        Assert.Null(_folder.Load("Audio/broken", typeof(SoundClip), _loaders));
        Assert.True(log.Contains("[error] resource Audio/broken cannot be loaded"), string.Join("\n", log.Lines));
    }

    [Fact]
    public void Data_files_are_read_by_their_full_name()
    {
        _files.Write("Config.json", [0xEF, 0xBB, 0xBF, .. "{\"a\":1}"u8]);

        var read = _folder.Read("Config.json");
        var missing = _folder.Read("Nope.json");

        Assert.True(read.Succeeded);
        Assert.Equal("{\"a\":1}", read.Text); // without the byte-order mark
        // The bytes keep what the text drops: 3 bytes of byte-order mark and 7 of JSON make 10.
        Assert.Equal(10, read.Bytes.Length);
        Assert.False(missing.Succeeded);
        Assert.Contains("Nope.json", missing.Error);
        Assert.Empty(missing.Bytes);
        Assert.Equal("", missing.Text);
    }

    [Fact]
    public void A_loader_registered_for_a_new_type_serves_only_that_type()
    {
        _files.Write("Layouts/Main.layout", "rows");
        _loaders.Register([".layout"], static (name, bytes) => new Layout(name, bytes.Length));

        // The loader gets the bare name without folder or extension, and "rows" is 4 bytes long.
        // Layout is a record, so Assert.Equal compares its values and not the reference.
        Assert.Equal(new Layout("Main", 4), _folder.Load("Layouts/Main", typeof(Layout), _loaders));
        Assert.Null(_folder.Load("Layouts/Main", typeof(TextResource), _loaders));
        // An extension must be registered with its leading dot.
        Assert.Throws<ArgumentException>(() => _loaders.Register(["layout"], static (name, _) => new Layout(name, 0)));
    }

    private sealed record Layout(string Name, int Size);
}
