/*
 * Gives a test its own folder on disk and writes asset files and ZIP packages into it by relative
 * path. All writing ends in the byte overload of Write, which creates missing folders and returns
 * the full path. Dispose deletes the folder with its content, so files must be closed by then.
 */
using System.IO.Compression;

namespace Crusher.Engine.Tests.Resources;

/// <summary>A temporary folder to lay out asset files and packages in.</summary>
internal sealed class TempAssets : IDisposable
{
    public string Root { get; } = Directory.CreateTempSubdirectory("crusher-assets-").FullName;

    public string Write(string relative, byte[] bytes)
    {
        string file = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        return file;
    }

    public string Write(string relative, string text) => Write(relative, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Writes a ZIP resource package holding the given entries.</summary>
    public string Package(string relative, params (string Entry, byte[] Bytes)[] entries)
    {
        using var buffer = new MemoryStream();
        // The archive writes its central directory when disposed, so this block has to end before
        // the buffer is copied.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (entry, bytes) in entries)
            {
                using var s = zip.CreateEntry(entry).Open();
                s.Write(bytes);
            }
        return Write(relative, buffer.ToArray());
    }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
