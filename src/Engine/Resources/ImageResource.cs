using System.Buffers.Binary;

namespace Crusher.Engine.Resources;

/// <summary>A PNG picture as its file bytes and size; the renderer makes a texture of it when it is first drawn.</summary>
public sealed class ImageResource
{
    private ImageResource(string name, byte[] bytes, int width, int height)
    {
        Name = name;
        Bytes = bytes;
        Width = width;
        Height = height;
    }

    public string Name { get; }
    public byte[] Bytes { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Reads a PNG file's bytes; throws <see cref="InvalidDataException"/> for anything else.</summary>
    public static ImageResource FromPng(string name, byte[] bytes)
    {
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        // The first chunk of a PNG is IHDR: width and height right after its type.
        if (bytes.Length < 24 || !bytes.AsSpan(0, 8).SequenceEqual(signature) || !bytes.AsSpan(12, 4).SequenceEqual("IHDR"u8))
            throw new InvalidDataException($"{name}: not a PNG picture");
        int width = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16, 4));
        int height = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20, 4));
        if (width <= 0 || height <= 0) throw new InvalidDataException($"{name}: bad PNG size {width} x {height}");
        return new ImageResource(name, bytes, width, height);
    }

    public override string ToString() => Name;
}
