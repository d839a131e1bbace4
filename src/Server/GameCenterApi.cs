using System.Data.Common;
using System.Text.Json.Nodes;

namespace Crusher.Server;

/// <summary>
/// The game center's one endpoint: a form with the API name "A" and its JSON parameters "P". Every answer is a
/// JSON object: {"P": result} on success, {"E": message} when the call is refused.
/// </summary>
internal sealed class GameCenterApi(ServerDb db)
{
    public const int MaxLogsPerReport = 2000;
    public const int MaxOrderCount = 100;

    public async Task<IResult> Handle(HttpRequest request)
    {
        try
        {
            var form = await Forms.Read(request);
            string api = Input.Field(form, "A", max: 64);
            var p = Input.JsonField(form, "P");
            JsonNode? result = api switch
            {
                "Client.Report" => await Report(p),
                "Client.Alive" => await Alive(p),
                "Feedback.RedPoint" => db.Read(connection => RedPoint(connection, p)),
                "Order.GetList" => db.Read(connection => OrderList(connection, p)),
                "Order.CreateOrder" => await CreateOrder(p),
                "Order.GetPayResult" => await PayResult(p),
                _ => throw new BadRequest($"unknown API \"{api}\""),
            };
            return Results.Json(new JsonObject { ["P"] = result });
        }
        catch (BadRequest e)
        {
            return Results.Json(new JsonObject { ["E"] = e.Message });
        }
    }

    private async Task<JsonObject> Report(JsonObject p)
    {
        if (p["logs"] is not JsonArray logs) throw new BadRequest("\"logs\" must be an array");
        if (logs.Count > MaxLogsPerReport) throw new BadRequest($"a report holds at most {MaxLogsPerReport} entries");
        string appId = Input.Text(p, "appId", required: false);
        string udid = Input.Text(p, "udid", required: false);
        long received = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        using var connection = db.Open();
        // The whole report is checked before anything is stored; a refused one leaves no trace.
        var rows = new List<object?[]>(logs.Count);
        foreach (var node in logs)
        {
            if (node is not JsonObject entry) throw new BadRequest("every log entry must be an object");
            string type = Input.Text(entry, "type", max: 16);
            if (type is not ("open" or "close" or "login" or "valid")) throw new BadRequest($"unknown log type \"{type}\"");
            string sid = Input.Text(entry, "sid", max: 64);
            rows.Add([appId.Length > 0 ? appId : AppOfSession(connection, sid), udid.Length > 0 ? udid : null, type, sid,
                Input.Integer(entry, "time", 0, long.MaxValue, 0), Input.Text(entry, "uid", required: false),
                Input.Text(entry, "name", required: false), received]);
        }
        await db.WriteAsync(c => ServerDb.InsertMany(c, "INSERT INTO logs (app_id, udid, type, sid, time, uid, name, received)", rows));
        string app = appId.Length > 0 ? appId : logs.Count > 0 && logs[0] is JsonObject first ? AppOfSession(connection, Input.Text(first, "sid", max: 64)) ?? "" : "";
        return AppConfig(connection, app);
    }

    private static string? AppOfSession(DbConnection connection, string sid) =>
        ServerDb.Scalar(connection, "SELECT app_id FROM logs WHERE sid = $sid AND app_id IS NOT NULL LIMIT 1", ("$sid", sid)) as string;

    /// <summary>The heartbeat interval and configuration of an application, or the default row's.</summary>
    public static JsonObject AppConfig(DbConnection connection, string appId)
    {
        using var command = ServerDb.Command(connection,
            "SELECT hb_time, config FROM app_config WHERE app_id IN ($app, $any) ORDER BY app_id = $any LIMIT 1",
            ("$app", appId), ("$any", ServerSeed.AnyApp));
        using var reader = command.ExecuteReader();
        if (!reader.Read()) return new JsonObject { ["hbTime"] = 0 };
        return new JsonObject { ["hbTime"] = reader.GetInt32(0), ["config"] = JsonNode.Parse(reader.GetString(1)) };
    }

    private async Task<JsonObject> Alive(JsonObject p)
    {
        string session = Input.Text(p, "sessionId", max: 64);
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        await db.WriteAsync(connection => ServerDb.Execute(connection,
            "INSERT INTO heartbeats (session_id, count, last) VALUES ($sid, 1, $now) ON CONFLICT (session_id) DO UPDATE SET count = heartbeats.count + 1, last = $now",
            ("$sid", session), ("$now", now)));
        return [];
    }

    private static JsonNode RedPoint(DbConnection connection, JsonObject p)
    {
        var (app, udid, _) = Identity(p);
        long unread = Convert.ToInt64(ServerDb.Scalar(connection,
            "SELECT COUNT(*) FROM feedback WHERE app_id = $app AND udid = $udid AND uid = $uid AND answered = 1 AND read = 0",
            ("$app", app), ("$udid", udid), ("$uid", Input.Text(p, "uid", required: false))));
        return JsonValue.Create(unread > 0);
    }

