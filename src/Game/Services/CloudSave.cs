using System.Globalization;
using Crusher.Engine.Core;
using Crusher.Engine.Hosting;
using Crusher.Engine.Net;
using Crusher.Engine.Storage;
using Crusher.Framework.Core;
using Crusher.Framework.Prefs;
using Crusher.Game.Simulation.Data;

namespace Crusher.Game.Services;

/// <summary>
/// Keeps the save in the signed-in account's slot on the server: uploads it (the whole save, as an export writes
/// it) every five minutes of play and at exit, and at a sign-in compares the slot with the save. When the slot moved
/// on since they last agreed, the player chooses in <see cref="CloudSaveDialog"/>; nothing is replaced unasked,
/// and a save replaced is backed up first. Uploads that find no server wait and go when it answers again.
/// </summary>
public sealed class CloudSave : Singleton<CloudSave>
{
    /// <summary>The switch in the settings; a setting of this machine, off until the player turns it on.</summary>
    public const string SwitchKey = "cloud_save_on";

    public const double UploadEveryPlaySeconds = 300;

    /// <summary>Wall seconds between tries while the server does not answer.</summary>
    public const double RetrySeconds = 30;

    /// <summary>How long the exit waits for its upload; what does not arrive goes at the next start.</summary>
    public static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(5);

    /// <summary>Play seconds a save may differ from the agreed one and still count as unchanged (the 3-second writes).</summary>
    public const double SamePlayTime = 5;

    public enum Phase { Off, Idle, Checking, Choosing, Downloading, Uploading, Waiting, Stopped }

    public Phase State { get; private set; } = Phase.Off;

    /// <summary>Told whenever <see cref="State"/> changes (the settings row shows it).</summary>
    public event Action? Changed;

    private NuvoPassLogin? _pass;
    private AppLifetime? _lifetime;
    private double _lastUploadPlay;
    private double _retryAt;
    private (WebRequest Request, Action<CloudAnswer> Deliver)? _inFlight;

    public static bool SwitchOn
    {
        get => PrefsAES.IsOpen && PrefsAES.GetBool(SwitchKey, false);
        set => PrefsAES.SetBool(SwitchKey, value);
    }

    private NuvoPassLogin Pass => _pass ??= NuvoPassLogin.For(Stage);
    public bool SignedIn => Pass.OpenID.Length > 0 && Pass.Token.Length > 0;
    private static DataController Data => DataController.Ins;
    private double Wall => WallClock.For(Stage).Seconds;

    protected override void OnCreate()
    {
        base.OnCreate();
        Pass.LoggedIn += OnLoggedIn;
        _lifetime = Stage.GetSystem<AppLifetime>();
        _lifetime.Exiting += OnExit;
    }

    protected override void OnDestroy()
    {
        Pass.LoggedIn -= OnLoggedIn;
        if (_lifetime is not null) _lifetime.Exiting -= OnExit;
        base.OnDestroy();
    }

    /// <summary>The settings switch: on, the save is compared with the slot at once.</summary>
    public void Switch(bool on)
    {
        if (SwitchOn == on) return;
        SwitchOn = on;
        if (on) Sync();
        else Set(Phase.Off);
    }

    private void OnLoggedIn(Framework.Json.JObject _) => Sync();

    /// <summary>
    /// Starts one call on the slot under the current login; its answer is handled once, in a frame or at exit
    /// (which cannot wait for frames), and not at all when a newer login replaced the token meanwhile.
    /// </summary>
    private void Call(Func<string, string, Action<CloudAnswer>, WebRequest?> start, Action<CloudAnswer> handle)
    {
        var login = Login();
        WebRequest? request = null;
        void Deliver(CloudAnswer answer)
        {
            if (request is not null)
            {
                if (_inFlight is not { } current || !ReferenceEquals(current.Request, request)) return;
                _inFlight = null;
            }
            if (Outdated(login)) return;
            handle(answer);
        }
        request = start(login.Account, login.Token, Deliver);
        if (request is not null) _inFlight = (request, Deliver);
    }

    private (string Account, string Token) Login() => (Pass.OpenID, Pass.Token);

