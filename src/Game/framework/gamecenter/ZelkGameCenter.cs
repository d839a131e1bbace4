using Crusher.Engine.Core;
using Crusher.Engine.Storage;
using Crusher.Game.Framework.Core;
using Crusher.Game.Framework.Json;
using Crusher.Game.Framework.Prefs;

namespace Crusher.Game.Framework.GameCenter;

/// <summary>
/// The game center's log list: entries wait in the plain preferences (so they survive restarts) until a
/// report delivers them. The list belongs to the stage that runs the game.
/// </summary>
public static class ZelkGameCenter
{
    public const string PREF_SE_LOG = "ZELK_SESSION_LOG";
    public const string PREF_SE_NOW = "ZELK_SESSION_NOW";

    private sealed class State
    {
        public LinkedList<JObject>? LogList;
        public IPreferences? LoadedFrom;
        public string CurUid = "";
    }

    private static State Current => Stage.Current.SingleOrAdd<State>();

    /// <summary>The account of the player, as the login set it ("" before any login).</summary>
    public static string CurUid => Current.CurUid;

    /// <summary>Entries waiting to be reported, oldest first.</summary>
    public static IReadOnlyCollection<JObject> LogList => Logs(Current);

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
        var logs = Logs(Current);
        logs.AddLast(log);
        var array = new JArray();
        foreach (var entry in logs) array.Add(entry);
        PrefsAES.Store.SetString(PREF_SE_LOG, array.ToString());
    }

    // Read once per store: a restart on another store reads its own list.
    private static LinkedList<JObject> Logs(State state)
    {
        var store = PrefsAES.Store;
        if (state.LogList is null || !ReferenceEquals(state.LoadedFrom, store))
        {
            state.LogList = Load(store);
            state.LoadedFrom = store;
        }
        return state.LogList;
    }

    private static LinkedList<JObject> Load(IPreferences store)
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
