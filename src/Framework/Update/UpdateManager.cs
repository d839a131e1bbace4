/*
 * Runs updates as a loop of check, download and check again. CheckUpdate reads the local index,
 * posts the installed versions and hands the answer to OnChecked, which stores the offer and tells
 * the listener. The listener's side then calls GoToMainUpdate or GotoPatchUpdate; the latter works
 * through its list in Step, one patch at a time, and ends in Finish, which saves the new patch
 * level and calls CheckUpdate again. The methods share the last answer's type, the offered index
 * and the local index, so a patch run needs a check before it.
 */
using System.Globalization;
using System.Security.Cryptography;
using Crusher.Engine.Core;
using Crusher.Engine.Net;
using Crusher.Framework.Core;
using Crusher.Framework.Json;
using Crusher.Framework.Prefs;

namespace Crusher.Framework.Update;

/// <summary>
/// Asks the update service whether this install needs a new full package or patches, downloads and verifies
/// patch files into the download directory, and keeps the local patch index (".patchIndex", DES-encrypted)
/// in step with the files: each applied patch is recorded right after its file is moved into place.
/// </summary>
public sealed class UpdateManager : SceneComponent
{
    public const string INDEX_FILE_NAME = ".patchIndex";
    public const string OBJECT_NAME = "UpdateManager(AUTO)";

    public int VersionCode;
    public string CheckUpdateUrl = "";
    public JObject CustomData = new();
    public IUpdateListener? Listener;

    /// <summary>
    /// Says why a downloaded file (its patch name and where it waits) cannot be used, or null when it can: the
    /// game judges its tables by loading them. A refused file is not put in place and stays due for download.
    /// </summary>
    public Func<string, string, string?>? FileCheck;

    private MainPakIndex? _mainPakIndexFromServer;
    /// <summary>
    /// Null until a check brings an index, and again after a refused one. VerifyInstalled narrows
    /// its patches to the damaged ones.
    /// </summary>
    private PatchIndex? _patchIndexNew;
    private PatchIndex _patchIndexLocal = new();
    /// <summary>
    /// Kept from the last answer because GotoPatchUpdate chooses its patches by it.
    /// </summary>
    private UpdateType _updateType;
    /// <summary>
    /// Init sets this even when it finds no index file, so PatchVersionCode then gives 0, and -1
    /// only before the first Init.
    /// </summary>
    private bool _indexRead;

    public static UpdateManager Ins => For(Stage.Current);

    /// <summary>
    /// Reuses the stage's manager unless it has been destroyed, and otherwise registers a new one.
    /// The holder is kept across scene loads, so an offer outlives the scene that asked for it.
    /// </summary>
    public static UpdateManager For(Stage stage)
    {
        if (stage.Service<UpdateManager>() is { IsDestroyed: false } existing) return existing;
        var holder = new SceneObject(stage, OBJECT_NAME);
        holder.KeepAcrossSceneLoads();
        var created = holder.AddComponent<UpdateManager>();
        stage.SetService(created);
        return created;
    }

    /// <summary>The installed patch level, or −1 when no index has been read.</summary>
    public int PatchVersionCode => _indexRead ? _patchIndexLocal.PatchVersion : -1;

    public UpdateType LastUpdateType => _updateType;
    public PatchIndex LocalIndex => _patchIndexLocal;
    public PatchIndex? NewIndex => _patchIndexNew;
    public MainPakIndex? MainPakOffer => _mainPakIndexFromServer;

    private ResManager Resources => ResManager.For(Stage);

    public static string Full_Index_File_Path => Ins.IndexFilePath;

    /// <summary>
    /// The name is appended without a separator, so DownloadDir has to end in one, here and
    /// wherever a patch name is appended.
    /// </summary>
    public string IndexFilePath => Resources.DownloadDir + INDEX_FILE_NAME;

    // Downloads land here first and move into the download directory only once their MD5 matches.
    private string StagingDir => Path.TrimEndingDirectorySeparator(Resources.DownloadDir) + ".partial";

    /// <summary>Reads the local index; a new full package since it was written wipes every downloaded file.</summary>
    public void Init(int versionCode)
    {
        VersionCode = versionCode;
        _indexRead = true;
        var read = ReadLocalIndex();
        if (read is null)
        {
            _patchIndexLocal = new PatchIndex();
            return;
        }
        _patchIndexLocal = read;
        // An index written by version 10000 and read by 10001 ends here. Its file lies in the
        // download directory and goes with the patches, so memory is reset to match.
        if (read.Version != VersionCode)
        {
            Log.Info($"[UpdateManager] patches of version {read.Version} do not belong to version {VersionCode}; removing them");
            DeleteDownloads();
            _patchIndexLocal = new PatchIndex();
        }
    }

