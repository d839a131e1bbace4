using Crusher.Desktop.Host;
using Crusher.Engine.Storage;
using Crusher.Game.Simulation.Data;
using Crusher.Game.Simulation.Data.Balance;

namespace Crusher.Desktop;

/// <summary>The save file commands of the command line, and opening the save for play.</summary>
internal static class SaveCommands
{
    /// <summary>Exit code: the file given to --import-save is not a usable save.</summary>
    public const int NotASave = 5;

    /// <summary>
    /// Exit code: the save cannot be used (another copy of the game plays on it, locked, read-only, full disk, not a
    /// file); nothing was changed.
    /// </summary>
    public const int SaveUnavailable = 6;

    /// <summary>Exit code: --export-save could not write its file; no partial file is left.</summary>
    public const int ExportFailed = 7;

    /// <summary>Exit code: the game ended but some of its progress could not be saved (the exit line says what).</summary>
    public const int NotSavedAtExit = 8;

    /// <summary>The save for play, or null after saying why it cannot be used.</summary>
    public static SqlitePreferences? OpenForPlay()
    {
        try
        {
            return SqlitePreferences.Open(UserDataPaths.Root);
        }
        catch (DataFolderInUseException e)
        {
            InUse(e, "this copy does not start");
            return null;
        }
        catch (SaveUnavailableException e)
        {
            Refuse(e);
            return null;
        }
    }

    /// <summary>Copies the save out read-only: a game playing on it goes on, and a read-only save exports too.</summary>
    public static int Export(string file)
    {
        try
        {
            int entries = SaveExport.Run(UserDataPaths.Root, file);
            Console.WriteLine($"crusher: the save ({entries} entries) was written to \"{Path.GetFullPath(file)}\"");
            return 0;
        }
        catch (SaveUnavailableException e)
        {
            Console.Error.WriteLine($"crusher: the save was not exported: {e.Message}.");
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
        string? note;
        try
        {
            var check = new SaveImportCheck(SavedValueRules.For(BalanceFile.Read()), [DesktopHost.DEVICE_KEY]);
            problem = PreferencesRecovery.Import(UserDataPaths.Root, file, check.Check, out note);
        }
        catch (DataFolderInUseException e)
        {
            InUse(e, "nothing was replaced; quit the game first");
            return SaveUnavailable;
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
        string left = note is null ? "" : $" ({note})";
        Console.WriteLine($"crusher: \"{Path.GetFullPath(file)}\" is now the save{left}; the previous one is in \"{PreferencesBackups.FolderOf(Path.Combine(UserDataPaths.Root, SqlitePreferences.FileName))}\"");
        return 0;
    }

    private static void InUse(DataFolderInUseException e, string consequence) =>
        Console.Error.WriteLine($"crusher: {e.Message}; {consequence}.");

    private static void Refuse(SaveUnavailableException e)
    {
        Console.Error.WriteLine($"crusher: {e.Message}. The game does not start without a save it can write, so no progress is lost; fix the cause and start again.");
    }
}
