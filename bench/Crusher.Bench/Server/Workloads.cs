using System.Data.Common;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Crusher.Server;

namespace Crusher.Bench.Server;

/// <summary>What every acknowledged record came to: acknowledged, stored, stored more than once, and acknowledged but missing.</summary>
internal sealed record Ledger(long Acknowledged, long Stored, long Duplicates, long Lost);

/// <summary>One kind of request the bench sends, and the check that each acknowledged one was stored exactly once.</summary>
internal abstract class Workload(string run, int clients)
{
    protected readonly string Run = run;
    protected readonly List<int>[] Acked = Enumerable.Range(0, clients).Select(_ => new List<int>()).ToArray();

    public abstract string Name { get; }

    /// <summary>Records carried by one request (lines of an analytics post), for the records-per-second column.</summary>
    public virtual int PerRequest => 1;

    public virtual Task Prepare(HttpClient http, string[] urls) => Task.CompletedTask;

    public abstract Task<bool> Send(HttpClient http, int client, int seq, string url);

    public abstract Ledger Check(ServerDb db);

    protected static async Task<JsonObject?> Answer(HttpResponseMessage response)
    {
        using (response)
            return response.IsSuccessStatusCode ? JsonNode.Parse(await response.Content.ReadAsStringAsync()) as JsonObject : null;
    }

    protected static FormUrlEncodedContent Form(params (string Key, string Value)[] fields) =>
        new(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value)));

    protected static (int Client, int Seq) Split(string id)
    {
        var parts = id.Split(':');
        return (int.Parse(parts[^2], CultureInfo.InvariantCulture), int.Parse(parts[^1], CultureInfo.InvariantCulture));
    }

    /// <summary>Acknowledged and missing, from how many records each (client, sequence) left in the store.</summary>
    protected Ledger Compare(Dictionary<(int, int), long> stored, long expectedEach)
    {
        long acknowledged = 0, lost = 0, duplicates = 0;
        for (int client = 0; client < Acked.Length; client++)
            foreach (int seq in Acked[client])
            {
                acknowledged++;
                if (!stored.TryGetValue((client, seq), out long rows) || rows < expectedEach) lost++;
            }
        foreach (long rows in stored.Values) duplicates += Math.Max(0, rows - expectedEach);
        return new Ledger(acknowledged, stored.Count, duplicates, lost);
    }

    protected static Dictionary<(int, int), long> Group(ServerDb db, string sql, string value) => db.Read(c =>
    {
        var stored = new Dictionary<(int, int), long>();
        using DbCommand command = ServerDb.Command(c, sql, ("$v", value));
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = Split(reader.GetString(0));
            stored[key] = stored.GetValueOrDefault(key) + 1;
        }
        return stored;
    });
}

/// <summary>"Client.Report" with an open and a login entry, as a game's first report of a session.</summary>
internal sealed class Reports(string run, int clients) : Workload(run, clients)
{
    public override string Name => "reports";

    public override async Task<bool> Send(HttpClient http, int client, int seq, string url)
    {
        // Written out rather than built as JSON objects: the load, not the bench, should take the machine.
        string id = client.ToString(CultureInfo.InvariantCulture) + ":" + seq.ToString(CultureInfo.InvariantCulture);
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        string entry = "\",\"sid\":\"" + Run + "-" + client.ToString(CultureInfo.InvariantCulture) + "\",\"time\":" + now.ToString(CultureInfo.InvariantCulture) +
            ",\"uid\":\"u" + client.ToString(CultureInfo.InvariantCulture) + "\",\"name\":\"" + id + "\"}";
        string p = $$"""{"appId":"bench-{{Run}}","udid":"dev-{{client}}","logs":[{"type":"open{{entry}},{"type":"login{{entry}}]}""";
        using var content = new StringContent("A=Client.Report&P=" + Uri.EscapeDataString(p), Encoding.ASCII, "application/x-www-form-urlencoded");
        using var response = await http.PostAsync(url + "/api", content);
        string body = await response.Content.ReadAsStringAsync();
        if (!response.IsSuccessStatusCode || !body.StartsWith("{\"P\":", StringComparison.Ordinal)) return false;
        Acked[client].Add(seq);
        return true;
    }