    /// <summary>
    /// True when the answer belongs to an older login: a new login replaces the token, so the call may have been
    /// refused for that alone. The comparison starts again under the new login.
    /// </summary>
    private bool Outdated((string Account, string Token) login)
    {
        if (IsDestroyed) return true;
        if (Login() == login) return false;
        Set(Phase.Idle);
        Sync();
        return true;
    }

    /// <summary>Reads the slot's version and summary and decides: upload, nothing, or ask the player.</summary>
    public void Sync()
    {
        if (!SwitchOn || !SignedIn)
        {
            Set(Phase.Off);
            return;
        }
        if (State is Phase.Checking or Phase.Uploading or Phase.Downloading or Phase.Choosing) return;
        Set(Phase.Checking);
        Call((account, token, cb) => CloudSaveApi.Get(account, token, withSave: false, cb), Checked);
    }

    private void Checked(CloudAnswer answer)
    {
        if (Unanswered(answer)) return;
        var slot = answer.Slot!;
        var state = Settle(CloudSyncState.Load(Pass.OpenID), slot);
        var local = LocalSummary();
        // Moved on since they last agreed; a folder that never agreed with the slot is judged by play time alone.
        bool localMoved = state.Version > 0 && local.PlayTime > state.PlayTime + SamePlayTime;
        if (slot.IsEmpty || slot.Version == state.Version)
        {
            _lastUploadPlay = state.PlayTime;
            if (slot.IsEmpty || localMoved) Upload(slot.Version);
            else Set(Phase.Idle);
            return;
        }
        // The slot moved on since this folder last agreed with it: only the player may say which save goes on.
        bool conflict = localMoved || slot.Summary is not { } cloud || cloud.PlayTime <= local.PlayTime;
        Log.Info($"[CloudSave] the account's save is version {slot.Version}, this folder last agreed at {state}; " +
                 (conflict ? "both changed, the player chooses" : "the server's has more play time, the player is asked"));
        Set(Phase.Choosing);
        Ask(local, slot, conflict);
    }

    /// <summary>An upload that was under way when the game last stopped: the slot tells whether it arrived.</summary>
    private static CloudSyncState Settle(CloudSyncState state, CloudSlot slot)
    {
        if (state.PendingUpload.Length == 0) return state;
        var settled = slot.Upload == state.PendingUpload
            ? state with { Version = slot.Version, PlayTime = state.PendingPlayTime, PendingUpload = "", PendingPlayTime = 0 }
            : state with { PendingUpload = "", PendingPlayTime = 0 };
        settled.Save();
        return settled;
    }

    private void Ask(CloudSaveSummary local, CloudSlot slot, bool conflict)
    {
        var choice = new CloudSaveChoice(local, slot.Summary ?? new CloudSaveSummary(0, 0, 0, 0), conflict,
            Take: () => Take(slot.Version), Keep: () => Keep(slot.Version), Later: () => Set(Phase.Stopped));
        Asked = choice;
        if (!CloudSaveDialog.Ask(choice))
        {
            // No screen to ask on: nothing is replaced, and nothing goes up over the account's save.
            Log.Warning("[CloudSave] no screen to ask which save goes on; the cloud save waits for the next start");
            Set(Phase.Stopped);
        }
    }

    /// <summary>The last question put to the player (tests answer it as the dialog's buttons do).</summary>
    public CloudSaveChoice? Asked { get; private set; }

    /// <summary>The player takes the slot's save: it is downloaded, checked and replaces this one, which is backed up first; the game then starts on it.</summary>
    public void Take(long shownVersion)
    {
        Set(Phase.Downloading);
        Call((account, token, cb) => CloudSaveApi.Get(account, token, withSave: true, cb), answer =>
        {
            if (Unanswered(answer)) return;
            var slot = answer.Slot!;
            // Another upload came between the question and the answer: the player is asked again about that one.
            if (slot.Version != shownVersion || slot.Save is null)
            {
                Set(Phase.Idle);
                Checked(answer);
                return;
            }
            Replace(slot);
        });
    }

    public const string DownloadFile = "cloud-download.partial";