    public void CheckUpdate(string url, JObject? customData, IUpdateListener? listener)
    {
        CheckUpdateUrl = url ?? "";
        CustomData = customData ?? new JObject();
        Listener = listener;
        CheckUpdate();
    }

    public void CheckUpdate()
    {
        // Reads the index from disk again before each check, so the patch level sent is the one
        // last saved.
        Init(VersionCode);
        var p = new JObject { ["version"] = VersionCode, ["patchVersion"] = _patchIndexLocal.PatchVersion };
        // Copied after the two versions, so a custom entry named "version" or "patchVersion"
        // replaces the value set above.
        foreach (string key in CustomData.Keys) p[key] = CustomData[key];
        var form = new WebForm().AddField("P", p.ToString());
        HttpManager.For(Stage).Add(WebRequest.Post(CheckUpdateUrl, form), OnChecked, null, 0f);
    }

    private void OnChecked(string? error, WebRequest request)
    {
        if (error is not null)
        {
            Listener?.OnError(error);
            return;
        }
        JObject? answer;
        try
        {
            answer = JObject.Parse(request.Text);
        }
        catch (JsonException e)
        {
            Log.Error($"[UpdateManager] the update check's answer is not JSON: {e.Message}");
            return;
        }
        if (answer is null)
        {
            Log.Error("[UpdateManager] the update check's answer is not a JSON object");
            return;
        }
        // A string under "E" is the service's own error text and ends the check before any offer
        // is touched.
        if (answer["E"].IsString)
        {
            Listener?.OnError(answer["E"].AsString());
            return;
        }
        var p = answer["P"].OptObject();
        _updateType = (UpdateType)p["Type"].OptInt(0);
        switch (_updateType)
        {
            case UpdateType.Patch:
                // TakeNewIndex has already told the listener why when it returns false; when it
                // returns true, _patchIndexNew is set.
                if (!TakeNewIndex(p)) return;
                Listener?.OnFindPatchUpdate(_patchIndexNew!.PatchInfo, _patchIndexNew.TotalPatchSize);
                break;
            case UpdateType.MainPak:
                _mainPakIndexFromServer = new MainPakIndex(p, VersionCode);
                Listener?.OnFindMainUpdate(_mainPakIndexFromServer.Info);
                break;
            case UpdateType.None:
                // An index is needed even when nothing is new: VerifyInstalled puts damaged
                // patches into it and downloads them through its base URL.
                if (!TakeNewIndex(p)) return;
                Listener?.OnVerifyStart();
                if (VerifyInstalled())
                {
                    Listener?.OnVerifySuccess();
                    Listener?.OnPassUpdate();
                }
                else
                {
                    Listener?.OnVerifyFail();
                }
                break;
        }
    }

    /// <summary>Takes the service's index unless a patch name could reach outside the download directory.</summary>
    private bool TakeNewIndex(JObject p)
    {
        var index = new PatchIndex(p, VersionCode);
        if (index.FindUnsafeName() is { } bad)
        {
            // Drops any earlier offer too, so GotoPatchUpdate does nothing after a refusal.
            _patchIndexNew = null;
            string error = $"the update service named a patch \"{bad}\", which is not a plain file name; the update is refused";
            Log.Error("[UpdateManager] " + error);
            Listener?.OnError(error);
            return false;
        }
        _patchIndexNew = index;
        return true;
    }

    /// <summary>True when every installed patch is sound; otherwise the damaged ones are offered for download again.</summary>
    private bool VerifyInstalled()
    {
        var damaged = new Dictionary<string, Patch>(StringComparer.Ordinal);
        foreach (var (name, patch) in _patchIndexLocal.Patches)
        {
            string file = Resources.DownloadDir + name;
            bool present = File.Exists(file);
            // A patch marked for deletion is sound when its file is gone; any other needs its file
            // present with the recorded MD5. A missing file is not hashed.
            bool sound = patch.NeedDelete ? !present : present && MD5Util.EqualIgnoreCase(FileMD5(file), patch.MD5);
            if (!sound) damaged[name] = patch;
        }
        if (damaged.Count == 0) return true;
        // These entries come from the local index, so their versions equal the installed ones.
        // GotoPatchUpdate therefore skips the version comparison when the type is None.
        _patchIndexNew!.Patches = damaged;
        _patchIndexNew.ComputeTotalSize();
        Listener?.OnFindPatchUpdate(_patchIndexNew.PatchInfo, _patchIndexNew.TotalPatchSize);
        return false;
    }