    public override Ledger Check(ServerDb db) => Compare(Group(db, "SELECT name FROM logs WHERE app_id = $v", "bench-" + Run), 2);
}

/// <summary>
/// Analytics posts of a number of event lines, each with its own line id, as the game's poster sends them: a
/// time-ordered id, here followed by the client and its post so the store can be checked against what was acknowledged.
/// </summary>
internal sealed class AnalyticsLines(string run, int clients, int lines) : Workload(run, clients)
{
    public override string Name => "analytics";
    public override int PerRequest => lines;

    public override async Task<bool> Send(HttpClient http, int client, int seq, string url)
    {
        var body = new StringBuilder();
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        for (int i = 0; i < lines; i++)
            body.Append(CultureInfo.InvariantCulture, $$$"""{"line_id":"{{{Guid.CreateVersion7():N}}}:{{{client}}}:{{{seq}}}","type":"event","time":{{{now}}},"session":"{{{Run}}}","id":"升级设备","param":{"设备":"GearSpeed","等级":"{{{i}}}"}}""").Append('\n');
        using var content = new StringContent(body.ToString(), Encoding.UTF8, "application/x-ndjson");
        var answer = await Answer(await http.PostAsync(url + "/analytics/events", content));
        if (answer?["received"] is not JsonValue received || received.GetValue<int>() != lines) return false;
        Acked[client].Add(seq);
        return true;
    }

    public override Ledger Check(ServerDb db) => Compare(Group(db, "SELECT line_id FROM analytics WHERE session = $v", Run), lines);
}

/// <summary>Logins by user name and password, one account per client, made before the clock starts.</summary>
internal sealed class Logins(string run, int clients) : Workload(run, clients)
{
    private const string Password = "benchpw1";

    public override string Name => "logins";

    private string User(int client) => "b" + Run + "_" + client.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The accounts, made over the server's own registration. It allows a few new accounts a day from one address,
    /// so they come from loopback addresses of their own, 127.0.0.2 and on, ten accounts each.
    /// </summary>
    public override async Task Prepare(HttpClient http, string[] urls)
    {
        for (int client = 0; client < Acked.Length; client++)
        {
            using var from = From(IPAddress.Parse("127.0.0." + (2 + client / 10).ToString(CultureInfo.InvariantCulture)));
            var answer = await Answer(await from.PostAsync(urls[client % urls.Length] + "/ucenter/user/register_with_username",
                Form(("username", User(client)), ("pwd", Password), ("appid", "bench"), ("device", Run), ("version", "1"))));
            if ((int?)answer?["code"] != 0) throw new InvalidOperationException("the bench's accounts could not be made: " + answer?.ToJsonString());
        }
    }

    private static HttpClient From(IPAddress local) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (context, cancel) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                socket.Bind(new IPEndPoint(local, 0));
                await socket.ConnectAsync(context.DnsEndPoint, cancel);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    });

    public override async Task<bool> Send(HttpClient http, int client, int seq, string url)
    {
        var answer = await Answer(await http.PostAsync(url + "/ucenter/user/login_with_username",
            Form(("username", User(client)), ("pwd", Password), ("appid", "bench"), ("device", "d"), ("version", "1"))));
        if ((int?)answer?["code"] != 0) return false;
        Acked[client].Add(seq);
        return true;
    }

    /// <summary>Logins store nothing new: the ledger counts the accounts, each of which must exist once.</summary>
    public override Ledger Check(ServerDb db)
    {
        var (rows, names) = db.Read(c =>
        {
            using var command = ServerDb.Command(c, "SELECT COUNT(*), COUNT(DISTINCT username) FROM users WHERE device = $v", ("$v", Run));
            using var reader = command.ExecuteReader();
            reader.Read();
            return (reader.GetInt64(0), reader.GetInt64(1));
        });
        return new Ledger(Acked.Sum(a => (long)a.Count), names, rows - names, Acked.Length - names);
    }
}
