using Crusher.Engine.Storage;

namespace Crusher.Desktop;

/// <summary>The save file commands of the command line.</summary>
internal static class SaveCommands
{
    public static int Export(string file)
    {
        using var store = SqlitePreferences.Open(UserDataPaths.Root, backupOnOpen: false);
        store.ExportTo(file);
        Console.WriteLine($"crusher: the save ({store.Count} entries) was written to \"{Path.GetFullPath(file)}\"");
        return 0;
    }

    public static int Import(string file)
    {
        string? problem = PreferencesRecovery.Import(UserDataPaths.Root, file);
        if (problem is not null)
        {
            Console.Error.WriteLine($"crusher: nothing was replaced: {problem}");
            return 5;
        }
        Console.WriteLine($"crusher: \"{Path.GetFullPath(file)}\" is now the save; the previous one is in \"{PreferencesBackups.FolderOf(Path.Combine(UserDataPaths.Root, SqlitePreferences.FileName))}\"");
        return 0;
    }
}
