/*
 * Checks what reaches the database when writes crowd together, servers share one store, rows age,
 * a lock is held or the schema is old. Tests start their servers themselves, usually through
 * Start, which puts them on the one temp folder of the test, so a second call gives a second
 * server on the same data. They act over HTTP through Post and Call or straight on server.Db, and
 * read results back with Count. Started servers go into _servers, which DisposeAsync empties of
 * running servers before it removes the folder. Some tests use SQLite files directly, and two run
 * only where a PostgreSQL test database is set.
 */
using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using System.Threading;
using Microsoft.Data.Sqlite;

namespace Crusher.Server.Tests;

/// <summary>The server's storage on the suite's backend: the writer queue, several servers on one database, pruning and schema steps.</summary>
public sealed class ServerStorageTests : IAsyncLifetime
{
    private readonly string _dir = Directory.CreateTempSubdirectory("crusher-store-").FullName;
    private readonly HttpClient _http = new();
    /// <summary>
    /// A server started without Start must be added here by hand, or it would still be running when
    /// the folder is deleted.
    /// </summary>
    private readonly List<IAsyncDisposable> _servers = [];

    /// <summary>
    /// Nothing starts here, because the tests differ in the number of servers and in their options.
    /// </summary>
    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        foreach (var server in _servers) await server.DisposeAsync();
        _http.Dispose();
        // Pooled SQLite connections keep the database file open after use, and Windows refuses to
        // delete an open file.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The retention also governs the server's own pruning; tests that store rows with very old
    /// dates pass 0 to keep them.
    /// </summary>
    private async Task<ReferenceServer> Start(int retentionDays = Retention.DefaultDays)
    {
        var server = await ReferenceServer.StartAsync(new ServerOptions { Port = 0, DataDirectory = _dir, PayKey = "k", RetentionDays = retentionDays }.OnTestDatabase());
        _servers.Add(server);
        return server;
    }

