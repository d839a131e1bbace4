namespace Crusher.Engine.Storage;

/// <summary>Tells a read-only folder apart from other failures, so messages can name the cause.</summary>
internal static class FolderAccess
{
    /// <summary>" (the folder … is read-only)" when a file cannot be created in the folder; otherwise "".</summary>
    public static string ReadOnlyNote(string folder)
    {
        try
        {
            using (File.Create(Path.Combine(folder, $".write-check-{Environment.ProcessId}"), 1, FileOptions.DeleteOnClose))
            {
            }
            return "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Directory.Exists(folder) ? $" (the folder \"{folder}\" is read-only)" : "";
        }
    }
}
