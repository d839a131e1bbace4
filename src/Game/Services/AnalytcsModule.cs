using System.Globalization;
using Crusher.Engine.Core;
using Crusher.Engine.Hosting;
using Crusher.Engine.Storage;
using Crusher.Framework.GameCenter;
using Crusher.Framework.Json;
using Crusher.Framework.Update;

namespace Crusher.Game.Services;

/// <summary>Reports to the analytics service (sessions, account, custom events) and starts the game-center client.</summary>
public sealed class AnalytcsModule : BaseModule, IAnalytics
{
    /// <summary>How long the way out may wait for the collector to take the last lines.</summary>
    public static readonly TimeSpan ExitFlush = TimeSpan.FromSeconds(2);

    private readonly StatService _stat;
    private readonly bool _owned;
    private AppLifetime? _lifetime;
    private StatPosting? _posting;

    /// <summary>
    /// The analytics service the stage carries, else the JSON-lines log in the data folder, which also posts to
    /// the collector when the client configuration names one.
    /// </summary>
    public AnalytcsModule() : this(Stage.Current.Service<StatService>() ?? OwnLog(), owned: Stage.Current.Service<StatService>() is null) { }

    public AnalytcsModule(StatService stat) : this(stat, owned: false) { }

    private AnalytcsModule(StatService stat, bool owned)
    {
        _stat = stat;
        _owned = owned;
    }

    private static StatLog OwnLog() => StatLog.ForCollector(UserDataPaths.Root, Client.Ins.Config.Collector);

    public StatService Service => _stat;

    private static NativeModule Native => Client.Ins.Native ?? throw new InvalidOperationException("the analytics module needs the host bridge");

    public void Init(Action cb)
    {
        ZelkGameCenter.Init(new Identity());
        _stat.StartSession(Native.GetStatAppID(), Native.GetChannelName());
        // Until a login names the account, the device is the player, with its own order token.
        SetAccount(Native.GetDeviceID(), "none", ZelkGameCenter.DeviceToken);
        if (_stat is StatLog { Poster: { } poster })
        {
            _lifetime = Stage.Current.GetSystem<AppLifetime>();
            _lifetime.Exiting += OnQuit;
            _posting = Stage.Current.GetSystem<StatPosting>();
            _posting.Add(poster);
        }
        cb();
    }

    public void Ready() { }

    /// <summary>The hub is going (a restart of the game): a poster of its own stops at once, its lines wait in the outbox.</summary>
    public void Destroy()
    {
        StopListening();
        if (_owned) (_stat as StatLog)?.Close(TimeSpan.Zero);
    }

    /// <summary>The program ends: the session's last line is written and the collector gets a short chance to take it.</summary>
    private void OnQuit()
    {
        StopListening();
        _stat.EndSession();
        (_stat as StatLog)?.Close(ExitFlush);
    }

    private void StopListening()
    {
        if (_lifetime is not null) _lifetime.Exiting -= OnQuit;
        _lifetime = null;
        if (_stat is StatLog { Poster: { } poster }) _posting?.Remove(poster);
        _posting = null;
    }

    public void OnStart() => _stat.StartSession(Native.GetStatAppID(), Native.GetChannelName());
    public void OnEnd() => _stat.EndSession();

    public void SetAccount(string id, string name)
    {
        ZelkGameCenter.SetAccount(id, name);
        _stat.SetAccount(id, name);
    }

    /// <summary>As above, with the token that order calls of this account carry.</summary>
    public void SetAccount(string id, string name, string token)
    {
        SetAccount(id, name);
        ZelkGameCenter.SetAccountToken(token);
    }

    public void SetValid() => ZelkGameCenter.SetTodayValid();

    /// <summary>Strings and numbers go as they are, anything else as its text; the label goes nowhere. A missing value goes as an empty text.</summary>
    public void Event(string id, string? label, IReadOnlyDictionary<string, object>? param)
    {
        if (param is null)
        {
            _stat.Event(id, null);
            return;
        }
        var copy = new Dictionary<string, object>(param.Count);
        foreach (var (key, value) in param)
            copy[key] = IsPlain(value) ? value : Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
        _stat.Event(id, copy);
    }

    private static bool IsPlain(object? value) =>
        value is string or sbyte or byte or short or ushort or int or uint or long or ulong or float or double or decimal;

    /// <summary>The application's identity at the game center, read on demand.</summary>
    public sealed class Identity : ZelkGameConfig
    {
        public string AppID => Defines.ZELK_GAME_CENTER_APPID;
        public string UDID => Client.InsOrNull?.Native?.GetDeviceID() ?? "";
        public string PkgType => Client.InsOrNull?.Native?.GetPkgType() ?? "";

        public string PkgVersion =>
            PkgVersionOf(Client.InsOrNull?.Config.VersionCode ?? 0, Stage.CurrentOrNull is { } stage ? UpdateManager.For(stage).PatchVersionCode : 0);

        public JObject DeviceInfo => Client.InsOrNull?.Native?.GetDeviceInfo() ?? new JObject();

        /// <summary>"110.3" for version code 110 and patch 3; "110.0" before any patch is installed.</summary>
        public static string PkgVersionOf(int versionCode, int patchVersion) =>
            versionCode.ToString(CultureInfo.InvariantCulture) + "." + Math.Max(0, patchVersion).ToString(CultureInfo.InvariantCulture);
    }
}
