using Crusher.Engine.Storage;
using Crusher.Game.Framework.Core;
using Crusher.Game.Framework.Json;
using Crusher.Game.Framework.Prefs;

namespace Crusher.Game.Framework.GameCenter;

/// <summary>
/// The game center's log list: entries wait in the plain preferences (so they survive restarts) until a
/// report delivers them.
/// </summary>
public static class ZelkGameCenter
{
    public const string PREF_SE_LOG = "ZELK_SESSION_LOG";
    public const string PREF_SE_NOW = "ZELK_SESSION_NOW";

    private static LinkedList<JObject>? _logList;
    private static IPreferences? _loadedFrom;

    /// <summary>The account of the player, as the login set it ("" before any login).</summary>
    public static string CurUid { get; private set; } = "";

    /// <summary>Entries waiting to be reported, oldest first.</summary>
    public static IReadOnlyCollection<JObject> LogList => Logs;

    // Read once per store: a test or a restart that installs another store reads its own list.
    private static LinkedList<JObject> Logs
    {
        get
        {
            var store = PrefsAES.Store;
            if (_logList is null || !ReferenceEquals(_loadedFrom, store))
            {
                _logList = LoadLogs(store);
                _loadedFrom = store;
            }
            return _logList;
        }
    }

    /// <summary>Records that the player was active today.</summary>
    public static void SetTodayValid()
    {
        var log = new JObject();
        log.Add("type", new JString("valid"));
        log.Add("time", new JLong(TimeUtil.Timestamp));
        log.Add("sid", new JString(SessionId()));
        log.Add("uid", new JString(CurUid));
        AddLog(log);
    }

    public static void AddLog(JObject log)
    {
        Logs.AddLast(log);
        StoreLogs();
    }

    private static void StoreLogs()
    {
        var array = new JArray();
        foreach (var log in Logs) array.Add(log);
        PrefsAES.Store.SetString(PREF_SE_LOG, array.ToString());
    }

    private static LinkedList<JObject> LoadLogs(IPreferences store)
    {
        var list = new LinkedList<JObject>();
        if (JToken.OptParse(store.GetString(PREF_SE_LOG), null) is JArray stored)
            foreach (var entry in stored)
                if (entry is JObject log) list.AddLast(log);
        return list;
    }

    private static string SessionId()
    {
        string now = PrefsAES.Store.GetString(PREF_SE_NOW) ?? "";
        int comma = now.IndexOf(',');
        return comma < 0 ? now : now[..comma];
    }
}
