using System.Globalization;
using Crusher.Engine.Core;
using Crusher.Engine.Net;
using Crusher.Engine.Storage;
using Crusher.Framework.Core;
using Crusher.Framework.Json;
using Crusher.Framework.Prefs;

namespace Crusher.Framework.GameCenter;

/// <summary>
/// The client of the game center: a play session per device, small log entries reported in batches, a
/// heartbeat at the server's interval, and the server's configuration, cached across runs. Its state is
/// static (one game center per process); its timers run on a component that survives scene loads.
/// </summary>
public sealed class ZelkGameCenter : SceneComponent
{
    public const string PREF_SE_LOG = "ZELK_SESSION_LOG";
    public const string PREF_SE_NOW = "ZELK_SESSION_NOW";
    public const string PREF_SE_ALIVE = "ZELK_ALIVE";
    public const string PREF_HB_INTERVAL = "ZELK_HB_INTERVAL";
    public const string PREF_CONFIG = "ZELK_CONFIG";

    /// <summary>"{id},{count}": the first count entries of the stored log are the batch with that id, sent before and to be sent again as it was.</summary>
    public const string PREF_SE_BATCH = "ZELK_SESSION_BATCH";

    /// <summary>Seconds: a restart longer than this after the last sign of life begins a new session.</summary>
    public const int SESSION_INTERVAL = 30;

    /// <summary>Seconds between alive marks while running.</summary>
    public const float ALIVE_INTERVAL = 10f;

    /// <summary>Waiting entries kept at most; beyond it the oldest go, so an unreachable server cannot grow the store without end.</summary>
    public const int MAX_LOGS = 1000;

    /// <summary>Wait after the first failed report; it doubles with each failure up to <see cref="RETRY_MAX"/>.</summary>
    public const float RETRY_FIRST = 1f;
    public const float RETRY_MAX = 60f;

    public const string OBJECT_NAME = "ZelkGameCenter";

    /// <summary>Told the server configuration at start, on resume and after each successful report.</summary>
    public static event Action<JObject>? OnConfigInited
    {
        add => S.configInited += value;
        remove => S.configInited -= value;
    }

    /// <summary>The game center's base address (a deployment setting).</summary>
    public static string BASE_URL => ServiceAddresses.Current.GameCenter;

    public static JObject Config => S.Config;
    public static ZelkGameConfig? AppConfig => S.AppConfig;
    public static string CurUid => S.CurUid;

    /// <summary>The current account's token, which order calls carry so that only the player can see its orders.</summary>
    public static string CurToken => S.CurToken;

    /// <summary>What the game center knows; it belongs to the stage that runs the game and is read from the store on first use.</summary>
    private sealed class State
    {
        public bool Loaded;
        public JObject Config = new();
        public ZelkGameConfig? AppConfig;
        public string CurUid = "";
        public string CurToken = "";
        public string? sessionID;
        public long sessionStart;
        public int hbInterval;
        public LinkedList<JObject>? sendingList;
        public string? sendingID;
        public bool inFlight;
        public LinkedList<JObject> logList = new();
        public float retryDelay;
        public ZelkGameCenter? instance;
        public Action<JObject>? configInited;
    }

    // Entries logged before the session starts (a day marked active, a login) join the stored ones, never replace them.
    private static State S
    {
        get
        {
            var state = Stage.Current.ServiceOrAdd<State>();
            if (!state.Loaded)
            {
                state.Loaded = true;
                ReadStoredState(state);
            }
            return state;
        }
    }

    private float lastHeartbeat;
    private float lastSetAlive;
    private float retryLeft;
    private double lastWall = double.NaN;

    public static string? SessionID => S.sessionID;
    public static long SessionStart => S.sessionStart;
    public static int HeartbeatInterval => S.hbInterval;
    /// <summary>Entries not delivered and not in flight: the waiting ones and a batch whose report failed.</summary>
    public static int WaitingCount => S.logList.Count + (S.inFlight ? 0 : S.sendingList?.Count ?? 0);

    public static bool IsReporting => S.inFlight;

    /// <summary>The id of the batch being reported or to be reported again; none when no batch is out.</summary>
    public static string? BatchID => S.sendingID;

