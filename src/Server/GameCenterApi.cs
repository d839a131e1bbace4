using System.Data.Common;
using System.Security.Cryptography;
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
    public const int MaxAcknowledged = 100;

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
                "Order.Acknowledge" => await Acknowledge(p),
                _ => throw new BadRequest($"unknown API \"{api}\""),
            };
            return Results.Json(new JsonObject { ["P"] = result });
        }
        catch (BadRequest e)
        {
            ClientFaults.Note(request, e);
            return Results.Json(new JsonObject { ["E"] = e.Message }, statusCode: e.Status);
        }
    }

    private async Task<JsonObject> Report(JsonObject p)
    {
        if (p["logs"] is not JsonArray logs) throw new BadRequest("\"logs\" must be an array");
        if (logs.Count > MaxLogsPerReport) throw new BadRequest($"a report holds at most {MaxLogsPerReport} entries");
        string appId = Input.Text(p, "appId", required: false);
        string udid = Input.Text(p, "udid", required: false);
        long received = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        string batch = Input.Text(p, "batch", required: false, max: 64);
        // The whole report is checked before anything is stored; a refused one leaves no trace. No connection is
        // held while the write waits for its commit: a crowd of reports would take every pooled one.
        var rows = new List<object?[]>(logs.Count);
        await using (var connection = await db.OpenAsync())
        {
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
        }
        await db.WriteAsync(c =>
        {
            // A batch the client sends again (its answer was slow or lost) is stored the first time only.
            bool fresh = batch.Length == 0 || ServerDb.Execute(c,
                "INSERT INTO report_batches (batch_id, received) VALUES ($batch, $received) ON CONFLICT DO NOTHING", ("$batch", batch), ("$received", received)) == 1;
            if (fresh) ServerDb.InsertMany(c, "INSERT INTO logs (app_id, udid, type, sid, time, uid, name, received)", rows);
        });
        await using var reading = await db.OpenAsync();
        string app = appId.Length > 0 ? appId : logs.Count > 0 && logs[0] is JsonObject first ? AppOfSession(reading, Input.Text(first, "sid", max: 64)) ?? "" : "";
        return AppConfig(reading, app);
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
        string uid = await Owner(p, app, udid);
        long productId = Input.Integer(p, "id", 1, int.MaxValue);
        long count = Input.Integer(p, "count", 1, MaxOrderCount);
        string payType = Input.Text(p, "payType", required: false, max: 32);
        var (us, cn) = db.Read(connection =>
        {
            using var command = ServerDb.Command(connection, "SELECT us_price, cn_price FROM products WHERE id = $id", ("$id", productId));
            using var reader = command.ExecuteReader();
            if (!reader.Read()) throw new BadRequest($"no product {productId}");
            return (reader.GetDouble(0), reader.GetDouble(1));
        });
        string orderId = NewOrderId();
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        await db.WriteAsync(connection => ServerDb.Execute(connection,
            "INSERT INTO orders (order_id, app_id, pkg_type, udid, uid, product_id, count, pay_type, state, created) VALUES ($order, $app, $pkg, $udid, $uid, $product, $count, $pay, 'created', $now)",
            ("$order", orderId), ("$app", app), ("$pkg", pkgType), ("$udid", udid), ("$uid", uid),
            ("$product", productId), ("$count", count), ("$pay", payType), ("$now", now)));
        return new JsonObject { ["orderId"] = orderId, ["usPrice"] = us, ["cnPrice"] = cn, ["ext"] = new JsonObject() };
    }

    /// <summary>The paid orders of this player that it has not acknowledged yet, with their ids; asking again repeats them.</summary>
    private async Task<JsonArray> PayResult(JsonObject p)
    {
        var (app, udid, _) = Identity(p);
        string uid = await Owner(p, app, udid);
        return db.Read(connection => PaidOrders(connection, app, udid, uid));
    }

    private static JsonArray PaidOrders(DbConnection connection, string app, string udid, string uid)
    {
        var result = new JsonArray();
        using var command = ServerDb.Command(connection,
            "SELECT o.order_id, o.count, pr.payload FROM orders o JOIN products pr ON pr.id = o.product_id WHERE o.app_id = $app AND o.udid = $udid AND o.uid = $uid AND o.state = 'paid' ORDER BY o.created, o.order_id",
            ("$app", app), ("$udid", udid), ("$uid", uid));
        using var reader = command.ExecuteReader();
        while (reader.Read())
            result.Add(new JsonObject { ["orderId"] = reader.GetString(0), ["count"] = reader.GetInt32(1), ["payload"] = JsonNode.Parse(reader.GetString(2)) });
        return result;
    }

    /// <summary>The client has granted these orders' goods: they are delivered and never handed out again. A repeat changes nothing.</summary>
    private async Task<JsonObject> Acknowledge(JsonObject p)
    {
        var (app, udid, _) = Identity(p);
        string uid = await Owner(p, app, udid);
        if (p["orderIds"] is not JsonArray ids) throw new BadRequest("\"orderIds\" must be an array");
        if (ids.Count > MaxAcknowledged) throw new BadRequest($"at most {MaxAcknowledged} orders are acknowledged at once");
        var orders = new List<string>(ids.Count);
        foreach (var node in ids)
        {
            if (node is not JsonValue v || !v.TryGetValue(out string? id) || id.Length is 0 or > 64) throw new BadRequest("every order id must be a string");
            orders.Add(id);
        }
        // Each update takes an order only while it is still paid, so a repeat, or another server process, delivers nothing twice.
        int delivered = await db.WriteAsync(connection => orders.Sum(id => ServerDb.Execute(connection,
            "UPDATE orders SET state = 'delivered' WHERE order_id = $order AND app_id = $app AND udid = $udid AND uid = $uid AND state = 'paid'",
            ("$order", id), ("$app", app), ("$udid", udid), ("$uid", uid))));
        return new JsonObject { ["delivered"] = delivered };
    }

    /// <summary>
    /// The player an order call speaks for, after its token is checked: an account's uid needs that account's
    /// current login token; any other uid is the device's guest, whose token the device's first order call binds.
    /// </summary>
    private async Task<string> Owner(JsonObject p, string app, string udid)
    {
        string uid = Input.Text(p, "uid", required: false);
        string token = Input.Text(p, "token", max: 128);
        byte[] digest = Passwords.Digest(token);
        object? account = uid.Length == 0 ? null : db.Read(connection => ServerDb.Scalar(connection, "SELECT token_hash FROM users WHERE open_id = $open", ("$open", uid)));
        byte[] expected;
        if (account is not null) expected = account as byte[] ?? [];
        else
        {
            long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
            // The first token wins, whichever process binds it; every later call compares with the stored one.
            string bound = await db.WriteAsync(connection =>
            {
                ServerDb.Execute(connection,
                    "INSERT INTO device_tokens (app_id, udid, token_hash, created) VALUES ($app, $udid, $token, $now) ON CONFLICT DO NOTHING",
                    ("$app", app), ("$udid", udid), ("$token", Convert.ToHexStringLower(digest)), ("$now", now));
                return ServerDb.Scalar(connection, "SELECT token_hash FROM device_tokens WHERE app_id = $app AND udid = $udid", ("$app", app), ("$udid", udid)) as string ?? "";
            });
            expected = Convert.FromHexString(bound);
        }
        if (!CryptographicOperations.FixedTimeEquals(digest, expected)) throw new BadRequest("the token does not belong to this player");
        return uid;
    }

    private static long _lastOrderStamp;

    /// <summary>32 hexadecimal digits: a stamp that grows with every order, then random ones, so ids sort as orders were made.</summary>
    private static string NewOrderId()
    {
        long stamp, last;
        do
        {
            last = System.Threading.Interlocked.Read(ref _lastOrderStamp);
            stamp = Math.Max(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() * 1000, last + 1);
        } while (System.Threading.Interlocked.CompareExchange(ref _lastOrderStamp, stamp, last) != last);
        return stamp.ToString("x14", System.Globalization.CultureInfo.InvariantCulture) + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(9));
    }

    private static (string App, string Udid, string PkgType) Identity(JsonObject p) =>
        (Input.Text(p, "appId"), Input.Text(p, "udid"), Input.Text(p, "pkgType", required: false, max: 64));

    /// <summary>Marks an order paid, as the payment provider's notice does; false when there is no such unpaid order.</summary>
    public static async Task<bool> MarkPaid(ServerDb db, string orderId) =>
        await db.WriteAsync(connection => ServerDb.Execute(connection, "UPDATE orders SET state = 'paid' WHERE order_id = $order AND state = 'created'", ("$order", orderId))) == 1;
}
