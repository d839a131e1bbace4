using Crusher.Engine.Storage;
using Crusher.Game.Framework.Prefs;

namespace Crusher.Desktop;

/// <summary>The save file commands of the command line, and opening the save for play.</summary>
internal static class SaveCommands
{
    /// <summary>Exit code: the file given to --import-save is not a usable save.</summary>
    public const int NotASave = 5;

    /// <summary>Exit code: the save cannot be used (locked, read-only, full disk, not a file); nothing was changed.</summary>
    public const int SaveUnavailable = 6;

    /// <summary>Exit code: --export-save could not write its file; no partial file is left.</summary>
    public const int ExportFailed = 7;

    /// <summary>The save for play, or null after saying why it cannot be used.</summary>
    public static SqlitePreferences? OpenForPlay()
    {
        try
        {
            return SqlitePreferences.Open(UserDataPaths.Root);
        }
        catch (SaveUnavailableException e)
        {
            Refuse(e);
            return null;
        }
    }

    public static int Export(string file)
    {
        try
        {
            using var store = SqlitePreferences.Open(UserDataPaths.Root, backupOnOpen: false);
            store.ExportTo(file);
            Console.WriteLine($"crusher: the save ({store.Count} entries) was written to \"{Path.GetFullPath(file)}\"");
            return 0;
        }
        catch (SaveUnavailableException e)
        {
            Refuse(e);
            return SaveUnavailable;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"crusher: the save was not exported: {e.Message}");
            return ExportFailed;
        }
    }

    public static int Import(string file)
    {
        string? problem;
        try
        {
            problem = PreferencesRecovery.Import(UserDataPaths.Root, file, SaveFileCheck.Problem);
        }
        catch (SaveUnavailableException e)
        {
            Refuse(e);
            return SaveUnavailable;
        }
        if (problem is not null)
        {
            Console.Error.WriteLine($"crusher: nothing was replaced: {problem}");
            return NotASave;
        }
        Console.WriteLine($"crusher: \"{Path.GetFullPath(file)}\" is now the save; the previous one is in \"{PreferencesBackups.FolderOf(Path.Combine(UserDataPaths.Root, SqlitePreferences.FileName))}\"");
        return 0;
    }

    private static void Refuse(SaveUnavailableException e)
    {
        Console.Error.WriteLine($"crusher: {e.Message}. The game does not start without a save it can write, so no progress is lost; fix the cause and start again.");
    }
}