    /// <summary>
    /// The body must be a JSON object whatever the status. The response comes back as well, for a
    /// caller that checks a header such as Retry-After.
    /// </summary>
    private async Task<(HttpStatusCode Status, JsonObject Answer, HttpResponseMessage Response)> Post(ReferenceServer server, string path, params (string, string)[] fields)
    {
        var response = await _http.PostAsync(server.BaseUrl + path, new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))));
        return (response.StatusCode, (JsonObject)JsonNode.Parse(await response.Content.ReadAsStringAsync())!, response);
    }

    /// <summary>
    /// The call's name travels in form field A and its arguments as JSON in P; the answer carries
    /// its result under "P" too.
    /// </summary>
    private Task<(HttpStatusCode, JsonObject, HttpResponseMessage)> Call(ReferenceServer server, string api, JsonObject p) =>
        Post(server, "/api", ("A", api), ("P", p.ToJsonString()));

    /// <summary>
    /// Convert takes an int or a long, so the same check works for COUNT(*) and for a plain integer
    /// column on either backend.
    /// </summary>
    private static long Count(ReferenceServer server, string sql) =>
        server.Db.Read(c => Convert.ToInt64(ServerDb.Scalar(c, sql), CultureInfo.InvariantCulture));

    [Fact]
    public async Task Concurrent_writes_share_commits_and_a_faulty_one_fails_alone_leaving_no_trace()
    {
        var server = await Start();
        var db = server.Db;
        long commitsBefore = db.Commits;
        // Returns the task without awaiting it, so hundreds of writes are pending together and can
        // share a commit.
        Task<int> Insert(int i) => db.WriteAsync(c => ServerDb.Execute(c,
            "INSERT INTO feedback (app_id, udid, uid, text, time) VALUES ('app', $u, 'x', 'hello', 1)", ("$u", "d" + i)));
        // ToList starts the 400 writes now; a lazy Select would start none until it was
        // enumerated, after the faulty ones were queued.
        var writes = Enumerable.Range(0, 400).Select(Insert).ToList();
        // The first statement succeeds before the throw, so its row has to be rolled back without
        // taking along neighbours of the same commit. The type argument is needed because a lambda
        // that only throws has no result to infer from.
        var refused = db.WriteAsync<int>(c =>
        {
            ServerDb.Execute(c, "INSERT INTO feedback (app_id, udid, uid, text, time) VALUES ('app', 'refused', 'x', 'half done', 1)");
            throw new BadRequest("refused after a first statement");
        });
        // Here the database itself refuses the NULL app_id, where the write above fails in code.
        var broken = db.WriteAsync(c => ServerDb.Execute(c, "INSERT INTO feedback (app_id, udid, uid, text, time) VALUES (NULL, 'broken', 'x', 'no app', 1)"));
        writes.AddRange(Enumerable.Range(400, 400).Select(Insert));

        Assert.All(await Task.WhenAll(writes), added => Assert.Equal(1, added));
        Assert.Equal("refused after a first statement", (await Assert.ThrowsAsync<BadRequest>(() => refused)).Message);
        await Assert.ThrowsAnyAsync<System.Data.Common.DbException>(() => broken);
        // 400 + 400 rows and nothing from the two faulty writes. The distinct count shows that d0
        // to d799 are all there and none was written twice.
        Assert.Equal(800, Count(server, "SELECT COUNT(*) FROM feedback"));
        Assert.Equal(800, Count(server, "SELECT COUNT(DISTINCT udid) FROM feedback"));
        // Gathered: far fewer commits than writes, though the rollback after each fault costs a few singles.
        Assert.InRange(db.Commits - commitsBefore, 1, 400);
    }

    [Fact]
    public async Task Two_servers_on_one_database_serve_the_same_players_and_hand_out_each_order_once()
    {
        var a = await Start();
        var b = await Start();
        (string, string)[] client = [("appid", "app"), ("device", "dev"), ("version", "1")];
        var (_, registered, _) = await Post(a, "/ucenter/user/register_with_username", [("username", "shared_fan"), ("pwd", "abc@def"), .. client]);
        Assert.Equal(0, (int)registered["code"]!);
        // Registered on one server in lower case, logged in on the other in capitals: the same
        // open_id proves a shared account and a name compared without regard to case.
        var (_, login, _) = await Post(b, "/ucenter/user/login_with_username", [("username", "SHARED_FAN"), ("pwd", "abc@def"), .. client]);
        Assert.Equal((0, (string)registered["data"]!["open_id"]!), ((int)login["code"]!, (string)login["data"]!["open_id"]!));
        Assert.Equal(AccountService.Taken, (int)(await Post(b, "/ucenter/user/register_with_username", [("username", "Shared_Fan"), ("pwd", "abc@def"), .. client])).Answer["code"]!);

        var player = new JsonObject { ["appId"] = "app", ["udid"] = "dev-1", ["uid"] = "", ["token"] = "guest-token" };
        var orders = new List<string>();
        // Even orders are created on a and odd ones on b, so ids handed out by two servers meet in
        // one table.
        for (int i = 0; i < 20; i++)
        {
            var order = (JsonObject)player.DeepClone();
            order["id"] = 1;
            order["count"] = 1;
            var (_, created, _) = await Call(i % 2 == 0 ? a : b, "Order.CreateOrder", order);
            orders.Add((string)created["P"]!["orderId"]!);
        }
        // Swaps the servers: each order is paid on the one that did not create it.
        for (int i = 0; i < orders.Count; i++)
            Assert.Equal(HttpStatusCode.OK, (await Post(i % 2 == 0 ? b : a, "/pay/notify", ("orderId", orders[i]), ("key", "k"))).Status);
        // Either server must list all 20 paid orders, in the order they were created.
        foreach (var server in new[] { a, b })
            Assert.Equal(orders, ((JsonArray)(await Call(server, "Order.GetPayResult", player)).Item2["P"]!).Select(g => (string)g!["orderId"]!));
        // Both servers acknowledge every order at once, many times: each is delivered exactly once between them.
        var acknowledge = (JsonObject)player.DeepClone();
        acknowledge["orderIds"] = new JsonArray(orders.Select(o => (JsonNode)o!).ToArray());
        // Sixteen calls, eight per server, race for the same 20 orders. "delivered" counts what a
        // call itself handed over, so the sum is 20 however the race falls; an order delivered
        // twice would raise it.
        var acks = await Task.WhenAll(Enumerable.Range(0, 16).Select(i => Call(i % 2 == 0 ? a : b, "Order.Acknowledge", acknowledge)));
        Assert.Equal(orders.Count, acks.Sum(r => (int)r.Item2["P"]!["delivered"]!));
        Assert.Empty((JsonArray)(await Call(b, "Order.GetPayResult", player)).Item2["P"]!);

        // The same line_id goes to both servers: the first stores it and the second finds it
        // there, so the sum is 1 + 0.
        var line = Encoding.UTF8.GetBytes("""{"line_id":"twice","type":"event","time":1700000000000,"session":"s"}""");
        int stored = 0;
        foreach (var server in new[] { a, b })
        {
            using var body = new ByteArrayContent(line);
            body.Headers.ContentType = new(AnalyticsCollector.ContentType);
            using var response = await _http.PostAsync(server.BaseUrl + AnalyticsCollector.Route, body);
            stored += (int)JsonNode.Parse(await response.Content.ReadAsStringAsync())!["stored"]!;
        }
        Assert.Equal(1, stored);
        // Both beats land on one row, which the second server raises from 1 to 2 instead of
        // starting its own.
        await Call(a, "Client.Alive", new JsonObject { ["sessionId"] = "beat" });
        await Call(b, "Client.Alive", new JsonObject { ["sessionId"] = "beat" });
        Assert.Equal(2, Count(a, "SELECT count FROM heartbeats WHERE session_id = 'beat'"));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(40)]
    public async Task Many_rows_inserted_together_keep_their_order_and_every_value_and_a_repeated_id_is_not_counted(int count)
    {
        // No pruning: the rows are dated at the start of time.
        var server = await Start(retentionDays: 0);
        // Escaped quotes, backslashes, a tab, Chinese text and an emoji beyond 16 bits must come
        // back character for character.
        const string Tricky = "{\"q\":\"a \\\"quoted\\\" \\\\ path\\n\", \"升级\":\"设备 🔧\", \"tab\":\"\t\"}";
        // Times start at the largest long and fall as i rises, so rows sorted by time would come
        // out reversed; odd rows have a null session.
        object?[] Row(int i) => ["id" + i, "event", long.MaxValue - i, i % 2 == 0 ? "s" + i : null, Tricky + i, 1L];
        var first = Enumerable.Range(0, count).Select(Row).ToList();
        // Half of the second batch repeats ids already stored: only the new half is added.
        var second = Enumerable.Range(count / 2, count).Select(Row).ToList();
        const string Head = "INSERT INTO analytics (line_id, type, time, session, line, received)";
        // The result is the number of rows really added, not the number passed in; rows skipped by
        // ON CONFLICT are left out.
        Assert.Equal(count, await server.Db.WriteAsync(c => ServerDb.InsertMany(c, Head, first, "ON CONFLICT DO NOTHING")));
        Assert.Equal(count / 2, await server.Db.WriteAsync(c => ServerDb.InsertMany(c, Head, second, "ON CONFLICT DO NOTHING")));

        var stored = server.Db.Read(c =>
        {
            var rows = new List<object?[]>();
            // Sorting by the table's own id gives the order of insertion, which is the order under
            // test.
            using var command = ServerDb.Command(c, "SELECT line_id, type, time, session, line, received FROM analytics ORDER BY id");
            using var reader = command.ExecuteReader();
            while (reader.Read())
                rows.Add([reader.GetString(0), reader.GetString(1), reader.GetInt64(2), reader.IsDBNull(3) ? null : reader.GetString(3), reader.GetString(4), reader.GetInt64(5)]);
            return rows;
        });
        Assert.Equal(Enumerable.Range(0, count + count / 2).Select(Row), stored);
    }

    [Fact]
    public async Task Pruning_deletes_only_rows_older_than_the_retention_in_chunks_and_0_days_keeps_everything()
    {
        // The server's own pruning is off, so that only the calls below prune.
        var server = await Start(retentionDays: 0);
        var now = DateTimeOffset.UtcNow;
        // One day on either side of the 30 days used below.
        long old = (now - TimeSpan.FromDays(31)).ToUnixTimeSeconds(), fresh = (now - TimeSpan.FromDays(29)).ToUnixTimeSeconds();
        // More than one chunk, so a pass that stopped after its first delete would leave 500 old
        // rows.
        int oldLogs = Retention.Chunk + 500;
        var logs = Enumerable.Range(0, oldLogs + 3).Select(i => new object?[] { "app", "sid" + i, "open", i < oldLogs ? old : fresh }).ToList();
        // Analytics keeps "received" in milliseconds and the other tables in seconds, hence the
        // factor 1000. Both lines have time 1, so only "received" can tell l0, the old one, from
        // l1.
        var lines = new[] { old, fresh }.Select((t, i) => new object?[] { "l" + i, "event", 1L, "s", "{}", t * 1000 }).ToList();
        await server.Db.WriteAsync(c =>
        {
            ServerDb.InsertMany(c, "INSERT INTO logs (app_id, sid, type, received)", logs);
            ServerDb.InsertMany(c, "INSERT INTO analytics (line_id, type, time, session, line, received)", lines);
            ServerDb.Execute(c, "INSERT INTO heartbeats (session_id, count, last) VALUES ('old', 1, $old), ('fresh', 1, $fresh)", ("$old", old), ("$fresh", fresh));
            ServerDb.Execute(c, "INSERT INTO report_batches (batch_id, received) VALUES ('old', $old), ('fresh', $fresh)", ("$old", old), ("$fresh", fresh));
        });

        Assert.Equal((0L, 0L, 0L), await new Retention(server.Db, 0).PruneAsync(now - TimeSpan.FromDays(100)));
        // The token can never cancel, so at 0 days the run has to return by itself for this await
        // to end.
        await new Retention(server.Db, 0).RunAsync(CancellationToken.None);
        Assert.Equal(oldLogs + 3, Count(server, "SELECT COUNT(*) FROM logs"));

        // The first figure is the total over the chunks, Chunk + 500, not the size of the last
        // one.
        Assert.Equal(((long)oldLogs, 1L, 1L), await new Retention(server.Db, 30).PruneAsync(now));
        Assert.Equal(3, Count(server, "SELECT COUNT(*) FROM logs"));
        // The same limit worked out by hand, 30 days of 86400 seconds, so the check does not lean
        // on Retention's own arithmetic.
        Assert.Equal(0, Count(server, $"SELECT COUNT(*) FROM logs WHERE received < {now.ToUnixTimeSeconds() - 30 * 86400}"));
        Assert.Equal("l1", server.Db.Read(c => ServerDb.Scalar(c, "SELECT line_id FROM analytics")));
        Assert.Equal("fresh", server.Db.Read(c => ServerDb.Scalar(c, "SELECT session_id FROM heartbeats")));
        Assert.Equal("fresh", server.Db.Read(c => ServerDb.Scalar(c, "SELECT batch_id FROM report_batches")));
    }

    [Fact]
    public async Task A_busy_database_is_waited_out_and_one_busy_for_too_long_answers_503_not_500()
    {
        // The other writer stands for a second process on the same SQLite file; PostgreSQL makes writers wait on rows instead.
        var options = new ServerOptions { Port = 0, DataDirectory = _dir, PayKey = "k", BusyPatience = TimeSpan.FromSeconds(1) };
        var server = await ReferenceServer.StartAsync(options);
        _servers.Add(server);
        (string, string)[] feedback = [("appId", "app"), ("udid", "d"), ("text", "hello")];

        // Without pooling, disposing of the connection closes the file at once.
        using var other = new SqliteConnection($"Data Source={Path.Combine(_dir, ServerDb.FileName)};Pooling=False");
        other.Open();
        // BeginTransaction takes SQLite's write lock straight away, so the server cannot write
        // until the commit.
        using (var hold = other.BeginTransaction())
        {
            ServerDb.Execute(other, "INSERT INTO feedback (app_id, udid, uid, text, time) VALUES ('app', 'other', '', 'first', 1)");
            var waiting = _http.PostAsync(server.BaseUrl + "/feedback", new FormUrlEncodedContent(feedback.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))));
            // 300 ms gives the request time to meet the lock and is well inside the 1 second of
            // patience, so it should succeed once the lock goes.
            await Task.Delay(300);
            hold.Commit();
            using var answer = await waiting;
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        }
        Assert.Equal(2, Count(server, "SELECT COUNT(*) FROM feedback"));

        // This transaction is never committed; the lock outlasts the server's patience, and
        // leaving the block rolls the row back.
        using (other.BeginTransaction())
        {
            ServerDb.Execute(other, "INSERT INTO feedback (app_id, udid, uid, text, time) VALUES ('app', 'other', '', 'rolled back', 1)");
            var (status, answer, response) = await Post(server, "/api", ("A", "Client.Alive"), ("P", """{"sessionId":"s"}"""));
            Assert.Equal((HttpStatusCode.ServiceUnavailable, 503), (status, (int)answer["code"]!));
            // The client is told to try again after one second.
            Assert.Equal("1", response.Headers.RetryAfter?.ToString());
        }
        Assert.Equal(HttpStatusCode.OK, (await Post(server, "/api", ("A", "Client.Alive"), ("P", """{"sessionId":"s"}"""))).Status);
        // A count of 1 shows that the beat answered with 503 was not written later, after the lock
        // was gone.
        Assert.Equal(1, Count(server, "SELECT count FROM heartbeats"));
    }

    [Fact]
    public void A_state_file_from_before_the_numbered_steps_is_brought_up_to_date_and_keeps_its_rows()
    {
        string dir = Path.Combine(_dir, "old");
        Directory.CreateDirectory(dir);
        using (var c = new SqliteConnection($"Data Source={Path.Combine(dir, ServerDb.FileName)};Pooling=False"))
        {
            c.Open();
            // Lays down the tables alone, with no record of numbered steps, as an old file would
            // have them.
            ServerDb.Execute(c, ServerDb.Schema);
            ServerDb.Execute(c, "INSERT INTO orders (order_id, app_id, udid, uid, product_id, count, state, created) VALUES ('o1', 'app', 'd', 'u', 1, 1, 'paid', 5)");
        }
        // The first round applies the steps and the second opens a file already up to date; the
        // step count must be the same after both, so no step is recorded twice.
        for (int start = 0; start < 2; start++)
        {
            using var db = new ServerDb(dir);
            // schema_version holds one row per applied step, so a complete file has Latest rows.
            Assert.Equal(ServerMigrations.Latest, db.Read(c => Convert.ToInt64(ServerDb.Scalar(c, "SELECT COUNT(*) FROM schema_version"), CultureInfo.InvariantCulture)));
            Assert.Equal("o1", db.Read(c => ServerDb.Scalar(c, "SELECT order_id FROM orders")));
            Assert.Equal("logs_sid", db.Read(c => ServerDb.Scalar(c, "SELECT name FROM sqlite_master WHERE type = 'index' AND name = 'logs_sid'")));
        }
    }

    [SkippableFact]
    public async Task On_PostgreSQL_servers_starting_together_on_an_empty_database_make_the_schema_once()
    {
        Skip.If(TestDatabase.Postgres is null, TestDatabase.SkipReason);
        var options = new ServerOptions { Port = 0, DataDirectory = _dir, PayKey = "k" }.OnTestDatabase();
        // Task.Run puts each start on a pool thread, so the parts that run before a first await
        // overlap too and the four really compete for the empty schema.
        var servers = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() => ReferenceServer.StartAsync(options))));
        _servers.AddRange(servers);
        Assert.All(servers, s => Assert.True(s.Db.IsPostgres));
        // Steps recorded by more than one server would push this above Latest.
        Assert.Equal(ServerMigrations.Latest, Count(servers[0], "SELECT COUNT(*) FROM schema_version"));
        // The starting rows, one configuration and four products, are also put in once and not
        // once per server.
        Assert.Equal((1, 4), (Count(servers[0], "SELECT COUNT(*) FROM app_config"), Count(servers[0], "SELECT COUNT(*) FROM products")));
    }

    [SkippableFact]
    public async Task On_PostgreSQL_a_crowd_of_reports_larger_than_the_connection_pool_is_answered_in_full()
    {
        Skip.If(TestDatabase.Postgres is null, TestDatabase.SkipReason);
        // Four writers and two connections for reads, given up on after 3 s: a report that kept its read connection
        // while its write waited for the commit, or waited for one holding a thread, ran the pool or the threads dry.
        string database = new Npgsql.NpgsqlConnectionStringBuilder(TestDatabase.SchemaFor(_dir)) { MaxPoolSize = 6, Timeout = 3 }.ConnectionString;
        var server = await ReferenceServer.StartAsync(new ServerOptions { Port = 0, DataDirectory = _dir, PayKey = "k", Database = database });
        _servers.Add(server);
        // 80 reports compete for 6 connections, so they pass only if connections are given back
        // fast enough for the next one to get its turn within 3 seconds.
        var answers = await Task.WhenAll(Enumerable.Range(0, 80).Select(i => Post(server, "/api", ("A", "Client.Report"),
            ("P", $$"""{"appId":"app","udid":"d{{i}}","logs":[{"type":"open","sid":"crowd-{{i}}","time":5}]}"""))));
        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.Status));
        // One log per report: an OK answer has to mean that the row is stored.
        Assert.Equal(80, Count(server, "SELECT COUNT(*) FROM logs WHERE sid LIKE 'crowd-%'"));
    }

    /// <summary>
    /// Names may hold underscores and digits, as $b_2 does. Text in quotes stays as it is, and the
    /// doubled quote in 'it''s $a' does not end the literal, so its $a is kept. $1 starts with a
    /// digit, so it is no name and stays too.
    /// </summary>
    [Theory]
    [InlineData("SELECT 1 FROM t WHERE a = $a AND b = $b_2", "SELECT 1 FROM t WHERE a = @a AND b = @b_2")]
    [InlineData("UPDATE t SET s = '$kept' WHERE x = $x", "UPDATE t SET s = '$kept' WHERE x = @x")]
    [InlineData("SELECT 'it''s $a', $1, $b", "SELECT 'it''s $a', $1, @b")]
    public void Parameters_are_renamed_for_PostgreSQL_outside_literals_only(string sql, string expected) =>
        Assert.Equal(expected, ServerDb.PostgresText(sql));
}