    /// <summary>The wait before the next report after failures; 0 when the last report got through.</summary>
    public static float RetryDelay => S.retryDelay;

    public static string CheckUpdateURL => BASE_URL + "/api/update/check";

    public static string FeedBackURL =>
        BASE_URL + "/feedback?appId=" + Escape(AppConfig?.AppID) + "&udid=" + Escape(AppConfig?.UDID) + "&uid=" + Escape(CurUid);

    private static IPreferences Prefs => PrefsAES.Store;

    private static long Now => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000;

    /// <summary>Starts or resumes the session, applying the 30-second rule, and tells the cached configuration.</summary>
    public static void Init(ZelkGameConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        S.AppConfig = config;

        bool newSession = S.sessionID is null;
        long alive = 0;
        if (!newSession)
        {
            alive = long.TryParse(Prefs.GetString(PREF_SE_ALIVE), NumberStyles.Integer, CultureInfo.InvariantCulture, out long stored) ? stored : 0;
            newSession = alive < S.sessionStart || Now < alive;
        }
        if (newSession)
        {
            OpenSession();
        }
        else if (Now - alive > SESSION_INTERVAL)
        {
            AddLog(new JObject { ["type"] = "close", ["sid"] = S.sessionID, ["time"] = alive });
            OpenSession();
        }

        if (S.instance is null || S.instance.IsDestroyed || S.instance.Stage != Stage.Current)
        {
            var holder = new SceneObject(Stage.Current, OBJECT_NAME);
            holder.KeepAcrossSceneLoads();
            S.instance = holder.AddComponent<ZelkGameCenter>();
        }
        TellConfig();
    }

    public static void SetAccount(string uid, string name)
    {
        S.CurUid = uid ?? "";
        S.CurToken = "";
        AddLog(new JObject { ["type"] = "login", ["time"] = Now, ["sid"] = S.sessionID, ["uid"] = CurUid, ["name"] = name ?? "" });
    }

    /// <summary>Secret-store key of this device's own order token, the guest's token when no account is logged in.</summary>
    public const string DEVICE_TOKEN_KEY = "ZELK_DEVICE_TOKEN";