    /// <summary>
    /// The slot's save replaces this one as the game starts again: the old scene is gone by then, so no value of it
    /// can be written over the new save afterwards.
    /// </summary>
    private void Replace(CloudSlot slot)
    {
        if (PrefsAES.Store is not SqlitePreferences store)
        {
            Log.Error("[CloudSave] the save is not a file here; the account's save was not taken");
            Set(Phase.Stopped);
            return;
        }
        string file = Path.Combine(Path.GetDirectoryName(store.FilePath)!, DownloadFile);
        try
        {
            File.WriteAllBytes(file, slot.Save!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[CloudSave] the account's save could not be written beside this one ({e.Message}); this save is unchanged");
            Set(Phase.Stopped);
            return;
        }
        Data.SaveFrequentValues();
        var stage = Stage;
        var options = StartOptions.Of(stage);
        string account = Pass.OpenID;
        var rules = CloudSaveRules.ForGame();
        // Nothing more goes up from this scene: its values are the save being replaced.
        Set(Phase.Stopped);
        Client.InsOrNull?.Destroy();
        stage.LoadScene(MenuScene.Name, s =>
        {
            Apply(store, file, slot, account, rules);
            MenuScene.Build(s, options);
        });
    }

    private static void Apply(SqlitePreferences store, string file, CloudSlot slot, string account, CloudSaveRules rules)
    {
        string? problem;
        string? backup = null;
        try
        {
            problem = rules.Replace(store, file, out backup);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            problem = e.Message;
        }
        finally
        {
            try { File.Delete(file); } catch (IOException) { }
        }
        if (problem is not null)
        {
            Log.Error($"[CloudSave] the account's save (version {slot.Version}) was not taken: {problem}; this save is unchanged");
            return;
        }
        new CloudSyncState(account, slot.Version, slot.Summary?.PlayTime ?? 0, "", 0).Save();
        Log.Info($"[CloudSave] the account's save (version {slot.Version}) is now the save; the one it replaced is in \"{backup}\"");
    }

    /// <summary>The player keeps this save: the slot's is kept in backups/ first, then this one is written over it.</summary>
    public void Keep(long shownVersion)
    {
        Set(Phase.Downloading);
        Call((account, token, cb) => CloudSaveApi.Get(account, token, withSave: true, cb), answer =>
        {
            if (Unanswered(answer)) return;
            var slot = answer.Slot!;
            if (slot.Version != shownVersion)
            {
                Set(Phase.Idle);
                Checked(answer);
                return;
            }
            if (slot.Save is { } save)
            {
                if (KeepCopy(slot.Version, save) is not { } copy)
                {
                    Set(Phase.Stopped);
                    return;
                }
                Log.Info($"[CloudSave] the account's save (version {slot.Version}) is kept in \"{copy}\" before this one replaces it");
            }
            Upload(slot.Version);
        });
    }

    private static string? KeepCopy(long version, byte[] save)
    {
        if (PrefsAES.Store is not SqlitePreferences store)
        {
            Log.Error("[CloudSave] the save is not a file here; the account's save cannot be kept, so it is not replaced");
            return null;
        }
        try
        {
            string folder = PreferencesBackups.FolderOf(store.FilePath);
            Directory.CreateDirectory(folder);
            string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
            string file = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"cloud-v{version}-{stamp}.db"));
            File.WriteAllBytes(file + ".partial", save);
            File.Move(file + ".partial", file, overwrite: true);
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[CloudSave] the account's save could not be kept in backups/ ({e.Message}); it is not replaced");
            return null;
        }
    }

    /// <summary>Uploads the save over the slot's version <paramref name="baseVersion"/>.</summary>
    public void Upload(long baseVersion)
    {
        if (Export() is not { } export)
        {
            Set(Phase.Stopped);
            return;
        }
        var (bytes, playTime) = export;
        string account = Pass.OpenID;
        // Written before the upload goes: killed before its answer, the next start reads its fate off the slot.
        var pending = CloudSyncState.Load(account) with { PendingUpload = Guid.NewGuid().ToString("N"), PendingPlayTime = playTime };
        pending.Save();
        Set(Phase.Uploading);
        Call((account, token, cb) => CloudSaveApi.Put(account, token, baseVersion, pending.PendingUpload, bytes, cb), answer => Uploaded(answer, pending));
    }

    private void Uploaded(CloudAnswer answer, CloudSyncState pending)
    {
        if (answer.Outcome == CloudOutcome.Stale)
        {
            Log.Info("[CloudSave] the upload was refused: " + answer.Message);
            Set(Phase.Idle);
            Checked(answer);
            return;
        }
        if (Unanswered(answer)) return;
        var slot = answer.Slot!;
        new CloudSyncState(pending.Account, slot.Version, pending.PendingPlayTime, "", 0).Save();
        _lastUploadPlay = pending.PendingPlayTime;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"[CloudSave] the save is version {slot.Version} of the account's ({pending.PendingPlayTime:0.#} s of play)"));
        Set(Phase.Idle);
    }

    /// <summary>True (and the state set) when the call got no usable answer: the server away waits and tries again, a refusal stops.</summary>
    private bool Unanswered(CloudAnswer answer)
    {
        switch (answer.Outcome)
        {
            case CloudOutcome.Done or CloudOutcome.Stale when answer.Slot is not null:
                return false;
            case CloudOutcome.Unreachable:
                if (State != Phase.Waiting) Log.Warning($"[CloudSave] the server does not answer ({answer.Message}); the cloud save tries again every {RetrySeconds:0} s");
                _retryAt = Wall + RetrySeconds;
                Set(Phase.Waiting);
                return true;
            default:
                Log.Error("[CloudSave] the server refused the cloud save: " + answer.Message);
                Set(Phase.Stopped);
                return true;
        }
    }

    protected override void OnFrame()
    {
        if (State == Phase.Waiting && Wall >= _retryAt)
        {
            Set(Phase.Idle);
            Sync();
        }
        else if (State == Phase.Idle && Data.OnlineTime.Value - _lastUploadPlay >= UploadEveryPlaySeconds)
        {
            Upload(CloudSyncState.Load(Pass.OpenID).Version);
        }
    }

    /// <summary>
    /// At exit a call under way is waited for (a few seconds in all), and the save goes up once more when it moved
    /// on; what does not finish in time goes at the next start, which compares first.
    /// </summary>
    private void OnExit()
    {
        if (!SwitchOn || !SignedIn || DataController.InsOrNull is not { } data) return; // the exit may come after the scene is gone
        data.SaveFrequentValues();
        var deadline = DateTime.UtcNow + ExitWait;
        bool uploaded = false;
        while (true)
        {
            if (_inFlight is { } call)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !call.Request.WaitFor(left))
                {
                    Log.Info("[CloudSave] the cloud save did not finish before the exit; it goes on at the next start");
                    call.Request.Abort();
                    return;
                }
                call.Deliver(CloudSaveApi.Read(call.Request));
                continue;
            }
            if (State != Phase.Idle || uploaded) return;
            var state = CloudSyncState.Load(Pass.OpenID);
            if (data.OnlineTime.Value <= state.PlayTime + SamePlayTime) return;
            uploaded = true;
            Upload(state.Version);
        }
    }

    /// <summary>The save as one file's bytes, as an export writes it, and the play time it holds; null after logging why not.</summary>
    private static (byte[] Bytes, double PlayTime)? Export()
    {
        if (PrefsAES.Store is not SqlitePreferences store)
        {
            Log.Warning("[CloudSave] the save is not a file here; nothing is uploaded");
            return null;
        }
        Data.SaveFrequentValues();
        string file = Path.Combine(Path.GetDirectoryName(store.FilePath)!, "cloud-upload.partial");
        try
        {
            store.Flush();
            store.ExportTo(file);
            byte[] bytes = File.ReadAllBytes(file);
            if (PreferencesRecovery.ReadSaveFile(file, out var entries) is { } problem)
            {
                Log.Error("[CloudSave] the exported save cannot be read back: " + problem);
                return null;
            }
            return (bytes, CloudSaveSummary.FromEntries(entries, 0).PlayTime);
        }
        catch (IOException e)
        {
            Log.Error("[CloudSave] the save could not be exported for the upload: " + e.Message);
            return null;
        }
        finally
        {
            try { File.Delete(file); } catch (IOException) { }
        }
    }

    private CloudSaveSummary LocalSummary() =>
        CloudSaveSummary.FromGame(Data!, Data!.LastActiveTime.Value);

    private void Set(Phase phase)
    {
        if (State == phase) return;
        State = phase;
        Changed?.Invoke();
    }
}
