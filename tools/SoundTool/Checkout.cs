namespace Crusher.SoundTool;

/// <summary>Finds the checkout around the current directory.</summary>
public static class Checkout
{
    /// <summary>The game's assets folder (src/Game/assets) of the checkout holding the current directory, or null.</summary>
    public static string? AssetsFolder(string? from = null)
    {
        for (var dir = new DirectoryInfo(from ?? Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "IdleCrusher.sln"))) return Path.Combine(dir.FullName, "src", "Game", "assets");
        return null;
    }
}
