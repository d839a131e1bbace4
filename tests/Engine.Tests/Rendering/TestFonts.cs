using System.Buffers.Binary;
using Crusher.Engine.Rendering.Text;

namespace Crusher.Engine.Tests.Rendering;

/// <summary>
/// The known font the text tests measure with (Debian: fonts-dejavu-core), collections built from it, and the
/// system's CJK faces; a test without the font it needs is skipped.
/// </summary>
internal static class TestFonts
{
    public const string DejaVuPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    /// <summary>The path of DejaVu Sans, which the test reads.</summary>
    public static string DejaVuFile()
    {
        Needs.Piece(File.Exists(DejaVuPath), $"DejaVu Sans: {DejaVuPath} is missing (Debian: apt-get install fonts-dejavu-core)");
        return DejaVuPath;
    }

    public static FontFace DejaVuSans() => FontFace.TryLoad(File.ReadAllBytes(DejaVuFile()), 0, "DejaVuSans.ttf", out _)!;

    /// <summary>The system's regular CJK faces, best first.</summary>
    public static List<FontSource> CjkFaces()
    {
        var cjk = FontLocator.Candidates(cjk: true, bold: false);
        Needs.Piece(cjk.Count > 0, "a CJK font: none found (Debian: apt-get install fonts-noto-cjk)");
        return cjk;
    }

    /// <summary>
    /// Loads the second copy, so the reader has to follow the collection's offset list to reach it.
    /// </summary>
    public static FontFace WrappedAsCollection(FontFace face) =>
        FontFace.TryLoad(Collection(face.Bytes, face.Bytes), 1, "wrapped", out _)!;

    /// <summary>A font collection holding the given single fonts, each with its own copy of its tables.</summary>
    public static byte[] Collection(params byte[][] fonts)
    {
        // Tag, version and count take 12 bytes, then comes a four-byte offset per font: 20 bytes
        // for two. The space stays zero until the end, when the offsets are known.
        int header = 12 + fonts.Length * 4;
        var output = new List<byte>(new byte[header]);
        var offsets = new int[fonts.Length];
        for (int f = 0; f < fonts.Length; f++)
        {
            var font = fonts[f];
            int numTables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
            // A font starts with 12 bytes and a 16-byte record per table, which holds the table's
            // offset at byte 8 and its length at byte 12.
            int dirSize = 12 + numTables * 16;
            offsets[f] = output.Count;
            var dir = font.AsSpan(0, dirSize).ToArray();
            int dataStart = output.Count + dirSize;
            var data = new List<byte>();
            for (int t = 0; t < numTables; t++)
            {
                int rec = 12 + t * 16;
                int off = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 8));
                int len = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 12));
                // Offsets in a collection count from the start of the whole file, so each is
                // rewritten to where its table now lands; the old value would point into other
                // data.
                BinaryPrimitives.WriteUInt32BigEndian(dir.AsSpan(rec + 8), (uint)(dataStart + data.Count));
                // Zeros then fill up to a multiple of four, so a 10-byte table gets two; its
                // recorded length leaves them out.
                data.AddRange(font.AsSpan(off, len).ToArray());
                while (data.Count % 4 != 0) data.Add(0);
            }
            output.AddRange(dir);
            output.AddRange(data);
        }
        var bytes = output.ToArray();
        "ttcf"u8.CopyTo(bytes);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8), (uint)fonts.Length);
        for (int f = 0; f < fonts.Length; f++) BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(12 + f * 4), (uint)offsets[f]);
        return bytes;
    }
}
