/*
 * Reads a PNG by walking its chunks, taking the size from IHDR and joining the IDAT data into one
 * zlib stream that is inflated at the end. The chunk checksums are skipped and the row filters are
 * not undone, so the result serves for rough checks, not for reading pixels.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Crusher.Desktop.Tests;

/// <summary>Just enough PNG reading to check a screenshot: its size and whether it holds more than one colour.</summary>
internal sealed class PngFile
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public int Width { get; private init; }
    public int Height { get; private init; }
    /// <summary>
    /// The inflated rows, each still led by its filter byte.
    /// </summary>
    public byte[] Scanlines { get; private init; } = [];

    public static PngFile Read(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        if (!bytes.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException($"{path} is not a PNG file");
        int width = 0, height = 0;
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= bytes.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(bytes, pos + 4, 4);
            var data = bytes.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
            }
            else if (type == "IDAT") idat.Write(data);
            // Four bytes each for length, type and checksum, plus the data: an IHDR at 8 with 13
            // data bytes puts the next chunk at 33.
            pos += 12 + length;
        }
        idat.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(inflated);
        return new PngFile { Width = width, Height = height, Scanlines = inflated.ToArray() };
    }

    /// <summary>
    /// Counts byte values, not colours; a frame of one flat colour yields only a few.
    /// </summary>
    public int DistinctByteValues() => Scanlines.Distinct().Count();
}