    public void GoToMainUpdate()
    {
        // Does nothing until a check has offered a full package; that offer stays until another
        // replaces it.
        if (_mainPakIndexFromServer is not null) Browser.Open(_mainPakIndexFromServer.URL);
    }

    /// <summary>Downloads the patches of the last check one after another.</summary>
    public void GotoPatchUpdate()
    {
        if (_patchIndexNew is null) return;
        var fresh = _patchIndexNew;
        var toFetch = new List<KeyValuePair<string, Patch>>();
        foreach (var entry in fresh.Patches)
        {
            // With version 3 installed, an offered 3 is skipped and a 4 is fetched. Names not yet
            // recorded and deletions are taken whatever their version.
            bool wanted = _updateType == UpdateType.None
                || !_patchIndexLocal.Patches.TryGetValue(entry.Key, out var installed)
                || entry.Value.NeedDelete
                || entry.Value.Version > installed.Version;
            if (wanted) toFetch.Add(entry);
        }
        // An empty list still goes through Step, which then calls Finish so that the new patch
        // level is saved.
        Step(fresh, toFetch, 0);
    }

    /// <summary>
    /// Handles the entry at index and those after it. Deletions run at once in the loop; a download
    /// ends the call, and its callback calls Step for the next entry, so one request runs at a
    /// time. A failure ends the chain without Finish, leaving the old patch level.
    /// </summary>
    private void Step(PatchIndex fresh, List<KeyValuePair<string, Patch>> toFetch, int index)
    {
        int total = toFetch.Count;
        while (index < total && toFetch[index].Value.NeedDelete)
        {
            string name = toFetch[index].Key;
            TryDelete(Resources.DownloadDir + name);
            Listener?.OnPatchDownloadProgress(name, 1f, index + 1, total);
            // The entry is kept without an MD5, so that VerifyInstalled can later check that the
            // file is gone.
            Record(name, toFetch[index].Value);
            index++;
        }
        if (index >= total)
        {
            Finish(fresh);
            return;
        }
        var (patchName, patch) = (toFetch[index].Key, toFetch[index].Value);
        // {0} is the escaped name and {1} the version: "a b.txt" at version 3 turns the default
        // pattern's ending into "a%20b.txt-3".
        string url = string.Format(CultureInfo.InvariantCulture, fresh.PatchBaseURL, Uri.EscapeDataString(patchName), patch.Version);
        int current = index + 1;
        HttpManager.For(Stage).Add(WebRequest.Get(url),
            (error, request) =>
            {
                if (error is not null)
                {
                    Listener?.OnPatchDownloadFail(error);
                    return;
                }
                if (Install(patchName, patch, request.Data) is { } failure)
                {
                    Listener?.OnPatchDownloadFail(failure);
                    return;
                }
                // Comes after Install: a stop between the two leaves a file without an entry,
                // which is still due, while the other order could record a file that never
                // arrived.
                Record(patchName, patch);
                Step(fresh, toFetch, index + 1);
            },
            progress => Listener?.OnPatchDownloadProgress(patchName, progress, current, total),
            0f);
    }

