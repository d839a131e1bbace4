/*
 * Runs a live reference server over HTTP and checks its answers to password guessing, repeated
 * claims, resent batches and malformed input. xUnit builds a new instance per test, so
 * InitializeAsync gives a test its own server and temp folder, and DisposeAsync stops the one
 * before deleting the other. Tests send forms through Post or PostJson and judge the numeric
 * "code", the status or the text that comes back. Waits and daily limits follow HandClock, which
 * the server reads and the tests advance, while LineLog holds the server's warnings for a test to
 * wait on. The tests of the pay key and of failed starts run further servers on folders of their
 * own.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;

namespace Crusher.Server.Tests;

/// <summary>The reference server against guessing, farming, resending and bad input, with a clock moved by hand.</summary>
public sealed class ServerSafetyTests : IAsyncLifetime
{
    private readonly string _dir = Directory.CreateTempSubdirectory("crusher-srv-").FullName;
    private readonly HttpClient _http = new();
    private readonly HandClock _clock = new();
    private readonly LineLog _log = new();
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body runs, hence the null! here.
    /// </summary>
    private ReferenceServer _server = null!;

    /// <summary>
    /// Small caps, so that a handful of requests reaches them. The server gets this object at
    /// start; assigning another in a test body comes too late to matter.
    /// </summary>
    private ServerLimits Limits { get; set; } = new() { GuestsPerAddress = 6, AdRewardsPerAddress = 5 };

    /// <summary>
    /// Port 0 lets the system pick a free port, so requests must take the address from BaseUrl.
    /// </summary>
    public async Task InitializeAsync() =>
        _server = await ReferenceServer.StartAsync(new ServerOptions { Port = 0, DataDirectory = _dir, PayKey = "k", Clock = _clock, Limits = Limits, ExtraLog = _log }.OnTestDatabase());

    public async Task DisposeAsync()
    {
        // The server stops first, while the folder it works in still exists.
        await _server.DisposeAsync();
        _http.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Does not throw on an error status, so tests can examine a 400 as easily as a 200.
    /// </summary>
    private async Task<(HttpStatusCode Status, string Body)> Post(string path, params (string, string)[] fields)
    {
        var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)));
        using var response = await _http.PostAsync(_server.BaseUrl + path, content);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Drops the status and needs a JSON object as the body; a page or an array makes the cast or
    /// the parse throw.
    /// </summary>
    private async Task<JsonObject> PostJson(string path, params (string, string)[] fields) => (JsonObject)JsonNode.Parse((await Post(path, fields)).Body)!;

    private Task<JsonObject> Login(string name, string password) =>
        PostJson("/ucenter/user/login_with_username", ("username", name), ("pwd", password), ("appid", "app"), ("device", "dev"), ("version", "1"));

    /// <summary>
    /// Asserts code 0, so a failed setup stops the test here and not at some later, misleading
    /// check.
    /// </summary>
    private async Task Register(string name, string password) =>
        Assert.Equal(0, (int)(await PostJson("/ucenter/user/register_with_username", ("username", name), ("pwd", password), ("appid", "app"), ("device", "dev")))["code"]!);

    /// <summary>
    /// Five failures are free, the sixth starts a wait of 2 seconds, and a failure after that wait
    /// doubles it to 4.
    /// </summary>
    [Fact]
    public async Task Wrong_logins_and_password_changes_make_the_name_wait_longer_and_longer_even_for_the_right_password()
    {
        await Register("crusher_fan", "right_1");
        for (int i = 0; i < 5; i++) Assert.Equal(AccountService.Refused, (int)(await Login("crusher_fan", "wrong-" + i))["code"]!);

        // The sixth wrong try still counts; now even the right password must wait.
        Assert.Equal(AccountService.Refused, (int)(await Login("crusher_fan", "wrong-5"))["code"]!);
        // The hand clock has not moved since the sixth failure, so the full 2 seconds are still to
        // wait.
        var waiting = await Login("crusher_fan", "right_1");
        Assert.Equal((AccountService.Throttled, "too many failed attempts; try again in 2 seconds"), ((int)waiting["code"]!, (string)waiting["msg"]!));
        // The old password is correct, yet the change is turned away: it obeys the same wait as a
        // login. The answer is a page, so Post is used and not PostJson.
        var (_, page) = await Post("/ucenter/user/reset_password", ("username", "crusher_fan"), ("old", "right_1"), ("new", "fresh_1"));
        Assert.Contains("Too many failed attempts", page);

        // Exactly 2 seconds is enough: the next try is judged again and gets Refused, not
        // Throttled.
        _clock.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(AccountService.Refused, (int)(await Login("crusher_fan", "wrong-6"))["code"]!);
        Assert.Contains("try again in 4 seconds", (string)(await Login("crusher_fan", "right_1"))["msg"]!);
        _clock.Advance(TimeSpan.FromSeconds(4));
        Assert.Equal(0, (int)(await Login("crusher_fan", "right_1"))["code"]!);

        // A success forgives the name: five more free tries.
        for (int i = 0; i < 5; i++) Assert.Equal(AccountService.Refused, (int)(await Login("crusher_fan", "again-" + i))["code"]!);
        // Refused, not Throttled, on the sixth failure after the success shows that the count
        // began again from zero.
        Assert.Equal(AccountService.Refused, (int)(await Login("crusher_fan", "again-5"))["code"]!);
    }

    [Fact]
    public async Task One_address_guessing_across_many_names_is_slowed_too()
    {
        // Each name is tried once, so no name uses up its own free tries and only the address's
        // count can grow.
        for (int i = 0; i < Limits.AddressFailuresFree; i++)
            Assert.Equal(AccountService.Refused, (int)(await Login("nobody_" + i, "x-password"))["code"]!);
        // One failure past the free number is still judged; it starts the wait that the next,
        // unused name runs into.
        Assert.Equal(AccountService.Refused, (int)(await Login("nobody_x", "x-password"))["code"]!);
        Assert.Equal(AccountService.Throttled, (int)(await Login("someone_else", "x-password"))["code"]!);
    }

    [Fact]
    public async Task Guests_and_house_ad_rewards_are_limited_per_device_and_per_address_each_day()
    {
        async Task<int> Guest(string device) =>
            (int)(await PostJson("/ucenter/user/login_with_visitor", ("appid", "app"), ("device", device), ("version", "1")))["code"]!;
        // The fourth guest from one device is over the device's daily share, though the address
        // has room left.
        var sameDevice = new List<int>();
        for (int i = 0; i < 4; i++) sameDevice.Add(await Guest("d1"));
        Assert.Equal([0, 0, 0, AccountService.Throttled], sameDevice);
        // Three guests from d1 and three from d2 to d4 make the six allowed per address, so d5 is
        // stopped. The throttled d1 try took no place, or d4 would have failed.
        var otherDevices = new List<int>();
        for (int i = 2; i <= 5; i++) otherDevices.Add(await Guest("d" + i));
        Assert.Equal([0, 0, 0, AccountService.Throttled], otherDevices);

        // Here code 1 means a reward was granted and 0 that it was not, the reverse of the login
        // answers, where 0 is success.
        async Task<int> Claim(string device, int ad = 1) =>
            (int)(await PostJson("/api/Adv/get_adv_reward", ("app_id", "app"), ("udid", device), ("adv_id", ad.ToString(System.Globalization.CultureInfo.InvariantCulture))))["code"]!;
        // A new device name per claim keeps the device limit out of play; the address limit of
        // five ends the rewards.
        var claims = new List<int>();
        for (int i = 0; i < 7; i++) claims.Add(await Claim("invented-" + i));
        Assert.Equal([1, 1, 1, 1, 1, 0, 0], claims);

        // One day on, both the device and the address that had run out are served again.
        _clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal((0, 1), (await Guest("d1"), await Claim("invented-0")));
    }

    [Fact]
    public async Task An_unknown_name_and_a_wrong_password_get_the_same_answer_at_the_same_cost_and_no_answer_echoes_a_password()
    {
        await Register("known_name", "right_1");
        var registered = await PostJson("/ucenter/user/register_with_username", ("username", "other_name"), ("pwd", "secret_9"), ("appid", "app"), ("device", "dev"));
        Assert.Null(registered["data"]!["password"]);
        Assert.Null((await Login("other_name", "secret_9"))["data"]!["password"]);
        // The whole JSON is compared, so a difference in the message would give away which names
        // exist just as the code would.
        var unknown = await Login("unknown_name", "right_1");
        var wrong = await Login("known_name", "wrong-1");
        Assert.Equal(unknown.ToJsonString(), wrong.ToJsonString());

        // Both pay for one key derivation: before, the unknown name answered some twenty times faster. The fastest
        // of several tries, taken in turns, since a loaded machine only ever adds time to a try.
        double Fastest(List<double> times) => times.Min();
        var unknownTimes = new List<double>();
        var wrongTimes = new List<double>();
        // An hour on the hand clock before each wrong try lets known_name's growing wait run out,
        // so a refused password is timed and not a throttled answer. Stopwatch runs on real time
        // and is restarted after the advance, so the jump does not enter the figures.
        for (int i = 0; i < 8; i++)
        {
            var watch = Stopwatch.StartNew();
            await Login("unknown_" + i, "right_1");
            unknownTimes.Add(watch.Elapsed.TotalMilliseconds);
            _clock.Advance(TimeSpan.FromHours(1));
            watch.Restart();
            await Login("known_name", "wrong-" + i);
            wrongTimes.Add(watch.Elapsed.TotalMilliseconds);
        }
        // The bounds mirror each other, as 1 / 2.5 = 0.4: neither case may take over two and a
        // half times as long as the other.
        Assert.InRange(Fastest(unknownTimes) / Fastest(wrongTimes), 0.4, 2.5);
    }

    [Fact]
    public async Task A_report_batch_sent_twice_is_stored_once()
    {
        const string report = """{"batch":"b-1","appId":"app","udid":"dev","logs":[{"type":"open","sid":"s1","time":5},{"type":"valid","sid":"s1","time":6,"uid":"u"}]}""";
        var first = await PostJson("/api", ("A", "Client.Report"), ("P", report));
        var again = await PostJson("/api", ("A", "Client.Report"), ("P", report));
        Assert.Equal(first.ToJsonString(), again.ToJsonString());
        // The same two logs under a new batch id are stored again, since the id decides and not
        // the content: 2 + 0 + 2 = 4 rows.
        await PostJson("/api", ("A", "Client.Report"), ("P", report.Replace("b-1", "b-2", StringComparison.Ordinal)));
        using var c = _server.Db.Open();
        // The count arrives as a boxed long, which an int 4 would not equal.
        Assert.Equal(4L, ServerDb.Scalar(c, "SELECT COUNT(*) FROM logs"));
    }

    /// <summary>
    /// Covers a repeated key, text cut off inside a string, and a repeated key on a second route;
    /// the reason must appear in the answer's "E" and in the log.
    /// </summary>
    [Theory]
    [InlineData("/api", "A", "Client.Alive", "P", """{"sessionId":"a","sessionId":"b"}""", "Duplicate")]
    [InlineData("/api", "A", "Client.Alive", "P", """{"sessionId":""", "field \"P\" is not JSON")]
    [InlineData("/api/update/check", "A", "x", "P", """{"version":1,"version":2}""", "Duplicate")]
    public async Task Malformed_json_is_answered_400_with_its_reason_and_logged_in_one_line(string path, string f1, string v1, string f2, string v2, string reason)
    {
        var (status, body) = await Post(path, (f1, v1), (f2, v2));
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Contains(reason, (string)JsonNode.Parse(body)!["E"]!);
        // Waits because the line may be logged after the answer arrives. The space after the path
        // keeps "/api" from matching "/api/update/check".
        string line = await _log.WaitFor(l => l.Contains("refused POST " + path + " ", StringComparison.Ordinal));
        Assert.Contains(reason, line);
        // LineLog puts an exception after a line break, so this also proves that none was logged
        // with the line.
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain(" at Crusher.", line);
    }

    [Fact]
    public async Task Malformed_analytics_lines_and_user_centre_data_are_refused_not_failed()
    {
        using var lines = new StringContent("{\"type\":\"a\",\"type\":\"b\",\"time\":1}\n", System.Text.Encoding.UTF8, "application/x-ndjson");
        using var analytics = await _http.PostAsync(_server.BaseUrl + "/analytics/events", lines);
        Assert.Equal(HttpStatusCode.BadRequest, analytics.StatusCode);
        Assert.Contains("line 1: not JSON", await analytics.Content.ReadAsStringAsync());
        // A repeated openid counts as not being logged in: the player sees the ordinary page with
        // status 200, not an error.
        using var centre = await _http.GetAsync(_server.BaseUrl + "/user/my.html?data=" + Uri.EscapeDataString("""{"openid":"a","openid":"b","token":"t"}"""));
        Assert.Equal(HttpStatusCode.OK, centre.StatusCode);
        Assert.Contains("Log in in the game first", await centre.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task Without_a_pay_key_the_server_keeps_its_own_in_an_owner_only_file_of_the_data_folder()
    {
        string dir = Directory.CreateTempSubdirectory("crusher-srv-").FullName;
        // The block ends by stopping the server, so the file read below is what outlives it and
        // what the second start must take up.
        await using (var server = await ReferenceServer.StartAsync(new ServerOptions { Port = 0, DataDirectory = dir }))
        {
            string file = Path.Combine(dir, PayKeyFile.FileName);
            Assert.Equal(server.PayKey, File.ReadAllText(file).Trim());
            // File modes exist only on Unix, and GetUnixFileMode throws on Windows.
            if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
            Assert.Equal(32, server.PayKey.Length);
        }
        string kept = File.ReadAllText(Path.Combine(dir, PayKeyFile.FileName)).Trim();
        await using (var again = await ReferenceServer.StartAsync(new ServerOptions { Port = 0, DataDirectory = dir }))
            Assert.Equal(kept, again.PayKey);
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public async Task A_port_in_use_a_damaged_or_an_unusable_state_folder_ends_the_command_with_one_line_and_exit_3()
    {
        int port = new Uri(_server.BaseUrl).Port;
        string damaged = Directory.CreateTempSubdirectory("crusher-srv-").FullName;
        // A run of x lacks the header SQLite looks for, so the file is found but cannot be opened
        // as a database.
        await File.WriteAllTextAsync(Path.Combine(damaged, ServerDb.FileName), new string('x', 8192));
        // A plain file where a parent folder is needed makes creating "state" below it fail.
        string blocker = Path.Combine(_dir, "a-file");
        await File.WriteAllTextAsync(blocker, "not a folder");

        // Each case has one cause of failure: the first has a usable folder but a port that
        // _server holds, the others a free port but a bad folder.
        foreach (var (args, cause) in new[]
        {
            (new[] { "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data", Path.Combine(_dir, "second") }, "cannot listen on 127.0.0.1:" + port),
            (new[] { "--port", "0", "--data", damaged }, "cannot be used"),
            (new[] { "--port", "0", "--data", Path.Combine(blocker, "state") }, "cannot be used"),
        })
        {
            var output = new StringWriter();
            var errors = new StringWriter();
            Assert.Equal(ServerMain.CannotStart, await ServerMain.RunAsync(args, output, errors));
            // TrimEnd drops the closing line break, so a '\n' found below can only mean a second
            // line.
            string said = errors.ToString().TrimEnd();
            Assert.StartsWith("Crusher.Server: ", said);
            Assert.Contains(cause, said);
            Assert.DoesNotContain('\n', said);
        }
        Directory.Delete(damaged, recursive: true);
    }

    /// <summary>A clock that moves only when told.</summary>
    private sealed class HandClock : TimeProvider
    {
        /// <summary>
        /// Noon leaves twelve hours to midnight, so advances of a few seconds stay within one UTC
        /// day.
        /// </summary>
        private DateTimeOffset _now = new(2030, 6, 1, 12, 0, 0, TimeSpan.Zero);

        /// <summary>
        /// Only the wall clock is replaced; timers and timestamps taken from this provider still
        /// run in real time.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => _now;
        public void Advance(TimeSpan by) => _now += by;
    }

    /// <summary>Every line the server logs, formatted.</summary>
    private sealed class LineLog : ILoggerProvider, ILogger
    {
        /// <summary>
        /// Server threads add lines while a test reads; enumerating a ConcurrentQueue works on a
        /// snapshot and does not throw.
        /// </summary>
        private readonly ConcurrentQueue<string> _lines = new();

        /// <summary>
        /// One instance serves all categories, so their lines meet in one queue.
        /// </summary>
        public ILogger CreateLogger(string categoryName) => this;
        public void Dispose() { }
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            _lines.Enqueue(formatter(state, exception) + (exception is null ? "" : "\n" + exception));

        /// <summary>
        /// Looks up to 200 times with 10 ms between, about 2 seconds at least, then fails with the
        /// lines that did arrive, to show what was logged instead.
        /// </summary>
        public async Task<string> WaitFor(Func<string, bool> match)
        {
            for (int i = 0; i < 200; i++)
            {
                if (_lines.FirstOrDefault(match) is { } line) return line;
                await Task.Delay(10);
            }
            throw new TimeoutException("the line was not logged: " + string.Join(" | ", _lines));
        }
    }
}
