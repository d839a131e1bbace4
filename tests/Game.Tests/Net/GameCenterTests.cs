/*
 * Checks how ZelkGameCenter keeps sessions, queues and delivers log entries, sends heartbeats and
 * caches its configuration, and how ZelkGamePayOrder gets products, orders and paid goods. The
 * tests compare the client's static properties with what it wrote to the preferences and, where a
 * server runs, with the rows in its database. Preferences written before Init play the part of an
 * earlier run, and net.Restart() begins a new one. Answers reach their callbacks while frames run,
 * so tests poll with FramesUntil, and they call MakeCurrent after awaiting server work before
 * using the stage again.
 */
using System.Globalization;
using System.Threading;
using Crusher.Engine.Core;
using Crusher.Framework.GameCenter;
using Crusher.Framework.Json;
using Crusher.Server;

namespace Crusher.Game.Tests.Net;

public sealed class GameCenterTests
{
    /// <summary>
    /// Whole seconds of the real clock, the unit of the session and alive entries. Checks against
    /// it need a margin, since it moves on between two reads.
    /// </summary>
    private static long Now => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>
    /// Rows come in order of insertion, so callers can check delivery order as well as content.
    /// Only app_id is read as nullable.
    /// </summary>
    private static List<(string Type, string Sid, string? App)> ServerLogs(ReferenceServer server)
    {
        using var connection = server.Db.Open();
        using var command = ServerDb.Command(connection, "SELECT type, sid, app_id FROM logs ORDER BY id");
        using var reader = command.ExecuteReader();
        var rows = new List<(string, string, string?)>();
        while (reader.Read()) rows.Add((reader.GetString(0), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2)));
        return rows;
    }

    /// <summary>
    /// Reads the waiting list from the preferences rather than from the client, which is what a
    /// restart would find. The entry must already exist, or parsing has nothing to work on.
    /// </summary>
    private static JArray StoredLog(NetStage net) => (JArray)JToken.Parse(net.Prefs.GetString(ZelkGameCenter.PREF_SE_LOG)!)!;

    [Fact]
    public async Task A_first_start_opens_a_session_reports_it_with_the_identity_and_caches_the_answer()
    {
        await using var net = await NetStage.StartAsync();
        var told = new List<JObject>();
        // Subscribed before Init because Init itself makes the first call, with an empty object
        // when no configuration is cached.
        ZelkGameCenter.OnConfigInited += told.Add;

        ZelkGameCenter.Init(new TestGameConfig());

        string sid = ZelkGameCenter.SessionID!;
        Assert.Matches("^[0-9a-f]{32}$", sid);
        Assert.Equal($"{sid},{ZelkGameCenter.SessionStart}", net.Prefs.GetString(ZelkGameCenter.PREF_SE_NOW));
        Assert.Equal("open", StoredLog(net)[0]["type"].AsString());
        Assert.Single(told);
        Assert.Equal(0, told[0].Count);

        // The second call brings the configuration from the server's answer to the first report.
        // That answer also sets the heartbeat interval and empties the stored list.
        net.FramesUntil(() => told.Count == 2);
        Assert.Equal([("open", sid, "test-app")], ServerLogs(net.Server!));
        Assert.Equal(60, ZelkGameCenter.HeartbeatInterval);
        Assert.Equal("60", net.Prefs.GetString(ZelkGameCenter.PREF_HB_INTERVAL));
        Assert.True(told[1]["SupportIAP"].AsBool());
        Assert.Equal(told[1], JObject.Parse(net.Prefs.GetString(ZelkGameCenter.PREF_CONFIG)!));
        Assert.Equal(0, StoredLog(net).Count);

        // With the mark deleted, any value found afterwards must have been written during the 10.2
        // seconds that follow.
        net.Prefs.DeleteKey(ZelkGameCenter.PREF_SE_ALIVE);
        net.RunFor(10.2);
        long alive = long.Parse(net.Prefs.GetString(ZelkGameCenter.PREF_SE_ALIVE)!, CultureInfo.InvariantCulture);
        Assert.InRange(alive, Now - 2, Now);
    }

    /// <summary>
    /// A mark 20 seconds old continues the session and logs nothing. At 31 seconds the limit of 30
    /// is passed, so the old session is closed and a new one opened. A mark 100 seconds in the
    /// future also opens a new session, but logs no close for the old one.
    /// </summary>
    [Theory]
    [InlineData(20, false, false)]
    [InlineData(31, true, true)]
    [InlineData(-100, true, false)]
    public async Task A_restart_continues_the_session_within_30_seconds_of_the_alive_mark_and_opens_a_new_one_after(
        int secondsSinceAlive, bool newSession, bool closesOld)
    {
        await using var net = NetStage.WithoutServer();
        long start = Now - 300, alive = Now - secondsSinceAlive;
        net.Prefs.SetString(ZelkGameCenter.PREF_SE_NOW, $"oldsession,{start}");
        net.Prefs.SetString(ZelkGameCenter.PREF_SE_ALIVE, alive.ToString(CultureInfo.InvariantCulture));
        // Starting from an empty list means that every entry read below was added by Init.
        net.Prefs.SetString(ZelkGameCenter.PREF_SE_LOG, "[]");

        ZelkGameCenter.Init(new TestGameConfig());

        var log = StoredLog(net);
        Assert.Equal(newSession, ZelkGameCenter.SessionID != "oldsession");
        var types = new List<string>();
        foreach (var entry in log) types.Add(entry["type"].AsString());
        var expected = new List<string>();
        if (closesOld) expected.Add("close");
        if (newSession) expected.Add("open");
        Assert.Equal(expected, types);
        if (closesOld)
        {
            Assert.Equal("oldsession", log[0]["sid"].AsString());
            // The close entry carries the time of the last alive mark, not of the restart, so the
            // time the game was not running is not counted into the old session.
            Assert.Equal(alive, log[0]["time"].AsLong());
            Assert.Equal(["type", "sid", "time"], ((JObject)log[0]).Keys);
        }
    }

    [Fact]
    public async Task Pausing_stores_the_alive_mark_and_resuming_after_a_long_pause_closes_and_reopens_the_session()
    {
        await using var net = NetStage.WithoutServer();
        net.Prefs.SetString(ZelkGameCenter.PREF_SE_NOW, $"s0,{Now - 100}");
        // Five seconds is inside the limit, so Init takes over session s0 instead of opening one.
        net.Prefs.SetString(ZelkGameCenter.PREF_SE_ALIVE, (Now - 5).ToString(CultureInfo.InvariantCulture));
        ZelkGameCenter.Init(new TestGameConfig());
        string first = ZelkGameCenter.SessionID!;
        Assert.Equal("s0", first);
        net.Prefs.DeleteKey(ZelkGameCenter.PREF_SE_ALIVE);
        ZelkGameCenter.OnApplicationPause(true);
        Assert.NotNull(net.Prefs.GetString(ZelkGameCenter.PREF_SE_ALIVE));

        int told = 0;
        // Subscribed after Init, so the counter covers only the resume: a short pause keeps the
        // session, yet the configuration is told once more.
        ZelkGameCenter.OnConfigInited += _ => told++;
        ZelkGameCenter.OnApplicationPause(false);
        Assert.Equal((first, 1), (ZelkGameCenter.SessionID, told));

        // Moving the mark 40 seconds back stands in for a long pause without waiting for one; it
        // is past the 30 second limit.
        net.Prefs.SetString(ZelkGameCenter.PREF_SE_ALIVE, (Now - 40).ToString(CultureInfo.InvariantCulture));
        ZelkGameCenter.OnApplicationPause(false);
        Assert.NotEqual(first, ZelkGameCenter.SessionID);
        var log = StoredLog(net);
        Assert.Equal((2, "close", "s0", "open"), (log.Count, log[0]["type"].AsString(), log[0]["sid"].AsString(), log[1]["type"].AsString()));
    }

    [Fact]
    public async Task Failed_reports_back_off_from_1_to_60_seconds_keep_every_entry_in_order_and_deliver_when_the_server_returns()
    {
        await using var net = await NetStage.StartAsync();
        // The port is kept so that a second server can later come up at the address the client
        // goes on trying.
        int port = new Uri(net.Server!.BaseUrl).Port;
        // Stopped before Init, so even the first report fails and no entry can have been delivered
        // early.
        await net.StopServerAsync();
        net.Stage.MakeCurrent();

        ZelkGameCenter.Init(new TestGameConfig());
        ZelkGameCenter.SetAccount("u1", "Ann");
        using (var capture = Log.Capture())
        {
            net.RunFor(10);
            ZelkGameCenter.SetTodayValid();
            int failures = capture.Lines.FindAll(l => l.Contains("[ZelkGameCenter] Report failed: ", StringComparison.Ordinal)).Count;
            // Tries at about 0, 1, 3 and 7 seconds; a request every frame would be hundreds.
            Assert.InRange(failures, 2, 5);
        }
        // With delays doubling from 1, tries at 0, 1, 3 and 7 seconds leave a delay of 8. The
        // range leaves room for failures that take longer to show.
        Assert.InRange(ZelkGameCenter.RetryDelay, 2f, 16f);
        var waiting = StoredLog(net);
        Assert.Equal(["open", "login", "valid"], [waiting[0]["type"].AsString(), waiting[1]["type"].AsString(), waiting[2]["type"].AsString()]);

        // From 8 the delay goes to 16, 32 and then the cap, which takes about 56 seconds, so 200
        // is ample.
        net.RunFor(200);
        Assert.Equal(ZelkGameCenter.RETRY_MAX, ZelkGameCenter.RetryDelay);

        // The new server has the old port but an empty data directory, so all the rows found in it
        // must come from the client's waiting list.
        await using var again = await ReferenceServer.StartAsync(new ServerOptions { Port = port, DataDirectory = Directory.CreateTempSubdirectory("crusher-srv-").FullName });
        net.Stage.MakeCurrent();
        // The row count alone could be reached before the client has handled the answer, when its
        // list and retry delay are not yet cleared.
        net.FramesUntil(() => !ZelkGameCenter.IsReporting && ZelkGameCenter.WaitingCount == 0 && ServerLogs(again).Count == 3, realSeconds: 30);
        var delivered = ServerLogs(again);
        Assert.Equal(["open", "login", "valid"], delivered.ConvertAll(r => r.Type));
        Assert.All(delivered, r => Assert.Equal("test-app", r.App));
        Assert.Equal(0f, ZelkGameCenter.RetryDelay);
    }

    [Fact]
    public async Task The_waiting_list_is_bounded_dropping_the_oldest_with_one_line()
    {
        await using var net = NetStage.WithoutServer();
        ZelkGameCenter.Init(new TestGameConfig());
        using var capture = Log.Capture();
        // Init has already queued its open entry, so the list is offered MAX_LOGS + 5 entries in
        // all. The five oldest go, open and times 0 to 3, which leaves time 4 in front and one log
        // line for each entry dropped.
        for (int i = 0; i < ZelkGameCenter.MAX_LOGS + 4; i++)
            ZelkGameCenter.AddLog(new JObject { ["type"] = "valid", ["time"] = i, ["sid"] = "s", ["uid"] = "" });

        Assert.Equal(ZelkGameCenter.MAX_LOGS, ZelkGameCenter.WaitingCount);
        var stored = StoredLog(net);
        Assert.Equal(ZelkGameCenter.MAX_LOGS, stored.Count);
        Assert.Equal(4, stored[0]["time"].AsInt());
        Assert.Equal(5, capture.Lines.FindAll(l => l.Contains("log list full", StringComparison.Ordinal)).Count);
    }

    [Fact]
    public async Task A_report_refused_by_the_service_logs_its_error_and_is_not_sent_again()
    {
        await using var net = await NetStage.StartAsync();
        ZelkGameCenter.Init(new TestGameConfig());
        // Waiting for the open entry to be stored leaves the bogus one alone in the next report.
        net.FramesUntil(() => ServerLogs(net.Server!).Count == 1);

        using var capture = Log.Capture();
        ZelkGameCenter.AddLog(new JObject { ["type"] = "bogus", ["sid"] = ZelkGameCenter.SessionID });
        net.FramesUntil(() => capture.Contains("[ZelkGameCenter] Report error: unknown log type \"bogus\""));
        // Three seconds is longer than the first retry delay of 1 second, so a resend would show
        // up as a second error line.
        net.RunFor(3);

        Assert.Equal(0, ZelkGameCenter.WaitingCount);
        Assert.False(ZelkGameCenter.IsReporting);
        Assert.Single(capture.Lines, l => l.Contains("Report error", StringComparison.Ordinal));
        Assert.Equal(0, StoredLog(net).Count);
    }

    [Fact]
    public async Task Heartbeats_follow_the_servers_interval_and_a_later_answer_without_configuration_keeps_the_cached_one()
    {
        await using var net = await NetStage.StartAsync();
        // Set before Init, because the interval and the configuration come with the answer to the
        // first report.
        using (var c = net.Server!.Db.Open())
            ServerDb.Execute(c, "UPDATE app_config SET hb_time = 2, config = '{\"AdHideTime\":[1,2]}'");
        var told = new List<JObject>();
        ZelkGameCenter.OnConfigInited += told.Add;
        ZelkGameCenter.Init(new TestGameConfig());
        net.FramesUntil(() => told.Count == 2);
        string sid = ZelkGameCenter.SessionID!;

        // With an interval of 2 seconds, beats fall due at 2 and 4; the one at 6 lies beyond these
        // 5 seconds.
        net.RunFor(5);
        // No more frames: only the two heartbeats due at 2 and 4 seconds can arrive.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (Heartbeats(net.Server, sid) < 2 && DateTime.UtcNow < until) Thread.Sleep(10);
        Assert.Equal(2, Heartbeats(net.Server, sid));

        using (var c = net.Server.Db.Open())
            ServerDb.Execute(c, "UPDATE app_config SET hb_time = 0, config = 'null'");
        // Adds an entry only to cause a report, since the changed settings reach the client with
        // its answer.
        ZelkGameCenter.SetTodayValid();
        net.FramesUntil(() => told.Count == 3);
        // An interval of 0 is taken over and turns heartbeats off, whereas a null configuration
        // does not replace the cached one, which the listeners are told again.
        Assert.Equal(0, ZelkGameCenter.HeartbeatInterval);
        Assert.Equal([1, 2], [told[2]["AdHideTime"][0].AsInt(), told[2]["AdHideTime"][1].AsInt()]);
        // Gives a heartbeat already on its way time to be stored, so that it counts into the
        // baseline; the second sleep does the same for any sent during the 5 seconds.
        Thread.Sleep(200);
        long beats = Heartbeats(net.Server, sid);
        net.RunFor(5);
        Thread.Sleep(200);
        Assert.Equal(beats, Heartbeats(net.Server, sid));

        // A restart tells the cached configuration before any report.
        net.Restart();
        var afterRestart = new List<JObject>();
        ZelkGameCenter.OnConfigInited += afterRestart.Add;
        ZelkGameCenter.Init(new TestGameConfig());
        // The first call after the restart is the one made in Init, so its content can only come
        // from the preferences.
        Assert.Equal(2, afterRestart[0]["AdHideTime"].Count);
    }

    /// <summary>
    /// Adds up the count column, as a row can stand for several beats. COALESCE turns the null sum
    /// of a session without rows into 0.
    /// </summary>
    private static long Heartbeats(ReferenceServer server, string sid)
    {
        using var c = server.Db.Open();
        return Convert.ToInt64(ServerDb.Scalar(c, "SELECT COALESCE(SUM(count), 0) FROM heartbeats WHERE session_id = $s", ("$s", sid)), CultureInfo.InvariantCulture);
    }

    [Fact]
    public async Task The_catalogue_an_order_and_the_paid_goods_come_from_the_service()
    {
        await using var net = await NetStage.StartAsync();
        ZelkGameCenter.Init(new TestGameConfig());
        // The account is set before the products are fetched, and the uid in a product's JSON is
        // checked against it below.
        ZelkGameCenter.SetAccount("player-7", "Bo");
        ZelkGameCenter.SetAccountToken("token-7");

        List<ZelkGamePayOrder>? catalogue = null;
        ZelkGamePayOrder.GetOrderList(list => catalogue = list);
        net.FramesUntil(() => catalogue is not null);
        Assert.Equal(4, catalogue!.Count);
        var small = catalogue[0];
        Assert.Equal((1, "gems_small", 0.99f, "crusher.gems_small"), (small.ID, small.Name, small.UsPrice, small.GooglePlayID));
        Assert.Equal("60 gems", small.Info["name"].AsString());
        Assert.Equal("player-7", small.ToJson()["uid"].AsString());

        var orders = new List<string>();
        JObject? paidAnswer = null;
        // The pay callback plays the payment screen: it records the order id the service gave,
        // checks the count and answers ok at once, and the service's reply to that ends in
        // paidAnswer.
        void Pay(ZelkGamePayOrder product, int count) => product.StartPay(count, new JObject { ["payType"] = "card", ["desc"] = "d" },
            (info, answer) => { orders.Add(info["orderId"].AsString()); Assert.Equal(count, info["count"].AsInt()); answer(new JObject { ["ok"] = true }); },
            a => paidAnswer = a);
        using var capture = Log.Capture();
        // One after the other, so the paid goods come back in this order.
        Pay(small, 2);
        net.FramesUntil(() => orders.Count == 1);
        Pay(catalogue[1], 1);
        net.FramesUntil(() => orders.Count == 2);
        Assert.Empty(capture.Lines);
        Assert.NotNull(paidAnswer);

        // Marks the orders paid directly in the server's database, in place of a payment
        // provider's confirmation.
        Assert.True(await GameCenterApi.MarkPaid(net.Server!.Db, orders[0]));
        Assert.True(await GameCenterApi.MarkPaid(net.Server.Db, orders[1]));
        net.Stage.MakeCurrent();
        JArray? goods = null;
        // A separate flag is needed because goods can be null as a result too, so null does not
        // tell whether the answer has come.
        bool answered = false;
        ZelkGamePayOrder.GetPayResult(g => { goods = g; answered = true; });
        net.FramesUntil(() => answered);
        // A count of 2 gives two entries of 60, not one of 120, followed by the 330 of the second
        // order.
        Assert.Equal([60, 60, 330], [goods![0]["count"].AsInt(), goods[1]["count"].AsInt(), goods[2]["count"].AsInt()]);

        // Handed out again until acknowledged; then never again.
        List<PaidOrder>? paid = null;
        ZelkGamePayOrder.GetPaidOrders(p => paid = p);
        net.FramesUntil(() => paid is not null);
        // The earlier GetPayResult did not use the orders up: both are still listed, in the order
        // they were started.
        Assert.Equal(orders, paid!.ConvertAll(p => p.OrderId));
        bool? acknowledged = null;
        ZelkGamePayOrder.Acknowledge(orders, ok => acknowledged = ok);
        net.FramesUntil(() => acknowledged is not null);
        Assert.True(acknowledged);
        // Without this reset the wait below would end at once and the check would see the old
        // goods.
        answered = false;
        ZelkGamePayOrder.GetPayResult(g => { goods = g; answered = true; });
        net.FramesUntil(() => answered);
        Assert.Equal(0, goods!.Count);

        // Starts as an object because a refusal is reported as null. The pay callback throws, so
        // an order that got as far as payment would not pass unnoticed.
        JObject? refused = new();
        new ZelkGamePayOrder { ID = 999 }.StartPay(1, new JObject(), (_, _) => throw new InvalidOperationException("must not pay"), a => refused = a);
        net.FramesUntil(() => refused is null);
    }

    [Fact]
    public async Task Without_a_server_calls_give_their_failure_values()
    {
        await using var net = NetStage.WithoutServer();
        ZelkGameCenter.Init(new TestGameConfig());
        List<ZelkGamePayOrder>? catalogue = null;
        // Starts non-null so that the null of a failed call can be seen. The three calls fail
        // differently: an empty list, null and false.
        JArray? goods = new();
        bool? red = null;
        ZelkGamePayOrder.GetOrderList(l => catalogue = l);
        ZelkGamePayOrder.GetPayResult(g => goods = g);
        ZelkGameCenter.CheckFeedbackRedPoint("x", r => red = r);
        net.FramesUntil(() => catalogue is not null && goods is null && red is not null);
        Assert.Empty(catalogue!);
        Assert.False(red);
        Assert.Contains("udid=device-1", ZelkGameCenter.FeedBackURL);
    }
}
