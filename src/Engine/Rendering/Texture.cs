using Crusher.Engine.Core;
using Raylib_cs;

namespace Crusher.Engine.Rendering;

/// <summary>
/// A picture decoded in memory and sent to the graphics card the first time it is drawn, so textures
/// can be made and measured without a window (tests, headless runs).
/// </summary>
public sealed class Texture : IDisposable
{
    private Image _image;
    private bool _hasImage;
    private Texture2D _gpu;
    private bool _uploaded;
    private bool _repeat;
    private bool _smooth = true;

    private Texture(Image image, string name)
    {
        _image = image;
        _hasImage = true;
        Width = image.Width;
        Height = image.Height;
        Name = name;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Repeats the picture outside 0..1 (a scrolling belt); otherwise edges stretch.</summary>
    public bool Repeat
    {
        get => _repeat;
        set { _repeat = value; if (_uploaded) ApplySampling(); }
    }

    /// <summary>Bilinear filtering (default); off for crisp pixel art.</summary>
    public bool Smooth
    {
        get => _smooth;
        set { _smooth = value; if (_uploaded) ApplySampling(); }
    }

    /// <summary>Decodes a PNG (or another format the window library reads, by its extension).</summary>
    public static Texture? FromFileBytes(byte[] bytes, string name, string extension = ".png")
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length == 0)
        {
            Log.Warning($"picture \"{name}\" is empty");
            return null;
        }
        var image = Raylib.LoadImageFromMemory(extension, bytes);
        if (image.Width <= 0 || image.Height <= 0)
        {
            Log.Warning($"picture \"{name}\" could not be decoded");
            return null;
        }
        return new Texture(image, name);
    }

    /// <summary>A texture of a loaded picture resource (decoded here, sent to the graphics card when first drawn).</summary>
    public static Texture? FromImage(Crusher.Engine.Resources.ImageResource image)
    {
        ArgumentNullException.ThrowIfNull(image);
        return FromFileBytes(image.Bytes, image.Name);
    }

    /// <summary>A picture from RGBA bytes, row by row from the top (drawn by our own code).</summary>
    public static unsafe Texture FromPixels(int width, int height, ReadOnlySpan<byte> rgba, string name)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "the size must be positive");
        if (rgba.Length != width * height * 4) throw new ArgumentException("need four bytes per pixel", nameof(rgba));
        void* data = Raylib.MemAlloc((uint)rgba.Length);
        rgba.CopyTo(new Span<byte>(data, rgba.Length));
        var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        return new Texture(image, name);
    }

    /// <summary>The graphics card's id, uploading on first use; 0 when no window is open.</summary>
    internal uint Id
    {
        get
        {
            if (_uploaded) return _gpu.Id;
            if (!_hasImage || !Raylib.IsWindowReady()) return 0;
            _gpu = Raylib.LoadTextureFromImage(_image);
            Raylib.UnloadImage(_image);
            _hasImage = false;
            _uploaded = true;
            ApplySampling();
            return _gpu.Id;
        }
    }

    public void Dispose()
    {
        if (_hasImage) Raylib.UnloadImage(_image);
        if (_uploaded && Raylib.IsWindowReady()) Raylib.UnloadTexture(_gpu);
        _hasImage = false;
        _uploaded = false;
    }

    private void ApplySampling()
    {
        Raylib.SetTextureWrap(_gpu, _repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        Raylib.SetTextureFilter(_gpu, _smooth ? TextureFilter.Bilinear : TextureFilter.Point);
    }
}
