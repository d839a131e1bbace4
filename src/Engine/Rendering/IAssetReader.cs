namespace Crusher.Engine.Rendering;

/// <summary>Where pictures come from: packaged files, downloads, or anything that hands out bytes by path.</summary>
public interface IAssetReader
{
    /// <summary>The bytes at the path, or null when there is no such asset.</summary>
    byte[]? Read(string path);
}
