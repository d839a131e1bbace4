/*
 * Drives a live server through its HTTP endpoints for accounts, house ads, /api commands, payment
 * notices and feedback, and looks into its stored data where an answer alone proves too little.
 * Each test case gets its own temporary directory and server from InitializeAsync, and
 * DisposeAsync removes both. Post returns the status and raw text, PostJson parses that text as an
 * object, and PostDeclaringOnly goes to a bare socket for a request HttpClient would not send.
 * Account and ad endpoints answer with code, msg and data, while /api answers with P for a result
 * or E for an error. The patch test calls the command in-process and uses only the directory.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Crusher.Server.Tests;

/// <summary>The reference server on its own: accounts, house ads, payment notices and what it does with bad input.</summary>
public sealed class ReferenceServerTests : IAsyncLifetime
{
    private readonly string _dir = Directory.CreateTempSubdirectory("crusher-srv-").FullName;
    private readonly HttpClient _http = new();
    private ReferenceServer _server = null!;

    /// <summary>
    /// The pay key set here is the one the payment test must send. Port 0 takes a free port, so
    /// tests build addresses from BaseUrl.
    /// </summary>
    public async Task InitializeAsync() =>
        _server = await ReferenceServer.StartAsync(new ServerOptions { Port = 0, DataDirectory = _dir, PatchDirectory = Path.Combine(_dir, "patches"), PayKey = "k" }.OnTestDatabase());

    public async Task DisposeAsync()
    {
        // The server has to let go of its database files before their directory is deleted.
        await _server.DisposeAsync();
        _http.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The body stays text because some endpoints answer with an HTML page rather than JSON.
    /// </summary>
    private async Task<(HttpStatusCode Status, string Body)> Post(string path, params (string, string)[] fields)
    {
        var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)));
        using var response = await _http.PostAsync(_server.BaseUrl + path, content);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Drops the HTTP status and expects a JSON object; an HTML page or a JSON array makes it
    /// throw.
    /// </summary>
    private async Task<JsonObject> PostJson(string path, params (string, string)[] fields) =>
        (JsonObject)JsonNode.Parse((await Post(path, fields)).Body)!;

    /// <summary>
    /// A form post that declares <paramref name="length"/> bytes and sends none of them. Sending a real body over the
    /// limit races the server's early answer and close ("Broken pipe" on a loaded machine); the server refuses on the
    /// declared length alone, so nothing is left in flight when it closes.
    /// </summary>
    private async Task<JsonObject> PostDeclaringOnly(string path, long length)
    {
        var address = new Uri(_server.BaseUrl);
        using var tcp = new System.Net.Sockets.TcpClient();
        await tcp.ConnectAsync(address.Host, address.Port);
        var stream = tcp.GetStream();
        // "Connection: close" makes the server close the socket after its answer, and that close
        // is what ends ReadToEndAsync below. On a kept-alive connection the read would go on
        // waiting.
        string head = $"POST {path} HTTP/1.1\r\nHost: {address.Authority}\r\nContent-Type: application/x-www-form-urlencoded\r\n" +
                      $"Content-Length: {length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(head));
        using var reader = new StreamReader(stream, System.Text.Encoding.UTF8);
        string response = await reader.ReadToEndAsync();
        // The 4 is the length of the blank-line separator, which therefore stays with the headers
        // and not the body.
        int bodyStart = response.IndexOf("\r\n\r\n", StringComparison.Ordinal) + 4;
        string headers = response[..bodyStart], body = response[bodyStart..];
        // HttpClient would undo chunking by itself; on a bare socket the size lines are still in
        // the text and would break the JSON parser.
        if (headers.Contains("Transfer-Encoding: chunked", StringComparison.OrdinalIgnoreCase)) body = Dechunk(body);
        return (JsonObject)JsonNode.Parse(body)!;
    }

    /// <summary>
    /// Joins the chunks of a chunked body. For "5\r\nhello\r\n0\r\n\r\n" the first line ends at 1
    /// and gives size 5, the data is taken from 3, and the next size line starts at 1 + 2 + 5 + 2 =
    /// 10, where 0 ends the loop. Sizes count bytes while the offsets count characters, so it
    /// relies on an ASCII body.
    /// </summary>
    private static string Dechunk(string chunked)
    {
        var body = new System.Text.StringBuilder();
        int at = 0;
        while (true)
        {
            int lineEnd = chunked.IndexOf("\r\n", at, StringComparison.Ordinal);
            // Sizes are hexadecimal, and anything after a semicolon is a chunk extension, which is
            // dropped.
            int size = Convert.ToInt32(chunked[at..lineEnd].Split(';')[0].Trim(), 16);
            if (size == 0) return body.ToString();
            body.Append(chunked, lineEnd + 2, size);
            at = lineEnd + 2 + size + 2;
        }
    }

    /// <summary>
    /// The fields a game client sends along with each account request, followed by the ones
    /// particular to the call.
    /// </summary>
    private static (string, string)[] Client(params (string, string)[] more) =>
        [("appid", "app"), ("device", "dev"), ("version", "1"), .. more];

    /// <summary>Everything the server has stored, as text: the SQLite file and its log, or every users row on PostgreSQL.</summary>
    private string StoredText()
    {
        if (_server.Db.IsPostgres)
            return _server.Db.Read(c => (string?)ServerDb.Scalar(c, "SELECT string_agg(u::text, ' ') FROM users u") ?? "");
        string file = Path.Combine(_dir, ServerDb.FileName);
        // Latin-1 turns each byte into one character, so ASCII text can be searched for in a
        // binary file. The write-ahead log is read too, because recent rows may be there and not
        // yet in the main file.
        return System.Text.Encoding.Latin1.GetString(File.ReadAllBytes(file)) +
            (File.Exists(file + "-wal") ? System.Text.Encoding.Latin1.GetString(File.ReadAllBytes(file + "-wal")) : "");
    }

    [Fact]
    public async Task Accounts_register_log_in_refuse_and_keep_only_salted_hashes()
    {
        // A visitor gets a generated name and password, and the next login shows that they work
        // like those of a registered account.
        var visitor = await PostJson("/ucenter/user/login_with_visitor", Client());
        Assert.Equal(0, (int)visitor["code"]!);
        string visitorName = (string)visitor["data"]!["username"]!, visitorPassword = (string)visitor["data"]!["password"]!;
        Assert.Equal(0, (int)(await PostJson("/ucenter/user/login_with_username", Client(("username", visitorName), ("pwd", visitorPassword))))["code"]!);

        var registered = await PostJson("/ucenter/user/register_with_username", Client(("username", "crusher_fan"), ("pwd", "abc@def")));
        Assert.Equal(0, (int)registered["code"]!);
        Assert.Equal(32, ((string)registered["data"]!["open_id"]!).Length);
        // Names are compared without regard to case, so the capitalised form counts as taken.
        Assert.Equal(AccountService.Taken, (int)(await PostJson("/ucenter/user/register_with_username", Client(("username", "CRUSHER_FAN"), ("pwd", "abc@def"))))["code"]!);
        // This three-letter name is refused with a password that was accepted above; the next call
        // pairs a four-letter name with a five-letter password.
        Assert.Equal(AccountService.Invalid, (int)(await PostJson("/ucenter/user/register_with_username", Client(("username", "abc"), ("pwd", "abc@def"))))["code"]!);
        Assert.Equal(AccountService.Invalid, (int)(await PostJson("/ucenter/user/register_with_username", Client(("username", "abcd"), ("pwd", "short"))))["code"]!);

        var login = await PostJson("/ucenter/user/login_with_username", Client(("username", "crusher_fan"), ("pwd", "abc@def")));
        Assert.Equal(0, (int)login["code"]!);
        var wrong = await PostJson("/ucenter/user/login_with_username", Client(("username", "crusher_fan"), ("pwd", "abc@deg")));
        Assert.Equal((AccountService.Refused, "wrong user name or password"), ((int)wrong["code"]!, (string)wrong["msg"]!));
        // Were the fields spliced into the SQL text, these quotes would make its condition true
        // and log someone in. Refused shows that they are compared as plain values.
        var injected = await PostJson("/ucenter/user/login_with_username", Client(("username", "x' OR '1'='1"), ("pwd", "' OR ''='")));
        Assert.Equal(AccountService.Refused, (int)injected["code"]!);

        // Read after both accounts exist, so the search covers a chosen password as well as a
        // generated one.
        string raw = StoredText();
        Assert.DoesNotContain("abc@def", raw);
        Assert.DoesNotContain(visitorPassword, raw);

        // The page takes its session as JSON inside the query string, so the whole object is
        // escaped. The token comes from the latest login.
        string data = Uri.EscapeDataString($$"""{"appid":"app","openid":"{{login["data"]!["open_id"]}}","token":"{{login["data"]!["token"]}}","username":"crusher_fan","redirect":false}""");
        string centre = await _http.GetStringAsync(_server.BaseUrl + "/user/my.html?data=" + data);
        Assert.Contains("crusher_fan — account since", centre);
        // The same open id with a wrong token. GetStringAsync throws on an error status, so the
        // "expired" notice has to arrive as an ordinary page.
        string stale = await _http.GetStringAsync(_server.BaseUrl + "/user/my.html?data=" + Uri.EscapeDataString($$"""{"openid":"{{login["data"]!["open_id"]}}","token":"old"}"""));
        Assert.Contains("expired", stale);

        var (_, changed) = await Post("/ucenter/user/reset_password", ("username", "crusher_fan"), ("old", "abc@def"), ("new", "newpass1"));
        Assert.Contains("has been changed", changed);
        // Logging in with the new password proves that the change was stored and not merely
        // announced.
        Assert.Equal(0, (int)(await PostJson("/ucenter/user/login_with_username", Client(("username", "crusher_fan"), ("pwd", "newpass1"))))["code"]!);
        Assert.Contains("<form", await _http.GetStringAsync(_server.BaseUrl + "/ucenter/user/reset_password.html"));
        Assert.Contains("Licence", await _http.GetStringAsync(_server.BaseUrl + "/ucenter/user/license.html"));
    }

    [Fact]
    public async Task House_ads_offer_drawn_pictures_and_grant_a_reward_once_a_day()
    {
        var ad = await PostJson("/api/Adv/get_adv", ("app_id", "app"), ("udid", "dev"));
        // The ad endpoints use code 1 for success, whereas the account endpoints use 0.
        Assert.Equal(1, (int)ad["code"]!);
        string img = (string)ad["data"]!["img"]!;
        // The picture address is fetched as given, so the server has to return an absolute one.
        // The bytes checked next are the start of the PNG signature.
        byte[] png = await _http.GetByteArrayAsync(img);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);

        var first = await PostJson("/api/Adv/get_adv_reward", ("app_id", "app"), ("udid", "dev"), ("adv_id", "1"));
        var again = await PostJson("/api/Adv/get_adv_reward", ("app_id", "app"), ("udid", "dev"), ("adv_id", "1"));
        var other = await PostJson("/api/Adv/get_adv_reward", ("app_id", "app"), ("udid", "dev2"), ("adv_id", "1"));
        var none = await PostJson("/api/Adv/get_adv_reward", ("app_id", "app"), ("udid", "dev"), ("adv_id", "99"));
        var noReward = await PostJson("/api/Adv/get_adv_reward", ("app_id", "app"), ("udid", "dev"), ("adv_id", "3"));
        // Rewards are counted per device and ad: "dev" is granted once and then denied, while
        // "dev2" still gets its own. Ad 99 does not exist. Ad 3 is denied on its first request.
        Assert.Equal([1, 0, 1, 0, 0], new[] { first, again, other, none, noReward }.Select(a => (int)a["code"]!));
        Assert.Equal("no ad 99", (string)none["msg"]!);
    }

    /// <summary>
    /// The message is the same for each path, but /api and /api/update/check put it in "E" and the
    /// others in "msg".
    /// </summary>
    [Theory]
    [InlineData("/api", "E", "the request must be a form")]
    [InlineData("/ucenter/user/login_with_username", "msg", "the request must be a form")]
    [InlineData("/api/Adv/get_adv", "msg", "the request must be a form")]
    [InlineData("/api/update/check", "E", "the request must be a form")]
    public async Task A_request_that_is_not_a_form_gets_a_clear_error(string path, string member, string message)
    {
        using var response = await _http.PostAsync(_server.BaseUrl + path, new StringContent("{}", System.Text.Encoding.UTF8, "application/json"));
        var body = (JsonObject)JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
        Assert.Equal(message, (string)body[member]!);
    }

    [Fact]
    public async Task Bad_fields_are_refused_with_their_reason_and_the_server_keeps_serving()
    {
        Assert.Equal("missing field \"A\"", (string)(await PostJson("/api", ("P", "{}")))["E"]!);
        // "[1]" parses as JSON, so this reaches the check for an object rather than a syntax
        // error.
        Assert.Equal("field \"P\" is not a JSON object", (string)(await PostJson("/api", ("A", "Client.Alive"), ("P", "[1]")))["E"]!);
        Assert.Equal("\"logs\" must be an array", (string)(await PostJson("/api", ("A", "Client.Report"), ("P", "{\"logs\":3}")))["E"]!);
        // The other order fields are filled in, which leaves the count of 1000 as the one thing to
        // refuse.
        Assert.Equal("\"count\" must be a whole number from 1 to 100",
            (string)(await PostJson("/api", ("A", "Order.CreateOrder"), ("P", "{\"appId\":\"a\",\"udid\":\"d\",\"token\":\"t\",\"id\":1,\"count\":1000}")))["E"]!);
        Assert.Equal("field \"udid\" is longer than 128 characters", (string)(await PostJson("/api/Adv/get_adv", ("app_id", "a"), ("udid", new string('x', 129))))["msg"]!);
        // Declares twice the limit, 2,097,152 bytes against 1,048,576, and the refusal still
        // arrives as JSON in the "E" member.
        var huge = await PostDeclaringOnly("/api", 2 * ReferenceServer.MaxRequestBytes);
        Assert.Equal("unreadable form: Request body too large. The max request body size is 1048576 bytes.", (string)huge["E"]!);
        // The slashes are escaped so that the client does not resolve the ".." segments before
        // sending; the server itself has to reject the name.
        Assert.Equal(HttpStatusCode.NotFound, (await _http.GetAsync(_server.BaseUrl + "/PatchDownload/..%2F..%2Fserver.db-1")).StatusCode);
        // A valid command after all the refusals gets its normal answer, compared here to the
        // letter.
        Assert.Equal("""{"P":{}}""", (await Post("/api", ("A", "Client.Alive"), ("P", "{\"sessionId\":\"s\"}"))).Body);
    }

    [Fact]
    public async Task A_payment_notice_needs_the_pay_key_and_an_unpaid_order()
    {
        var order = await PostJson("/api", ("A", "Order.CreateOrder"), ("P", "{\"appId\":\"a\",\"udid\":\"d\",\"uid\":\"u\",\"token\":\"t\",\"id\":2,\"count\":1}"));
        string id = (string)order["P"]!["orderId"]!;
        // The wrong key leaves the order unpaid, otherwise the correct notice that follows could
        // not succeed.
        Assert.Equal(HttpStatusCode.Forbidden, (await Post("/pay/notify", ("orderId", id), ("key", "wrong"))).Status);
        Assert.Equal(HttpStatusCode.OK, (await Post("/pay/notify", ("orderId", id), ("key", "k"))).Status);
        // The order is already paid, so a repeated notice finds no unpaid order and gets 404
        // instead of paying it twice.
        Assert.Equal(HttpStatusCode.NotFound, (await Post("/pay/notify", ("orderId", id), ("key", "k"))).Status);
        var paid = await PostJson("/api", ("A", "Order.GetPayResult"), ("P", "{\"appId\":\"a\",\"udid\":\"d\",\"uid\":\"u\",\"token\":\"t\"}"));
        // P is an array of paid orders, each with its own payload list. One unit of item 2 yields
        // a count of 330.
        Assert.Equal(330, (int)paid["P"]![0]!["payload"]![0]!["count"]!);
    }

    [Fact]
    public async Task Feedback_sent_through_the_page_lights_the_red_point_once_answered()
    {
        // These ids must equal the form fields posted below, since they are how the red point is
        // matched to the feedback.
        const string ask = "{\"appId\":\"a\",\"udid\":\"d\",\"uid\":\"u\"}";
        // The udid arrives as d<x> after URL decoding and must be HTML-encoded again, or it would
        // break out of the hidden field's markup.
        Assert.Contains("name=\"udid\" value=\"d&lt;x&gt;\"", await _http.GetStringAsync(_server.BaseUrl + "/feedback?appId=a&udid=d%3Cx%3E&uid=u"));
        Assert.Contains("Thank you", (await Post("/feedback", ("appId", "a"), ("udid", "d"), ("uid", "u"), ("text", "the hammer is too slow"))).Body);
        Assert.False((bool)(await PostJson("/api", ("A", "Feedback.RedPoint"), ("P", ask)))["P"]!);

        // The answer is marked straight in the database. No WHERE is needed because this test has
        // sent just one message to its own server. The connection is closed before the next
        // request.
        using (var c = _server.Db.Open()) ServerDb.Execute(c, "UPDATE feedback SET answered = 1");
        Assert.True((bool)(await PostJson("/api", ("A", "Feedback.RedPoint"), ("P", ask)))["P"]!);
    }

    [Fact]
    public void Make_patch_refuses_unsafe_names_and_missing_options_with_a_message()
    {
        var errors = new StringWriter();
        // Exit code 2 means the options are incomplete; the refused name below gives 1.
        Assert.Equal(2, MakePatch.Run(["--out", _dir], TextWriter.Null, errors));
        Assert.Contains("--out, --version and at least one change are needed", errors.ToString());
        // A new writer keeps the first message from being mistaken for output of the second run.
        errors = new StringWriter();
        Assert.Equal(1, MakePatch.Run(["--out", Path.Combine(_dir, "p"), "--version", "1", "--delete", "../x"], TextWriter.Null, errors));
        Assert.Contains("\"../x\" cannot be a patch name", errors.ToString());
    }
}
