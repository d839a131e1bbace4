using System.Text.Json;
using Crusher.Engine.Core;
using Crusher.Engine.Storage;

namespace Crusher.Framework.Prefs;

/// <summary>
/// Where the game keeps what must not travel with the save (the account password, the device's order token):
/// a file beside the save that only this user may read, never inside the save, so backups and exports, which
/// copy the save alone, never carry it. One per stage; the program's lies in the user data folder.
/// </summary>
public abstract class SecretStore
{
    public abstract string? Get(string key);
    public abstract void Set(string key, string value);
    public abstract void Delete(string key);

    /// <summary>What the log says about where secrets are kept.</summary>
    public abstract string Describe();

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<IPreferences, SecretStore> BySave = new();

    /// <summary>
    /// The current stage's store: one set on the stage, else the one that goes with the save, opened on first use
    /// beside the save's file (in memory when the save is). A restart on the same save finds the same secrets.
    /// </summary>
    public static SecretStore Current
    {
        get
        {
            var stage = Stage.Current;
            if (stage.Service<SecretStore>() is { } store) return store;
            var save = PrefsAES.Store;
            var found = BySave.GetValue(save, static s =>
            {
                SecretStore opened = s is SqlitePreferences file
                    ? new FileSecretStore(Path.Combine(Path.GetDirectoryName(file.FilePath)!, FileSecretStore.FileName))
                    : new MemorySecretStore();
                Log.Info("[SecretStore] " + opened.Describe());
                return opened;
            });
            stage.SetService(found);
            return found;
        }
        set => Stage.Current.SetService<SecretStore>(value);
    }
}

/// <summary>Secrets in one small JSON file readable and writable by its owner only, replaced whole on each change.</summary>
public sealed class FileSecretStore(string path) : SecretStore
{
    public const string FileName = "secrets.json";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private Dictionary<string, string>? _values;

    public string FilePath => path;

    public override string Describe() =>
        $"account secrets are kept in the owner-only file \"{path}\", outside the save, its backups and its exports";

    public override string? Get(string key) => Values().GetValueOrDefault(key);

    public override void Set(string key, string value)
    {
        var values = Values();
        if (values.TryGetValue(key, out string? kept) && kept == value) return;
        values[key] = value;
        Write(values);
    }

    public override void Delete(string key)
    {
        var values = Values();
        if (values.Remove(key)) Write(values);
    }

    private Dictionary<string, string> Values()
    {
        if (_values is not null) return _values;
        _values = [];
        try
        {
            if (!File.Exists(path)) return _values;
            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & ~OwnerOnly) != 0) File.SetUnixFileMode(path, OwnerOnly);
            _values = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path)) ?? [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error($"[SecretStore] \"{path}\" cannot be read ({e.Message}); the account must log in again");
        }
        return _values;
    }

    // A new file made owner-only from its first byte, then moved over the old one, so no reader ever sees it open or half written.
    private void Write(Dictionary<string, string> values)
    {
        string temporary = path + ".new";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
            using (var stream = new FileStream(temporary, options))
            {
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(stream.SafeFileHandle, OwnerOnly);
                JsonSerializer.Serialize(stream, values);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[SecretStore] \"{path}\" cannot be written ({e.Message}); the secret is kept for this run only");
        }
    }
}

/// <summary>Secrets held for the run only (tests, and a stage that must not touch the disk).</summary>
public sealed class MemorySecretStore : SecretStore
{
    private readonly Dictionary<string, string> _values = [];

    public override string? Get(string key) => _values.GetValueOrDefault(key);
    public override void Set(string key, string value) => _values[key] = value;
    public override void Delete(string key) => _values.Remove(key);
    public override string Describe() => "account secrets are kept in memory for this run only";
}
