/*
 * Takes in batches of analytics events and reads back a summary of them. Post sends a request
 * through ReadBody, which enforces type and size, then Parse, which checks each line, and last
 * Store, which writes the rows. A BadRequest from any step before Store ends the request with
 * status 400 and nothing written. Read works in the other direction, from the table to a Summary.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Crusher.Server;

/// <summary>
/// The analytics collector: a POST of JSON lines (one event object a line, as the game's analytics file holds
/// them). A batch is checked whole before anything is stored, so a refused batch leaves no trace. An event that
/// carries a "line_id" is stored once however often it is posted, so a client may repeat a batch it is unsure of.
/// </summary>
internal sealed class AnalyticsCollector(ServerDb db)
{
    public const string Route = "/analytics/events";
    public const string ContentType = "application/x-ndjson";
    /// <summary>
    /// With lines at their 16 KiB limit a batch is full after about 32 of them; MaxLines takes
    /// effect only when lines average under some 524 bytes.
    /// </summary>
    public const int MaxBatchBytes = 512 * 1024;
    public const int MaxLineBytes = 16 * 1024;
    public const int MaxLines = 1000;

    /// <summary>
    /// Throws on invalid bytes, where the default encoding would silently put replacement
    /// characters into the stored lines.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public async Task<IResult> Post(HttpRequest request)
    {
        try
        {
            var events = Parse(await ReadBody(request));
            int stored = await Store(events);
            // When "stored" is lower than "received", the difference is events skipped as already
            // present.
            return Results.Json(new JsonObject { ["code"] = 0, ["msg"] = "ok", ["received"] = events.Count, ["stored"] = stored });
        }
        catch (BadRequest e)
        {
            ClientFaults.Note(request, e);
            return Results.Json(new JsonObject { ["code"] = 400, ["msg"] = e.Message }, statusCode: 400);
        }
    }

    private static async Task<byte[]> ReadBody(HttpRequest request)
    {
        // Cuts off parameters, so "application/x-ndjson; charset=utf-8" passes. A missing header
        // gives null and is refused.
        if (!string.Equals(request.ContentType?.Split(';')[0].Trim(), ContentType, StringComparison.OrdinalIgnoreCase))
            throw new BadRequest($"the batch must be sent as {ContentType} (one JSON object a line)");
        // An early refusal by the declared length. Without one the comparison with null is false,
        // and the count in the loop below enforces the limit.
        if (request.ContentLength > MaxBatchBytes) throw new BadRequest($"a batch holds at most {MaxBatchBytes} bytes");
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        try
        {
            int read;
            while ((read = await request.Body.ReadAsync(chunk)) > 0)
            {
                // Tested before writing, so the buffer never grows past the limit.
                if (buffer.Length + read > MaxBatchBytes) throw new BadRequest($"a batch holds at most {MaxBatchBytes} bytes");
                buffer.Write(chunk, 0, read);
            }
        }
        catch (Microsoft.AspNetCore.Http.BadHttpRequestException e)
        {
            throw new BadRequest($"unreadable batch: {e.Message}");
        }
        return buffer.ToArray();
    }

    /// <summary>The batch's events, or a refusal naming the first line at fault.</summary>
    internal static List<Event> Parse(byte[] body)
    {
        string text;
        try
        {
            text = StrictUtf8.GetString(body);
        }
        catch (DecoderFallbackException)
        {
            throw new BadRequest("the batch is not UTF-8 text");
        }
        var events = new List<Event>();
        int number = 0;
        foreach (string raw in text.Split('\n'))
        {
            // Blank lines are counted here but add no event, so a refusal names the line as it
            // stands in the batch. The empty piece after a final line break is skipped the same
            // way.
            number++;
            string line = raw.TrimEnd('\r');
            if (line.Trim().Length == 0) continue;
            // Measured in bytes, because a character outside ASCII takes more than one.
            if (Encoding.UTF8.GetByteCount(line) > MaxLineBytes) throw new BadRequest($"line {number}: an event holds at most {MaxLineBytes} bytes");
            // Tested before adding: the 1000th event is accepted and the 1001st refuses the whole
            // batch.
            if (events.Count == MaxLines) throw new BadRequest($"a batch holds at most {MaxLines} events");
            events.Add(Event.Of(line, number));
        }
        if (events.Count == 0) throw new BadRequest("the batch holds no events");
        return events;
    }

    private Task<int> Store(List<Event> events)
    {
        long received = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        // The values must keep the column order of the INSERT below. All events of a batch share
        // one arrival time, in Unix milliseconds.
        var rows = events.ConvertAll(e => new object?[] { e.LineId, e.Type, e.Time, e.Session, e.Line, received });
        return db.WriteAsync(connection => ServerDb.InsertMany(connection,
            "INSERT INTO analytics (line_id, type, time, session, line, received)", rows, "ON CONFLICT DO NOTHING"));
    }

    /// <summary>One checked event line: what the store indexes, and the line as it came.</summary>
    internal sealed record Event(string? LineId, string Type, long Time, string? Session, string Line)
    {
        public static Event Of(string line, int number)
        {
            JsonObject entry;
            try
            {
                entry = Input.ParseJson(line) as JsonObject ?? throw new BadRequest($"line {number}: an event must be a JSON object", malformed: true);
            }
            catch (JsonException e)
            {
                throw new BadRequest($"line {number}: not JSON ({e.Message})", malformed: true);
            }
            // A separate try, so that the line number is added only to field errors; the JSON
            // refusals above already carry it.
            try
            {
                string lineId = Input.Text(entry, "line_id", required: false, max: 64);
                string session = Input.Text(entry, "session", required: false, max: 64);
                // An absent or empty id becomes null, because events stored with "" would count as
                // duplicates of one another.
                return new Event(lineId.Length > 0 ? lineId : null, Input.Text(entry, "type", max: 64),
                    Input.Integer(entry, "time", 0, long.MaxValue), session.Length > 0 ? session : null, line);
            }
            catch (BadRequest e)
            {
                throw new BadRequest($"line {number}: {e.Message}");
            }
        }
    }

    /// <summary>What has arrived: the number of events by type, the sessions, and the latest lines.</summary>
    internal static Summary Read(ServerDb db, int last)
    {
        using var connection = db.Open();
        var byType = new List<(string Type, long Count)>();
        using (var command = ServerDb.Command(connection, "SELECT type, COUNT(*) FROM analytics GROUP BY type ORDER BY type"))
        using (var reader = command.ExecuteReader())
            while (reader.Read()) byType.Add((reader.GetString(0), reader.GetInt64(1)));
        // COUNT(DISTINCT) passes over nulls, so events without a session add nothing here.
        long sessions = (long)ServerDb.Scalar(connection, "SELECT COUNT(DISTINCT session) FROM analytics")!;
        var lines = new List<string>();
        // The inner query picks the newest rows, the outer one restores their order: with ids 1 to
        // 5 and last = 2 it picks 5 and 4 and returns 4, 5.
        using (var command = ServerDb.Command(connection, "SELECT line FROM (SELECT id, line FROM analytics ORDER BY id DESC LIMIT $n) AS latest ORDER BY id", ("$n", last)))
        using (var reader = command.ExecuteReader())
            while (reader.Read()) lines.Add(reader.GetString(0));
        return new Summary(byType, sessions, lines);
    }

    internal sealed record Summary(List<(string Type, long Count)> ByType, long Sessions, List<string> Latest)
    {
        public long Total => ByType.Sum(t => t.Count);
    }
}
