/*
 * Posts batches of newline-separated JSON to a live server's /analytics/events and checks both the
 * HTTP answer and what AnalyticsCollector.Read then finds in that server's database. xUnit builds
 * a new instance for each test case, so each one gets its own temporary directory and server,
 * started in InitializeAsync and stopped in DisposeAsync. The Lines overloads build a request body
 * and Post sends it and parses the answer. Refused supplies one bad batch per case, with a
 * fragment of the message expected back.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace Crusher.Server.Tests;

/// <summary>The reference server's analytics collector: batches of JSON lines in, stored once, read back.</summary>
public sealed class AnalyticsCollectorTests : IAsyncLifetime
{
    /// <summary>
    /// A valid event that carries a line_id. In most Refused rows it comes first, so the bad line
    /// is number 2 and a partly stored batch would show up as a total of 1.
    /// </summary>
    private const string Good = """{"line_id":"a1","type":"session_start","time":1700000000000,"app":"app","session":"s1"}""";

    private readonly string _dir = Directory.CreateTempSubdirectory("crusher-srv-").FullName;
    private readonly HttpClient _http = new();
    private ReferenceServer _server = null!;

    /// <summary>
    /// Port 0 lets the system pick a free port, so the address is known only from BaseUrl once the
    /// server has started.
    /// </summary>
    public async Task InitializeAsync() =>
        _server = await ReferenceServer.StartAsync(new ServerOptions { Port = 0, DataDirectory = _dir, PayKey = "k" }.OnTestDatabase());

    public async Task DisposeAsync()
    {
        // The server stops before the delete because it keeps its data in that directory.
        await _server.DisposeAsync();
        _http.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private async Task<(HttpStatusCode Status, JsonObject Answer)> Post(HttpContent content)
    {
        using var response = await _http.PostAsync(_server.BaseUrl + "/analytics/events", content);
        return (response.StatusCode, (JsonObject)JsonNode.Parse(await response.Content.ReadAsStringAsync())!);
    }

    private static HttpContent Lines(byte[] body, bool chunked = false)
    {
        // A byte array has a known length and goes out with a Content-Length. The unsized stream
        // has none, which makes HttpClient send chunks, so the size limit is tested both ways.
        HttpContent content = chunked ? new StreamContent(new UnsizedStream(body)) : new ByteArrayContent(body);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/x-ndjson");
        return content;
    }

    private static HttpContent Lines(string body) => Lines(Encoding.UTF8.GetBytes(body));

    [Fact]
    public async Task A_batch_is_stored_once_per_line_id_and_the_command_shows_what_arrived()
    {
        // Four events in one batch, with the awkward cases mixed in: a CRLF ending, a blank line,
        // non-ASCII names, a last line without a newline and an event without a line_id. The blank
        // line is not counted, hence 4 received.
        string batch = Good + "\n"
            + """{"line_id":"a2","type":"account","time":1700000000001,"session":"s1","account":"dev","name":"none"}""" + "\r\n\n"
            + """{"line_id":"a3","type":"event","time":1700000000002,"session":"s1","id":"升级设备","param":{"等级":"3"}}""" + "\n"
            + """{"type":"event","time":1700000000003,"session":"s2","id":"no id"}""";
        var (status, answer) = await Post(Lines(batch));
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal((4, 4), ((int)answer["received"]!, (int)answer["stored"]!));

        // Posted again (a client unsure whether the first post arrived): only the line without an id is new.
        (status, answer) = await Post(Lines(batch));
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(1, (int)answer["stored"]!);

        var summary = AnalyticsCollector.Read(_server.Db, last: 3);
        // Four lines from the first post plus the one without an id from the second make 5. That
        // line, stored twice, and a3 give the three "event" entries.
        Assert.Equal(5, summary.Total);
        Assert.Equal([("account", 1L), ("event", 3L), ("session_start", 1L)], summary.ByType);
        Assert.Equal(2, summary.Sessions);
        // Latest ends with the newest event: a3 is followed by the two copies of the line without
        // an id.
        Assert.Equal(["升级设备", "no id", "no id"], summary.Latest.Select(l => (string)JsonNode.Parse(l)!["id"]!));

        var output = new StringWriter();
        // The report command reads the store directly rather than through the server, so it has to
        // be pointed at whichever database this run uses.
        string[] state = TestDatabase.Postgres is null ? ["--data", _dir] : ["--database", TestDatabase.SchemaFor(_dir)];
        Assert.Equal(0, AnalyticsReport.Run([.. state, "--last", "1"], output, TextWriter.Null));
        Assert.Contains("5 analytics events", output.ToString());
        Assert.Contains("from 2 sessions", output.ToString());
        Assert.Contains("\"no id\"", output.ToString());
        // A data directory that does not exist gives exit code 1 instead of an empty report.
        Assert.Equal(1, AnalyticsReport.Run(["--data", Path.Combine(_dir, "none")], TextWriter.Null, TextWriter.Null));
    }

    /// <summary>
    /// Each row holds a label, a factory that builds the content inside the test, and part of the
    /// expected message. Sizes sit just past their limits where that is cheap: a 65-character id
    /// against 64, 1001 lines against 1000. Big() makes 60 lines of over 10,000 bytes, so more than
    /// 600,000 against 524,288. In the last row 0xC3 opens a two-byte UTF-8 sequence that 0x28
    /// cannot continue.
    /// </summary>
    public static TheoryData<string, Func<HttpContent>, string> Refused => new()
    {
        { "a form", () => new FormUrlEncodedContent([new("type", "event")]), "must be sent as application/x-ndjson" },
        { "no lines", () => Lines("\n \n"), "the batch holds no events" },
        { "not JSON", () => Lines(Good + "\n{\"type\":"), "line 2: not JSON" },
        { "an array", () => Lines(Good + "\n[1,2]"), "line 2: an event must be a JSON object" },
        { "a string", () => Lines("\"session_start\"\n" + Good), "line 1: an event must be a JSON object" },
        { "no type", () => Lines(Good + "\n{\"time\":1}"), "line 2: missing \"type\"" },
        { "a fractional time", () => Lines(Good + "\n{\"type\":\"event\",\"time\":1.5}"), "line 2: \"time\" must be a whole number" },
        { "a long id", () => Lines(Good + "\n{\"type\":\"event\",\"time\":1,\"line_id\":\"" + new string('x', 65) + "\"}"), "\"line_id\" is longer than 64" },
        { "a long line", () => Lines(Good + "\n{\"type\":\"event\",\"time\":1,\"pad\":\"" + new string('x', 17000) + "\"}"), "line 2: an event holds at most 16384 bytes" },
        { "too many lines", () => Lines(string.Join("\n", Enumerable.Repeat("{\"type\":\"e\",\"time\":1}", 1001))), "at most 1000 events" },
        { "too many bytes", () => Lines(Encoding.UTF8.GetBytes(Big())), "at most 524288 bytes" },
        { "too many bytes, chunked", () => Lines(Encoding.UTF8.GetBytes(Big()), chunked: true), "at most 524288 bytes" },
        { "bad UTF-8", () => Lines([.. Encoding.UTF8.GetBytes(Good + "\n{\"type\":\""), 0xC3, 0x28, .. "\",\"time\":1}"u8.ToArray()]), "not UTF-8" },
    };

    // Lines of 10 KB: each passes, their sum does not.
    private static string Big() => string.Join("\n", Enumerable.Range(0, 60).Select(i => $"{{\"type\":\"e\",\"time\":{i},\"pad\":\"{new string('x', 10_000)}\"}}"));

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task A_bad_batch_is_refused_whole_with_its_reason(string what, Func<HttpContent> content, string reason)
    {
        var (status, answer) = await Post(content());
        // Assert.True is used so that a failure prints the row's label.
        Assert.True(status == HttpStatusCode.BadRequest, what);
        Assert.Contains(reason, (string)answer["msg"]!);
        // Zero events proves that nothing was kept, not even the valid lines before or after the
        // bad one.
        Assert.Equal(0, AnalyticsCollector.Read(_server.Db, last: 0).Total);

        // The server goes on taking good batches.
        Assert.Equal(HttpStatusCode.OK, (await Post(Lines(Good))).Status);
    }

    /// <summary>A body whose length is not known beforehand, so it goes chunked.</summary>
    private sealed class UnsizedStream(byte[] data) : MemoryStream(data)
    {
        /// <summary>
        /// StreamContent works out a length only from a stream that can seek, so this override is
        /// what keeps the Content-Length header away.
        /// </summary>
        public override bool CanSeek => false;
    }
}
