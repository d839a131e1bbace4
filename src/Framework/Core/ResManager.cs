using Crusher.Engine.Core;
using Crusher.Engine.Resources;
using Crusher.Engine.Storage;

namespace Crusher.Framework.Core;

/// <summary>
/// The resource manager behind <see cref="UResources"/>: one per stage, on a hidden object that survives
/// scene loads. Files downloaded by the patch updater take precedence over the packaged ones.
/// </summary>
public sealed class ResManager : SceneComponent
{
    public const string DOWNLOAD_DIR_NAME = "/Update/";
    public const string OBJECT_NAME = "ResManager(AUTO)";

    /// <summary>A resource path's "/" becomes this in the name of the downloaded file that replaces it.</summary>
    public const string PATH_SEPARATOR_IN_NAME = "_!_";

    private readonly Dictionary<string, object> _cache = [];
    private Action<string>? _sceneLoaded;

    /// <summary>Every file of the download directory, by file name.</summary>
    public Dictionary<string, string> DownloadedFiles { get; } = [];

    /// <summary>The download directory, ending in a separator.</summary>
    public string DownloadDir { get; private set; } = "";

    public AssetFolder Packaged { get; private set; } = null!;
    public ResourceLoaders Loaders { get; } = ResourceLoaders.CreateDefault();
    public int CachedCount => _cache.Count;

    /// <summary>The manager of the current stage, created on first use.</summary>
    public static ResManager Ins => For(Stage.Current);

    public static ResManager For(Stage stage)
    {
        if (stage.Service<ResManager>() is { IsDestroyed: false } existing) return existing;
        var holder = new SceneObject(stage, OBJECT_NAME);
        holder.KeepAcrossSceneLoads();
        var created = holder.AddComponent<ResManager>();
        stage.SetService(created);
        return created;
    }

    protected override void OnCreate()
    {
        UseFolders(AssetFolder.DefaultRoot, UserDataPaths.Root);
        _sceneLoaded = OnSceneLoaded;
        Stage.SceneLoaded += _sceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (_sceneLoaded is not null) Stage.SceneLoaded -= _sceneLoaded;
    }

    /// <summary>Points the manager at a packaged assets folder and a persistent data directory, and re-reads the downloads.</summary>
    public void UseFolders(string packagedRoot, string persistentDataDir)
    {
        Packaged = new AssetFolder(packagedRoot);
        DownloadDir = Path.TrimEndingDirectorySeparator(persistentDataDir) + DOWNLOAD_DIR_NAME;
        _cache.Clear();
        ReadDownloadedFiles();
    }

    /// <summary>Lists the download directory again (after downloads); what was loaded before may be replaced now, so the cache goes.</summary>
    public void ReadDownloadedFiles()
    {
        _cache.Clear();
        DownloadedFiles.Clear();
        if (!Directory.Exists(DownloadDir)) return;
        foreach (string file in Directory.EnumerateFiles(DownloadDir))
            DownloadedFiles[Path.GetFileName(file)] = file;
    }

    public string? ReqFile(string name) => DownloadedFiles.GetValueOrDefault(name);

    /// <summary>A resource from the cache, a downloaded package or the packaged assets; null when there is none.</summary>
    public object? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(type);
        if (_cache.TryGetValue(path, out var cached) && type.IsInstanceOfType(cached)) return cached;

        object? found;
        string? package = ReqFile(path.Replace("/", PATH_SEPARATOR_IN_NAME));
        if (package is not null)
        {
            int slash = path.LastIndexOf('/');
            found = ResourcePackage.LoadAsset(package, path[(slash + 1)..], type, Loaders, out bool readable);
            // A downloaded package that does not read (logged) leaves the packaged resource in use.
            if (!readable) found = Packaged.Load(path, type, Loaders);
        }
        else
        {
            found = Packaged.Load(path, type, Loaders);
        }
        if (found is not null) _cache[path] = found;
        return found;
    }

    /// <summary>A resource of the packaged assets only, for when a downloaded one turned out unusable; not cached.</summary>
    public object? LoadPackaged(string path, Type type) => Packaged.Load(path, type, Loaders);

    /// <summary>Reads a data file: the downloaded file named after its file name without extension, else the packaged file.</summary>
    public FileRead LoadStreamingAsset(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string? downloaded = ReqFile(Path.GetFileNameWithoutExtension(path));
        return downloaded is not null ? FileRead.From(downloaded) : Packaged.Read(path);
    }

    /// <summary>
    /// The text of a data file the game cannot run without, as <see cref="LoadStreamingAsset"/> reads it, unless a
    /// downloaded replacement does not load: <paramref name="refusal"/> says why a text cannot be used (null when it
    /// can). A refused download is set aside with one error line and the packaged file is read instead, so a bad
    /// patch never stops the game; a missing packaged file is an error naming it.
    /// </summary>
    public string ReadDataText(string path, Func<string, AssetFolder, string?> refusal)
    {
        ArgumentNullException.ThrowIfNull(refusal);
        string name = Path.GetFileNameWithoutExtension(path);
        if (ReqFile(name) is { } downloaded)
        {
            var read = FileRead.From(downloaded);
            string? why = read.Error ?? refusal(read.Text, Packaged);
            if (why is null) return read.Text;
            SetAside(name, $"the downloaded data file \"{name}\" does not load ({why}); the packaged {path} is used");
        }
        var packaged = Packaged.Read(path);
        if (packaged.Error is not null) throw new FileNotFoundException($"data file {path} cannot be read: {packaged.Error}", packaged.Path);
        return packaged.Text;
    }

    /// <summary>The name of the downloaded package that replaces the resource at path, or null when none does.</summary>
    public string? PackageFor(string path)
    {
        string name = path.Replace("/", PATH_SEPARATOR_IN_NAME);
        return DownloadedFiles.ContainsKey(name) ? name : null;
    }

    /// <summary>
    /// Moves a downloaded file the game cannot use out of the download directory (into "Update.rejected", kept for
    /// a look), logging why once. Its patch then counts as damaged, so the next update check fetches it again.
    /// </summary>
    public void SetAside(string name, string why)
    {
        Log.Error(why);
        if (ReqFile(name) is not { } file) return;
        string rejected = Path.TrimEndingDirectorySeparator(DownloadDir) + ".rejected";
        try
        {
            Directory.CreateDirectory(rejected);
            File.Move(file, Path.Combine(rejected, name), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(file);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"{file} can be neither moved nor deleted ({e.Message}; {again.Message}); it is passed over in this session");
            }
        }
        ReadDownloadedFiles();
        DownloadedFiles.Remove(name);
    }

    // A restart loads the scene again; patched resources must then be read afresh.
    private void OnSceneLoaded(string sceneName) => StartRoutine(EmptyCacheNextFrame());

    private IEnumerator<Wait> EmptyCacheNextFrame()
    {
        yield return Wait.NextFrame;
        _cache.Clear();
    }
}