    /// <summary>Puts a downloaded file in place once its MD5 matches and the game can load it; the error text when not.</summary>
    private string? Install(string name, Patch patch, byte[] bytes)
    {
        // Hashes the bytes in memory, so a broken download is turned away before anything is
        // written to disk.
        string actual = Convert.ToHexStringLower(MD5.HashData(bytes));
        if (!MD5Util.EqualIgnoreCase(actual, patch.MD5))
            return $"patch {name} failed verification: MD5 {actual} instead of {patch.MD5}";
        try
        {
            Directory.CreateDirectory(StagingDir);
            Directory.CreateDirectory(Resources.DownloadDir);
            // The name has passed IsPlainFileName, in TakeNewIndex or in ReadLocalIndex, so the
            // combined path stays inside the staging directory.
            string staged = Path.Combine(StagingDir, name);
            File.WriteAllBytes(staged, bytes);
            // Judged while still staged, so a refusal leaves the installed file of that name
            // untouched.
            if (FileCheck?.Invoke(name, staged) is { } why)
            {
                File.Delete(staged);
                return $"patch {name} is refused: {why}";
            }
            // The staging directory sits beside the download directory, normally on the same
            // volume, where a move is a rename and not a copy.
            File.Move(staged, Resources.DownloadDir + name, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"patch {name} could not be written: {e.Message}";
        }
    }

    private void Record(string name, Patch patch)
    {
        // Adds or replaces the entry. Version and PatchVersion keep their old values until Finish,
        // so a half-done run does not pass for the new patch level.
        _patchIndexLocal.Patches[name] = patch;
        WriteLocalIndex();
    }

    private void Finish(PatchIndex fresh)
    {
        // The index must be saved before CheckUpdate below, because Init reads it back from disk
        // and compares its version with VersionCode.
        _patchIndexLocal.Version = VersionCode;
        _patchIndexLocal.PatchVersion = fresh.PatchVersion;
        WriteLocalIndex();
        // Read before the listener hears of the finish, so the resource manager has gone over the
        // new files by then.
        Resources.ReadDownloadedFiles();
        Listener?.OnPatchDownloadFinish();
        // Sends the new patch level; when the service answers that nothing is left, OnChecked goes
        // on to verify the files.
        CheckUpdate();
    }

    /// <summary>
    /// Returns null both for a missing file and for one that cannot be decrypted, parsed or read;
    /// Init treats either as nothing installed.
    /// </summary>
    private PatchIndex? ReadLocalIndex()
    {
        string path = IndexFilePath;
        if (!File.Exists(path)) return null;
        try
        {
            string text = System.Text.Encoding.UTF8.GetString(DESUtil.DefaultDecrypt(File.ReadAllBytes(path)));
            var json = JObject.Parse(text) ?? throw new JsonException("the index is not a JSON object");
            // A missing "Version" becomes -1, which matches no version code from 0 up, so Init
            // then removes the downloads. The saved base URL is not read back, since downloads use
            // the offer's.
            var index = new PatchIndex
            {
                Version = json["Version"].OptInt(-1),
                PatchVersion = json["PatchVersion"].OptInt(0),
            };
            // Other names are left out because entries are later appended to the download
            // directory to be hashed or deleted.
            if (json["Patches"] is JObject patches)
                foreach (string name in patches.Keys)
                    if (PatchIndex.IsPlainFileName(name)) index.Patches[name] = Patch.FromJson(patches[name]);
            index.ComputeTotalSize();
            return index;
        }
        catch (Exception e) when (e is CryptographicException or JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // A damaged index says nothing reliable about the files: start as if none had been installed.
            Log.Warning($"[UpdateManager] the patch index {path} cannot be read ({e.Message}); treating it as missing");
            return null;
        }
    }

    private void WriteLocalIndex()
    {
        try
        {
            Directory.CreateDirectory(Resources.DownloadDir);
            byte[] bytes = DESUtil.DefaultEncrypt(System.Text.Encoding.UTF8.GetBytes(_patchIndexLocal.ToJson().ToString()));
            // Written beside the index and then moved over it, so a stop in the middle of writing
            // leaves the previous index whole.
            string temporary = IndexFilePath + ".tmp";
            File.WriteAllBytes(temporary, bytes);
            File.Move(temporary, IndexFilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[UpdateManager] the patch index cannot be written: {e.Message}");
        }
    }

    private void DeleteDownloads()
    {
        string dir = Resources.DownloadDir;
        // Takes the files directly in the directory, the index among them, and leaves
        // subdirectories alone.
        if (Directory.Exists(dir))
            foreach (string file in Directory.EnumerateFiles(dir)) TryDelete(file);
        Resources.ReadDownloadedFiles();
    }

    /// <summary>
    /// File.Delete accepts a file that is already gone. A locked or protected one is logged and
    /// skipped, so the caller's loop goes on to the rest.
    /// </summary>
    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[UpdateManager] {file} cannot be deleted: {e.Message}");
        }
    }

    private static string FileMD5(string file)
    {
        try
        {
            return MD5Util.GetMD5ForFile(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable file gets no hash, so VerifyInstalled counts it as damaged and the
            // check goes on.
            return "";
        }
    }
}