    private static JsonArray OrderList(DbConnection connection, JsonObject p)
    {
        Identity(p);
        var list = new JsonArray();
        using var command = ServerDb.Command(connection,
            "SELECT id, name, payload, info, us_price, cn_price, sort, app_store_id, google_play_id FROM products ORDER BY sort");
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            list.Add(new JsonObject
            {
                ["id"] = reader.GetInt32(0),
                ["name"] = reader.GetString(1),
                ["payload"] = JsonNode.Parse(reader.GetString(2)),
                ["info"] = JsonNode.Parse(reader.GetString(3)),
                ["usPrice"] = reader.GetDouble(4),
                ["cnPrice"] = reader.GetDouble(5),
                ["order"] = reader.GetInt32(6),
                ["appStoreID"] = reader.IsDBNull(7) ? "" : reader.GetString(7),
                ["googlePlayID"] = reader.IsDBNull(8) ? "" : reader.GetString(8),
            });
        }
        return list;
    }

    private async Task<JsonObject> CreateOrder(JsonObject p)
    {
        var (app, udid, pkgType) = Identity(p);
        long productId = Input.Integer(p, "id", 1, int.MaxValue);
        long count = Input.Integer(p, "count", 1, MaxOrderCount);
        string uid = Input.Text(p, "uid", required: false), payType = Input.Text(p, "payType", required: false, max: 32);
        var (us, cn) = db.Read(connection =>
        {
            using var command = ServerDb.Command(connection, "SELECT us_price, cn_price FROM products WHERE id = $id", ("$id", productId));
            using var reader = command.ExecuteReader();
            if (!reader.Read()) throw new BadRequest($"no product {productId}");
            return (reader.GetDouble(0), reader.GetDouble(1));
        });
        string orderId = Guid.NewGuid().ToString("N");
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        await db.WriteAsync(connection => ServerDb.Execute(connection,
            "INSERT INTO orders (order_id, app_id, pkg_type, udid, uid, product_id, count, pay_type, state, created, seq) VALUES ($order, $app, $pkg, $udid, $uid, $product, $count, $pay, 'created', $now, (SELECT COALESCE(MAX(seq), 0) + 1 FROM orders))",
            ("$order", orderId), ("$app", app), ("$pkg", pkgType), ("$udid", udid), ("$uid", uid),
            ("$product", productId), ("$count", count), ("$pay", payType), ("$now", now)));
        return new JsonObject { ["orderId"] = orderId, ["usPrice"] = us, ["cnPrice"] = cn, ["ext"] = new JsonObject() };
    }

    /// <summary>The goods of the paid orders of this player, each order handed out once.</summary>
    private async Task<JsonArray> PayResult(JsonObject p)
    {
        var (app, udid, _) = Identity(p);
        string uid = Input.Text(p, "uid", required: false);
        var paid = await db.WriteAsync(connection =>
        {
            var found = new List<(string Order, int Count, string Payload)>();
            using (var command = ServerDb.Command(connection,
                "SELECT o.order_id, o.count, pr.payload FROM orders o JOIN products pr ON pr.id = o.product_id WHERE o.app_id = $app AND o.udid = $udid AND o.uid = $uid AND o.state = 'paid' ORDER BY o.created, COALESCE(o.seq, 0), o.order_id",
                ("$app", app), ("$udid", udid), ("$uid", uid)))
            using (var reader = command.ExecuteReader())
                while (reader.Read()) found.Add((reader.GetString(0), reader.GetInt32(1), reader.GetString(2)));
            // Another server process may deliver the same order at the same moment: only the one whose update took it hands it out.
            return found.FindAll(o => ServerDb.Execute(connection, "UPDATE orders SET state = 'delivered' WHERE order_id = $order AND state = 'paid'", ("$order", o.Order)) == 1);
        });
        var result = new JsonArray();
        foreach (var (order, count, payload) in paid)
            result.Add(new JsonObject { ["orderId"] = order, ["count"] = count, ["payload"] = JsonNode.Parse(payload) });
        return result;
    }

    private static (string App, string Udid, string PkgType) Identity(JsonObject p) =>
        (Input.Text(p, "appId"), Input.Text(p, "udid"), Input.Text(p, "pkgType", required: false, max: 64));

    /// <summary>Marks an order paid, as the payment provider's notice does; false when there is no such unpaid order.</summary>
    public static async Task<bool> MarkPaid(ServerDb db, string orderId) =>
        await db.WriteAsync(connection => ServerDb.Execute(connection, "UPDATE orders SET state = 'paid' WHERE order_id = $order AND state = 'created'", ("$order", orderId))) == 1;
}
