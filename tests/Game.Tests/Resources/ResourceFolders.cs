/*
 * Gives resource tests a headless stage whose ResManager reads from two folders under one
 * temporary root: "assets" for packaged files and "data" for downloads. Pack only writes a file,
 * while Download also makes the manager list the downloads again, so a test chooses whether the
 * manager is told of a change. The static helpers build small packages and images in memory.
 * Disposing deletes the root with everything written below it.
 */
using System.IO.Compression;
using Crusher.Engine.Core;
using Crusher.Engine.Hosting;
using Crusher.Framework.Core;

namespace Crusher.Game.Tests.Resources;

/// <summary>A stage whose resource manager reads a temporary packaged folder and a temporary data directory.</summary>
internal sealed class ResourceFolders : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("crusher-res-").FullName;

    /// <summary>
    /// The packaged folder is created before the manager is pointed at it. The data folder is left
    /// out, so a test starts with no downloads until it writes one.
    /// </summary>
    public ResourceFolders()
    {
        Host = new HeadlessHost();
        Host.Stage.RethrowCallbackErrors = true;
        Directory.CreateDirectory(Packaged);
        Manager = ResManager.For(Host.Stage);
        Manager.UseFolders(Packaged, Data);
    }

    public HeadlessHost Host { get; }
    public Stage Stage => Host.Stage;
    public ResManager Manager { get; }
    public string Packaged => Path.Combine(_root, "assets");
    public string Data => Path.Combine(_root, "data");
    public string Downloads => Path.Combine(Data, "Update");

    /// <summary>
    /// The manager is not told about the new file; packaged files are meant to be found without a
    /// new listing.
    /// </summary>
    public void Pack(string relative, byte[] bytes) => Write(Path.Combine(Packaged, relative), bytes);

    /// <summary>Writes a downloaded file and lets the manager list it again, as the updater does after downloads.</summary>
    public string Download(string name, byte[] bytes)
    {
        string file = Path.Combine(Downloads, name);
        Write(file, bytes);
        Manager.ReadDownloadedFiles();
        return file;
    }

    public string DownloadPackage(string name, params (string Entry, byte[] Bytes)[] entries) => Download(name, Zip(entries));

    /// <summary>A resource package holding these entries.</summary>
    public static byte[] Zip(params (string Entry, byte[] Bytes)[] entries)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (entry, bytes) in entries)
            {
                // An archive being created allows only one open entry at a time, so each stream
                // closes at the end of its round.
                using var s = zip.CreateEntry(entry).Open();
                s.Write(bytes);
            }
        return buffer.ToArray();
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private static void Write(string file, byte[] bytes)
    {
        // Creates missing parent folders, so nested names work. An existing file is overwritten,
        // which lets a test replace a download.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    /// <summary>The signature and header chunk of a PNG of the given size.</summary>
    public static byte[] Png(int width, int height)
    {
        // The 33 bytes are 8 of signature, 4 of length, 4 of type, 13 of header data and 4 of
        // checksum. No pixel data follows, so the result serves only for reading the size.
        var b = new byte[33];
        byte[] signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        signature.CopyTo(b, 0);
        // The chunk length is a big-endian number in bytes 8 to 11, so setting the last byte gives
        // 13.
        b[11] = 13;
        "IHDR"u8.CopyTo(b.AsSpan(12));
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), height);
        return b;
    }

    public static byte[] Text(string s) => System.Text.Encoding.UTF8.GetBytes(s);
}
