using Microsoft.Data.Sqlite;

namespace Crusher.Engine.Storage;

/// <summary>
/// Copies the save out without writing to the data folder: no lock taken, nothing restored or cleaned. A game
/// playing on the folder goes on undisturbed (the copy is one consistent moment of its save), and a save in a
/// read-only folder exports too.
/// </summary>
public static class SaveExport
{
    /// <summary>
    /// Writes the save of <paramref name="directory"/> to <paramref name="file"/>; returns its number of entries.
    /// Throws <see cref="SaveUnavailableException"/> when there is no sound save to read, <see cref="IOException"/>
    /// when the file cannot be written (no partial file is left).
    /// </summary>
    public static int Run(string directory, string file)
    {
        string folder = Path.GetFullPath(directory);
        string store = Path.Combine(folder, SqlitePreferences.FileName);
        var kind = FileKind.Of(store);
        if (kind == FileKindOf.Missing) throw new SaveUnavailableException($"there is no save in \"{folder}\" to export");
        if (kind != FileKindOf.Regular) throw new SaveUnavailableException($"\"{store}\" cannot be exported: {FileKind.Describe(kind)}");
        try
        {
            using var connection = OpenForReading(store, folder);
            var state = PreferencesBackups.Check(connection, out string problem);
            if (state != SaveFileState.Good)
                throw new SaveUnavailableException($"the save \"{store}\" cannot be exported: {problem}; start the game once (it restores the newest good backup), then export");
            using var count = connection.CreateCommand();
            count.CommandText = "SELECT COUNT(*) FROM prefs WHERE typeof(key) = 'text' AND typeof(value) = 'text'";
            int entries = Convert.ToInt32(count.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
            SqlitePreferences.WriteCopy(connection, file);
            return entries;
        }
        catch (SqliteException e)
        {
            throw new SaveUnavailableException($"the save \"{store}\" cannot be read: {SaveFailures.Describe(e, folder)}", e);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
        }
    }

    // A save whose folder is read-only cannot get the journal index a reader needs; with no game holding the folder
    // and no journal beside it, the file alone is the whole save and is read as it stands.
    private static SqliteConnection OpenForReading(string store, string folder)
    {
        try
        {
            var connection = SqlitePreferences.OpenConnection(store, create: false);
            using var probe = connection.CreateCommand();
            probe.CommandText = "SELECT COUNT(*) FROM sqlite_master";
            probe.ExecuteScalar();
            return connection;
        }
        catch (SqliteException e) when ((e.SqliteErrorCode & 0xFF) is 14 or 8 && !DataFolderLock.IsHeld(folder, out _) && JournalIsEmpty(store))
        {
            var builder = new SqliteConnectionStringBuilder
            {
                DataSource = new Uri(store).AbsoluteUri + "?immutable=1",
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
            };
            var connection = new SqliteConnection(builder.ToString());
            connection.Open();
            return connection;
        }
    }

    private static bool JournalIsEmpty(string store)
    {
        var wal = new FileInfo(store + "-wal");
        return !wal.Exists || wal.Length == 0;
    }
}
