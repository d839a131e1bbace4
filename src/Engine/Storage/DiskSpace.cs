namespace Crusher.Engine.Storage;

/// <summary>
/// Free space of the file system holding a folder. SQLite reports a full disk as "disk I/O error" or "unable to
/// open" when it is the journal or its index that finds no room, so a message looks here before it names a cause.
/// </summary>
internal static class DiskSpace
{
    /// <summary>Below this much free space a failing write is taken for a full disk.</summary>
    public const long NearlyFullBytes = 64 * 1024;

    /// <summary>Free bytes for this user, or null when the system does not say.</summary>
    public static long? Free(string? folder)
    {
        if (string.IsNullOrEmpty(folder)) return null;
        try
        {
            // The nearest existing folder: the data folder itself may not exist yet.
            string? existing = Path.GetFullPath(folder);
            while (existing is not null && !Directory.Exists(existing)) existing = Path.GetDirectoryName(existing);
            return existing is null ? null : new DriveInfo(existing).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    public static bool IsFull(string? folder) => Free(folder) is long free && free < NearlyFullBytes;

    /// <summary>" (the disk is full)" when it is, otherwise "".</summary>
    public static string FullNote(string? folder) => IsFull(folder) ? " (the disk is full)" : "";
}
