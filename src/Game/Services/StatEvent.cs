namespace Crusher.Game.Services;

/// <summary>A named analytics event; its static instances are the game's events, their names their ids.</summary>
public sealed class StatEvent
{
    public static readonly StatEvent 解锁车辆 = new("解锁车辆");
    public static readonly StatEvent 升级设备 = new("升级设备");
    public static readonly StatEvent 改变钻石数量 = new("改变钻石数量");
    public static readonly StatEvent 改变货币数量 = new("改变货币数量");
    public static readonly StatEvent 使用激励广告 = new("使用激励广告");

    private readonly string _id;

    private StatEvent(string id) => _id = id;

    public string Id => _id;

    /// <summary>Records the event; dropped while no hub exists.</summary>
    public void Trigger(IReadOnlyDictionary<string, object>? param) => Client.InsOrNull?.Analytcs.Event(_id, null, param);

    /// <summary>An amount as the events carry it: the general decimal form, a decrease with its minus sign.</summary>
    public static string Amount(double amount) => amount.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public override string ToString() => _id;
}
