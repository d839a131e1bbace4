using Crusher.Engine.Core;
using Crusher.Framework.Json;

namespace Crusher.Framework.GameCenter;

/// <summary>One purchasable product of the game center's catalogue, and the catalogue's order calls.</summary>
public sealed class ZelkGamePayOrder
{
    /// <summary>The host's payment: it takes the order information and answers the purchase callback.</summary>
    public delegate void NativePayFunc(JObject orderInfo, Action<JObject?> answer);

    public int ID;
    public string Name = "";
    public JArray Payload = new();
    public JObject Info = new();
    public float UsPrice;
    public float CnPrice;
    public int OrderIndex;
    public string AppStoreID = "";
    public string GooglePlayID = "";

    public ZelkGamePayOrder()
    {
    }

    public ZelkGamePayOrder(JObject entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ID = entry["id"].OptInt(0);
        Name = entry["name"].OptString();
        Payload = entry["payload"].OptArray();
        Info = entry["info"].OptObject();
        UsPrice = entry["usPrice"].OptFloat(0f);
        CnPrice = entry["cnPrice"].OptFloat(0f);
        OrderIndex = entry["order"].OptInt(0);
        AppStoreID = entry["appStoreID"].OptString();
        GooglePlayID = entry["googlePlayID"].OptString();
    }

    /// <summary>The product catalogue; an empty list when the call failed or its result is not an array.</summary>
    public static void GetOrderList(Action<List<ZelkGamePayOrder>> cb)
    {
        ArgumentNullException.ThrowIfNull(cb);
        Call("Order.GetList", Identity(), result =>
        {
            var list = new List<ZelkGamePayOrder>();
            if (result is JArray entries)
                foreach (var entry in entries)
                    if (entry is JObject product) list.Add(new ZelkGamePayOrder(product));
            cb(list);
        });
    }

    /// <summary>Creates an order of count units and hands it to the host's payment; cb gets none when the order fails.</summary>
    public void StartPay(int count, JObject otherInfo, NativePayFunc nativePayFunc, Action<JObject?> cb)
    {
        ArgumentNullException.ThrowIfNull(otherInfo);
        ArgumentNullException.ThrowIfNull(nativePayFunc);
        ArgumentNullException.ThrowIfNull(cb);
        var p = Identity();
        p["id"] = ID;
        p["count"] = count;
        p["payType"] = otherInfo["payType"].OptString();
        Call("Order.CreateOrder", p, result =>
        {
            if (result is not JObject order)
            {
                Log.Error("[ZelkGamePayOrder] CreateOrder failed: the result is not an object");
                cb(null);
                return;
            }
            var info = new JObject
            {
                ["id"] = ID,
                ["name"] = Name,
                ["storeID"] = GooglePlayID,
                ["uid"] = ZelkGameCenter.CurUid,
                ["usPrice"] = order["usPrice"].OptFloat(0f),
                ["cnPrice"] = order["cnPrice"].OptFloat(0f),
                ["orderId"] = order["orderId"].OptString(),
                ["count"] = count,
                ["desc"] = otherInfo["desc"].OptString(),
                ["type"] = otherInfo["productType"].OptInt(0),
                ["ext"] = order["ext"].OptObject(),
            };
            nativePayFunc(info, cb);
        });
    }

    public JObject ToJson() => new()
    {
        ["id"] = ID,
        ["name"] = Name,
        ["storeID"] = GooglePlayID,
        ["uid"] = ZelkGameCenter.CurUid,
        ["usPrice"] = UsPrice,
        ["cnPrice"] = CnPrice,
    };

    /// <summary>The goods of the paid orders, each order's payload repeated count times; none when the call failed.</summary>
    public static void GetPayResult(Action<JArray?> cb)
    {
        ArgumentNullException.ThrowIfNull(cb);
        GetPaidOrders(orders =>
        {
            if (orders is null)
            {
                cb(null);
                return;
            }
            var goods = new JArray();
            foreach (var order in orders)
                foreach (var item in order.Goods) goods.Add(item);
            cb(goods);
        });
    }

    /// <summary>
    /// The paid orders whose goods the player has not acknowledged, each with its id and its goods (the payload
    /// count times); none when the call failed. The service hands an order out until it is acknowledged.
    /// </summary>
    public static void GetPaidOrders(Action<List<PaidOrder>?> cb)
    {
        ArgumentNullException.ThrowIfNull(cb);
        Call("Order.GetPayResult", Identity(), result =>
        {
            if (result is not JArray orders)
            {
                cb(null);
                return;
            }
            var paid = new List<PaidOrder>();
            foreach (var order in orders)
            {
                if (order is not JObject entry) continue;
                var payload = entry["payload"].OptArray();
                int times = entry["count"].OptInt(1);
                var goods = new JArray();
                for (int i = 0; i < times; i++)
                    foreach (var item in payload) goods.Add(item);
                paid.Add(new PaidOrder(entry["orderId"].OptString("") ?? "", goods));
            }
            cb(paid);
        });
    }

    /// <summary>Tells the service these orders' goods have been granted, so it never hands them out again; cb(false) on any failure.</summary>
    public static void Acknowledge(IReadOnlyCollection<string> orderIds, Action<bool> cb)
    {
        ArgumentNullException.ThrowIfNull(orderIds);
        ArgumentNullException.ThrowIfNull(cb);
        var ids = new JArray();
        foreach (string id in orderIds) ids.Add(id);
        var p = Identity();
        p["orderIds"] = ids;
        Call("Order.Acknowledge", p, result => cb(result is JObject));
    }

    /// <summary>An order call: it carries the player's token, so it goes only where a credential may go.</summary>
    private static void Call(string api, JObject p, Action<JToken?> cb)
    {
        string url = ZelkGameCenter.BASE_URL + "/api";
        if (!Framework.Core.CredentialAddress.Allows(url))
        {
            Log.Error("[ZelkGamePayOrder] " + Framework.Core.CredentialAddress.Refusal(url));
            cb(null);
            return;
        }
        ZelkGameCenter.RequestAPI(api, p, (error, apiError, result) =>
        {
            if (error is not null || apiError is not null) Log.Warning($"[ZelkGamePayOrder] {api} failed: {error ?? apiError}");
            cb(error is null && apiError is null ? result : null);
        });
    }

    // "token" is an added member: a service that does not know it ignores it and still answers.
    private static JObject Identity()
    {
        var app = ZelkGameCenter.AppConfig;
        return new JObject
        {
            ["appId"] = app?.AppID ?? "",
            ["pkgType"] = app?.PkgType ?? "",
            ["udid"] = app?.UDID ?? "",
            ["uid"] = ZelkGameCenter.CurUid,
            ["token"] = ZelkGameCenter.CurToken,
        };
    }
}

/// <summary>One paid order as the service hands it out: its id and the goods it grants.</summary>
public sealed record PaidOrder(string OrderId, JArray Goods);
