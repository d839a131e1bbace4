namespace Crusher.Engine.Storage;

/// <summary>
/// Where per-user data lives: a folder "idle-crusher" under the platform's user data directory
/// (XDG data home on Linux, roaming application data on Windows), unless the command line points elsewhere.
/// </summary>
public static class UserDataPaths
{
    public const string FolderName = "idle-crusher";

    private static string? _override;

    /// <summary>The per-user data directory (not created here).</summary>
    public static string Root => _override ?? DefaultRoot(
        OperatingSystem.IsWindows(),
        Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    /// <summary>Points the data directory elsewhere (the command line's data directory option, tests); null restores the default.</summary>
    public static void Override(string? directory) =>
        _override = string.IsNullOrEmpty(directory) ? null : Path.GetFullPath(directory);

    public static string DefaultRoot(bool windows, Func<string, string?> environment, string home, string roamingAppData)
    {
        if (windows) return Path.Combine(roamingAppData, FolderName);
        // The XDG rules ignore a relative data home.
        string? dataHome = environment("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome) || !Path.IsPathRooted(dataHome))
            dataHome = Path.Combine(home, ".local", "share");
        return Path.Combine(dataHome, FolderName);
    }
}
