/*
 * Paints a 480 by 240 banner for an ad id and packs the pixels into PNG bytes. Png looks in the
 * cache first; on a miss it picks a colour scheme, Draw fills an RGB buffer with the help of Gear
 * and Mix, and Encode wraps that buffer in chunks, each closed by a checksum from the CRC table.
 * The cache is the one state that changes, and it is read and written under its own lock.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Crusher.Server;

/// <summary>The house ads' pictures, drawn here: a banner of stripes, gears and a bar in the game's colours.</summary>
internal static class AdPictures
{
    public const int Width = 480, Height = 240;

    private static readonly (byte R, byte G, byte B)[][] Schemes =
    [
        [(0x2B, 0x6C, 0x4F), (0x7F, 0xC8, 0x6B), (0xFF, 0xD1, 0x5C)],
        [(0x3A, 0x3F, 0x7A), (0x8E, 0x9B, 0xE8), (0xFF, 0x8F, 0x5C)],
        [(0x7A, 0x3A, 0x2E), (0xE0, 0x8A, 0x50), (0xF5, 0xE6, 0xA1)],
    ];

    private static readonly Dictionary<int, byte[]> Cache = [];

    /// <summary>
    /// Ids start at 1: id 1 takes scheme 0 and id 4 would wrap round to scheme 0 again, while id 0
    /// would index at -1 and throw. Callers share the cached array, so they must not write to it.
    /// </summary>
    public static byte[] Png(int id)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(id, out var png)) Cache[id] = png = Encode(Draw(Schemes[(id - 1) % Schemes.Length], id));
            return png;
        }
    }

    private static byte[] Draw((byte R, byte G, byte B)[] scheme, int id)
    {
        var pixels = new byte[Width * Height * 3];
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            // x + 2y is constant along a slanted line, which slants the stripes. On row 0, x from
            // 0 to 23 gives 0 and the plain colour, x from 24 to 47 gives 1 and the mixed one.
            var c = ((x + y * 2) / 24 % 2 == 0) ? scheme[0] : Mix(scheme[0], scheme[1], 0.25f);
            // Two gears whose teeth are the bumps of a wavy circle.
            c = Gear(x, y, 130, 120, 70, 10 + id, c, scheme[1]);
            c = Gear(x, y, 250, 150, 45, 8 + id, c, scheme[2]);
            if (y > 196 && y < 222 && x > 320 && x < 452) c = scheme[2];
            int i = (y * Width + x) * 3;
            pixels[i] = c.R; pixels[i + 1] = c.G; pixels[i + 2] = c.B;
        }
        return pixels;
    }

    private static (byte R, byte G, byte B) Gear(int x, int y, int cx, int cy, int radius, int teeth, (byte R, byte G, byte B) under, (byte R, byte G, byte B) colour)
    {
        float dx = x - cx, dy = y - cy;
        float distance = MathF.Sqrt(dx * dx + dy * dy);
        // The sine is positive on half of each tooth's turn, so the rim steps between two radii:
        // for radius 70 it is 78 on a tooth and 70 in a gap.
        float edge = radius + (MathF.Sin(MathF.Atan2(dy, dx) * teeth) > 0 ? 8 : 0);
        if (distance > edge || distance < radius * 0.3f) return under;
        return distance < radius * 0.45f ? Mix(colour, (0, 0, 0), 0.3f) : colour;
    }

    private static (byte R, byte G, byte B) Mix((byte R, byte G, byte B) a, (byte R, byte G, byte B) b, float t) =>
        ((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t));

    private static byte[] Encode(byte[] rgb)
    {
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (int y = 0; y < Height; y++)
            {
                // PNG wants a filter type before every row; 0 means the row's bytes follow
                // unfiltered.
                z.WriteByte(0);
                z.Write(rgb, y * Width * 3, Width * 3);
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), Height);
        header[8] = 8; header[9] = 2;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        byte[] typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        png.Write(typeBytes);
        png.Write(data);
        // The checksum covers the type and the data but not the length, so the running value is
        // carried through two calls and inverted once at the end.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        png.Write(word);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint Crc(uint crc, byte[] bytes)
    {
        foreach (byte b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
