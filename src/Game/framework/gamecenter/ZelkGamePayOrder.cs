/*
 * Describes one catalogue product and carries the order traffic with the game center: listing
 * products, creating an order and fetching paid goods. The three calls go through
 * ZelkGameCenter.RequestAPI with the fields built by Identity, and judge success by the JSON type
 * of the result. A purchase runs from StartPay to the order reply, then to the host's payment
 * delegate, which receives the caller's callback along with the order information.
 */
using Crusher.Engine.Core;
using Crusher.Game.Framework.Json;

namespace Crusher.Game.Framework.GameCenter;

/// <summary>One purchasable product of the game center's catalogue, and the catalogue's order calls.</summary>
public sealed class ZelkGamePayOrder
{
    /// <summary>The host's payment: it takes the order information and answers the purchase callback.</summary>
    public delegate void NativePayFunc(JObject orderInfo, Action<JObject?> answer);

    public int ID;
    public string Name = "";
    public JArray Payload = new();
    public JObject Info = new();
    /// <summary>
    /// These are the catalogue's prices; StartPay passes on the prices from the order reply
    /// instead.
    /// </summary>
    public float UsPrice;
    public float CnPrice;
    public int OrderIndex;
    public string AppStoreID = "";
    public string GooglePlayID = "";

    public ZelkGamePayOrder()
    {
    }

    /// <summary>
    /// Missing keys do no harm here: the JObject indexer answers them with a JNone rather than
    /// null, so the chained Opt calls still have a token to work on.
    /// </summary>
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
        ZelkGameCenter.RequestAPI("Order.GetList", Identity(), (_, _, result) =>
        {
            // The list is built before the result is examined, so cb gets a list in every case; an
            // empty catalogue and a failed call look the same to it. Array entries that are not
            // objects are skipped.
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
        // Identity returns a new object per call, so the keys added below stay out of other
        // requests.
        var p = Identity();
        p["id"] = ID;
        p["count"] = count;
        p["payType"] = otherInfo["payType"].OptString();
        ZelkGameCenter.RequestAPI("Order.CreateOrder", p, (error, apiError, result) =>
        {
            if (result is not JObject order)
            {
                // The first non-null text wins: error, then apiError, then the fixed message for a
                // reply of the wrong type.
                Log.Error("[ZelkGamePayOrder] CreateOrder failed: " + (error ?? apiError ?? "the result is not an object"));
                cb(null);
                return;
            }
            // Mixes three sources: the product's own fields, the order reply (prices, orderId,
            // ext) and otherInfo. All are read when the reply arrives, so changes made to this
            // product or to otherInfo after StartPay returns still show up here.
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
            // From here on cb is in the delegate's hands; this class does not call it again for
            // this order.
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
        ZelkGameCenter.RequestAPI("Order.GetPayResult", Identity(), (_, _, result) =>
        {
            if (result is not JArray orders)
            {
                // Null marks a result that is not an array, while a reply without paid orders
                // gives an empty array.
                cb(null);
                return;
            }
            var goods = new JArray();
            foreach (var order in orders)
            {
                if (order is not JObject paid) continue;
                var payload = paid["payload"].OptArray();
                // A payload [A, B] with count 3 yields A, B, A, B, A, B. A count of zero or less
                // adds nothing. The repeats are the same token instances, not copies, so changing
                // one changes its twins.
                int times = paid["count"].OptInt(1);
                for (int i = 0; i < times; i++)
                    foreach (var item in payload) goods.Add(item);
            }
            cb(goods);
        });
    }

    /// <summary>
    /// Builds the common request fields afresh, so a changed CurUid or AppConfig takes effect on
    /// the next call; without an AppConfig the three app fields are empty strings.
    /// </summary>
    private static JObject Identity()
    {
        var app = ZelkGameCenter.AppConfig;
        return new JObject
        {
            ["appId"] = app?.AppID ?? "",
            ["pkgType"] = app?.PkgType ?? "",
            ["udid"] = app?.UDID ?? "",
            ["uid"] = ZelkGameCenter.CurUid,
        };
    }
}
