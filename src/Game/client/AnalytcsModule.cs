using System.Globalization;
using Crusher.Engine.Core;
using Crusher.Engine.Storage;
using Crusher.Game.Framework.GameCenter;
using Crusher.Game.Framework.Json;
using Crusher.Game.Framework.Update;

namespace Crusher.Game.Services;

/// <summary>Reports to the analytics service (sessions, account, custom events) and starts the game-center client.</summary>
public sealed class AnalytcsModule : BaseModule, IAnalytics
{
    private readonly StatService _stat;

    /// <summary>The analytics service the stage carries, else the JSON-lines log in the data folder.</summary>
    public AnalytcsModule() : this(Stage.Current.Single<StatService>() ?? new StatLog(UserDataPaths.Root)) { }

    public AnalytcsModule(StatService stat) => _stat = stat;

    public StatService Service => _stat;

    private static NativeModule Native => Client.Ins?.Native ?? throw new InvalidOperationException("the analytics module needs the host bridge");

    public void Init(Action cb)
    {
        ZelkGameCenter.Init(new Identity());
        _stat.StartSession(Native.GetStatAppID(), Native.GetChannelName());
        SetAccount(Native.GetDeviceID(), "none");
        cb();
    }

    public void Ready() { }
    public void Destroy() { }

    public void OnStart() => _stat.StartSession(Native.GetStatAppID(), Native.GetChannelName());
    public void OnEnd() => _stat.EndSession();

    public void SetAccount(string id, string name)
    {
        ZelkGameCenter.SetAccount(id, name);
        _stat.SetAccount(id, name);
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
        public string UDID => Client.Ins?.Native?.GetDeviceID() ?? "";
        public string PkgType => Client.Ins?.Native?.GetPkgType() ?? "";

        public string PkgVersion =>
            PkgVersionOf(Client.Ins?.Config.VersionCode ?? 0, Stage.CurrentOrNull is { } stage ? UpdateManager.For(stage).PatchVersionCode : 0);

        public JObject DeviceInfo => Client.Ins?.Native?.GetDeviceInfo() ?? new JObject();

        /// <summary>"110.3" for version code 110 and patch 3; "110.0" before any patch is installed.</summary>
        public static string PkgVersionOf(int versionCode, int patchVersion) =>
            versionCode.ToString(CultureInfo.InvariantCulture) + "." + Math.Max(0, patchVersion).ToString(CultureInfo.InvariantCulture);
    }
}
