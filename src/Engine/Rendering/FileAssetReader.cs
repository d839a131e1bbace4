namespace Crusher.Engine.Rendering;

/// <summary>Reads assets from a folder on disk; paths are relative to it and may not leave it.</summary>
public sealed class FileAssetReader : IAssetReader
{
    private readonly string _root;

    public FileAssetReader(string root)
    {
        _root = Path.GetFullPath(root);
    }

    public byte[]? Read(string path)
    {
        string full = Path.GetFullPath(Path.Combine(_root, path));
        string rootWithSep = _root.EndsWith(Path.DirectorySeparatorChar) ? _root : _root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal)) return null;
        return File.Exists(full) ? File.ReadAllBytes(full) : null;
    }
}