    /// <summary>This device's order token: made once at random and kept outside the save; the service binds it to the device on first use.</summary>
    public static string DeviceToken
    {
        get
        {
            var secrets = SecretStore.Current;
            if (secrets.Get(DEVICE_TOKEN_KEY) is { Length: > 0 } kept) return kept;
            string made = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(24));
            secrets.Set(DEVICE_TOKEN_KEY, made);
            return made;
        }
    }

    /// <summary>The token of the account last set; order calls carry it.</summary>
    public static void SetAccountToken(string token) => S.CurToken = token ?? "";

    public static void SetTodayValid() =>
        AddLog(new JObject { ["type"] = "valid", ["time"] = Now, ["sid"] = S.sessionID, ["uid"] = CurUid });

    public static void AddLog(JObject log)
    {
        ArgumentNullException.ThrowIfNull(log);
        S.logList.AddLast(log);
        Bound(S.logList);
        StoreLogs();
    }

    /// <summary>
    /// One call of the game center's API. cb receives (transport error, API error, result); a failure while
    /// reading the answer is logged and cb is not called.
    /// </summary>
    public static void RequestAPI(string a, JToken p, Action<string?, string?, JToken?> cb)
    {
        ArgumentNullException.ThrowIfNull(cb);
        var form = new WebForm().AddField("A", a).AddField("P", p.ToString());
        HttpManager.SimplePost(BASE_URL + "/api", form, (error, request) =>
        {
            if (error is not null)
            {
                cb(error, null, null);
                return;
            }
            JObject? answer;
            try
            {
                answer = JObject.Parse(request.Text);
            }
            catch (JsonException)
            {
                answer = null;
            }
            if (answer is null)
            {
                cb(null, "Response format error!", null);
                return;
            }
            var e = answer["E"];
            if (e.IsString) cb(null, e.AsString(), null);
            else cb(null, null, answer["P"].IsNone ? null : answer["P"]);
        });
    }

    /// <summary>Whether the player has an unread answer to feedback; false on any failure.</summary>
    public static void CheckFeedbackRedPoint(string uid, Action<bool> cb)
    {
        ArgumentNullException.ThrowIfNull(cb);
        var p = new JObject { ["appId"] = AppConfig?.AppID ?? "", ["udid"] = AppConfig?.UDID ?? "", ["uid"] = CurUid };
        RequestAPI("Feedback.RedPoint", p, (_, _, result) => cb(result is not null && result.OptBool(false)));
    }

    /// <summary>The host calls this when the application goes to the background (true) or comes back (false).</summary>
    public static void OnApplicationPause(bool paused)
    {
        if (paused) StoreAlive();
        else if (AppConfig is not null) Init(AppConfig);
    }

    public static void OnApplicationQuit()
    {
        if (AppConfig is not null) StoreAlive();
    }

    // Wall-clock seconds: a headless run's frames can pass an hour of frame time in seconds, or the reverse.
    protected override void OnFrame()
    {
        double wall = WallClock.For(Stage).Seconds;
        float delta = double.IsNaN(lastWall) ? 0f : (float)Math.Max(0, wall - lastWall);
        lastWall = wall;
        if (retryLeft > 0f) retryLeft -= delta;
        if (Network.For(Stage).CanReach(BASE_URL))
        {
            if (retryLeft <= 0f) SendLogs();
            if (S.hbInterval > 0)
            {
                lastHeartbeat += delta;
                if (lastHeartbeat >= S.hbInterval)
                {
                    lastHeartbeat = 0f;
                    RequestAPI("Client.Alive", new JObject { ["sessionId"] = S.sessionID }, static (_, _, _) => { });
                }
            }
        }
        lastSetAlive += delta;
        if (lastSetAlive > ALIVE_INTERVAL)
        {
            lastSetAlive = 0f;
            StoreAlive();
        }
    }

    protected override void OnDestroy()
    {
        if (AppConfig is not null && PrefsAES.IsOpen) StoreAlive();
        if (ReferenceEquals(S.instance, this)) S.instance = null;
    }

    /// <summary>
    /// Reports the waiting entries; at most one report is in flight. Each batch has an id, and a batch whose
    /// report failed goes again first, unchanged and under the same id, so the service stores it once even when
    /// the failed answer had in fact arrived.
    /// </summary>
    private static void SendLogs()
    {
        if (S.inFlight) return;
        if (S.sendingList is null)
        {
            if (S.logList.Count == 0) return;
            S.sendingList = S.logList;
            S.sendingID = Guid.NewGuid().ToString("N");
            S.logList = new LinkedList<JObject>();
            StoreLogs();
        }
        var batch = S.sendingList;
        S.inFlight = true;

        var logs = new JArray();
        bool opens = false;
        foreach (var entry in batch)
        {
            logs.Add(entry);
            opens |= entry["type"].OptString() == "open";
        }
        var p = new JObject { ["logs"] = logs, ["time"] = Now, ["batch"] = S.sendingID };
        if (opens)
        {
            var app = AppConfig;
            if (string.IsNullOrEmpty(app?.AppID))
            {
                // The batch stays in flight: nothing more is reported this run, and the stored log keeps it for the next.
                Log.Error("[ZelkGameCenter] Report failed: AppID is null");
                return;
            }
            p["appId"] = app.AppID;
            p["pkgType"] = app.PkgType;
            p["pkgVersion"] = app.PkgVersion;
            p["udid"] = app.UDID;
            p["info"] = app.DeviceInfo;
        }
        RequestAPI("Client.Report", p, (error, apiError, result) => OnReported(batch, error, apiError, result));
    }

    private static void OnReported(LinkedList<JObject> batch, string? error, string? apiError, JToken? result)
    {
        if (!ReferenceEquals(S.sendingList, batch)) return;
        S.inFlight = false;
        if (error is not null)
        {
            Log.Error("[ZelkGameCenter] Report failed: " + error);
            // Against an unreachable server an immediate retry would be a request every frame.
            S.retryDelay = S.retryDelay <= 0f ? RETRY_FIRST : Math.Min(S.retryDelay * 2f, RETRY_MAX);
            if (S.instance is not null) S.instance.retryLeft = S.retryDelay;
            return;
        }
        S.retryDelay = 0f;
        if (apiError is not null) Log.Error("[ZelkGameCenter] Report error: " + apiError);
        S.sendingList = null;
        S.sendingID = null;
        StoreLogs();
        if (result is JObject answer)
        {
            S.hbInterval = answer["hbTime"].OptInt(0);
            Prefs.SetInt(PREF_HB_INTERVAL, S.hbInterval);
            if (answer["config"] is JObject config)
            {
                S.Config = config;
                Prefs.SetString(PREF_CONFIG, config.ToString());
            }
            TellConfig();
        }
    }

    private static void ReadStoredState(State state)
    {
        state.hbInterval = Prefs.GetInt(PREF_HB_INTERVAL, 0);
        state.Config = JObject.OptParse(Prefs.GetString(PREF_CONFIG));
        string now = Prefs.GetString(PREF_SE_NOW) ?? "";
        int comma = now.IndexOf(',');
        if (now.Length > 0 && comma > 0 && long.TryParse(now.AsSpan(comma + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out long start))
        {
            state.sessionID = now[..comma];
            state.sessionStart = start;
        }
        if (JToken.OptParse(Prefs.GetString(PREF_SE_LOG), null) is JArray stored)
            foreach (var entry in stored)
                if (entry is JObject log) state.logList.AddLast(log);
        // A batch sent before the restart goes again as it was, so a report that did arrive is not stored twice.
        string batch = Prefs.GetString(PREF_SE_BATCH) ?? "";
        int split = batch.IndexOf(',');
        if (split > 0 && int.TryParse(batch.AsSpan(split + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int count) && count > 0 && count <= state.logList.Count)
        {
            state.sendingList = new LinkedList<JObject>();
            for (int i = 0; i < count; i++)
            {
                state.sendingList.AddLast(state.logList.First!.Value);
                state.logList.RemoveFirst();
            }
            state.sendingID = batch[..split];
        }
        Bound(state.logList);
    }

    private static void OpenSession()
    {
        S.sessionID = Guid.NewGuid().ToString("N");
        S.sessionStart = Now;
        Prefs.SetString(PREF_SE_NOW, string.Create(CultureInfo.InvariantCulture, $"{S.sessionID},{S.sessionStart}"));
        AddLog(new JObject { ["type"] = "open", ["sid"] = S.sessionID, ["time"] = S.sessionStart });
    }

    private static void StoreLogs()
    {
        var all = new JArray();
        if (S.sendingList is not null)
            foreach (var entry in S.sendingList) all.Add(entry);
        foreach (var entry in S.logList) all.Add(entry);
        using (Prefs.Batch())
        {
            Prefs.SetString(PREF_SE_LOG, all.ToString());
            if (S.sendingList is null || S.sendingID is null) Prefs.DeleteKey(PREF_SE_BATCH);
            else Prefs.SetString(PREF_SE_BATCH, string.Create(CultureInfo.InvariantCulture, $"{S.sendingID},{S.sendingList.Count}"));
        }
    }

    private static void StoreAlive() => Prefs.SetString(PREF_SE_ALIVE, Now.ToString(CultureInfo.InvariantCulture));

    private static void Bound(LinkedList<JObject> list)
    {
        if (list.Count <= MAX_LOGS) return;
        int dropped = list.Count - MAX_LOGS;
        for (int i = 0; i < dropped; i++) list.RemoveFirst();
        Log.Warning($"[ZelkGameCenter] log list full: the {dropped} oldest entries were dropped");
    }

    private static void TellConfig()
    {
        var config = Config;
        S.configInited?.Invoke(config);
    }

    private static string Escape(string? value) => Uri.EscapeDataString(value ?? "");

    /// <summary>Forgets the stage's game-center state: the next use reads the store afresh (tests start each case anew).</summary>
    internal static void ResetState()
    {
        var stage = Stage.Current;
        if (stage.Service<State>()?.instance is { IsDestroyed: false } holder) holder.Object.Destroy();
        stage.SetService<State>(null);
    }
}
