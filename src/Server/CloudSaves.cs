using System.Data.Common;
using System.Globalization;
using System.Text.Json.Nodes;
using Crusher.Engine.Storage;
using Crusher.Game.Services;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Data.Sqlite;

namespace Crusher.Server;

/// <summary>
/// One save slot per account. Reading and writing need the account's current login token; a write names the
/// version it was read at and is refused, with the newer version's summary, when another write came first. An
/// upload is checked as an import is before it is stored. Answers are {"code": 0, "data": …} or {"code": n, "msg": …}.
/// </summary>
internal sealed class CloudSaves(ServerDb db, ServerOptions options)
{
    // The shipped tables bound the levels an upload may hold, as they bound an import.
    private readonly CloudSaveRules _rules = new(Crusher.Game.Simulation.Data.Balance.BalanceFile.Read());

    public const int Ok = 0, Refused = 1, Invalid = 3, Stale = 5;

    public const long MaxSaveBytes = PreferencesRecovery.MaxImportBytes;

    public const string WrongToken = "the token does not belong to this account";

    // Base64 of the largest save, and room for the other fields.
    private const int MaxSaveField = (int)(MaxSaveBytes + 2) / 3 * 4;
    private const long MaxUploadBody = MaxSaveField + 64 * 1024;

    /// <summary>The slot's version and summary; with "with_save" = 1 also the save itself (base64).</summary>
    public async Task<IResult> Get(HttpRequest request) => await Answer(request, smallForm: true, form =>
    {
        string openId = Authorised(form);
        bool withSave = Input.Field(form, "with_save", required: false, max: 1) == "1";
        return Task.FromResult(Success(db.Read(connection => Slot(connection, openId, withSave))));
    });

    /// <summary>Stores an upload over the version it was read at ("base", 0 for an empty slot).</summary>
    public async Task<IResult> Put(HttpRequest request) => await Answer(request, smallForm: false, async form =>
    {
        string openId = Authorised(form);
        long baseVersion = Input.Integer(form, "base", 0, long.MaxValue - 1);
        string upload = Input.Field(form, "upload", max: 64);
        byte[] save = Decode(Input.Field(form, "save", max: MaxSaveField));
        if (Check(save, out var entries) is { } problem) return Failure(Invalid, "the save is not usable: " + problem);
        long now = options.Clock.GetUtcNow().ToUnixTimeSeconds();
        string summary = SummaryJson(CloudSaveSummary.FromEntries(entries, now)).ToJsonString();
        string text = Convert.ToBase64String(save);
        // One statement decides: two writers over the same version cannot both win.
        int stored = await db.WriteAsync(connection => baseVersion == 0
            ? ServerDb.Execute(connection,
                "INSERT INTO cloud_saves (open_id, version, upload_id, summary, save, saved) VALUES ($open, 1, $upload, $summary, $save, $now) ON CONFLICT (open_id) DO NOTHING",
                ("$open", openId), ("$upload", upload), ("$summary", summary), ("$save", text), ("$now", now))
            : ServerDb.Execute(connection,
                "UPDATE cloud_saves SET version = version + 1, upload_id = $upload, summary = $summary, save = $save, saved = $now WHERE open_id = $open AND version = $base",
                ("$open", openId), ("$upload", upload), ("$summary", summary), ("$save", text), ("$now", now), ("$base", baseVersion)));
        var slot = db.Read(connection => Slot(connection, openId, withSave: false));
        if (stored == 0)
        {
            var answer = Failure(Stale, string.Create(CultureInfo.InvariantCulture,
                $"the save on the server is version {(long)slot["version"]!}, not {baseVersion}; read it first"));
            answer["data"] = slot;
            return answer;
        }
        return Success(slot);
    });

    /// <summary>Lifts the server's small request limit for an upload before its body is read.</summary>
    public static void AllowLargeBody(HttpRequest request)
    {
        if (request.HttpContext.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size) size.MaxRequestBodySize = MaxUploadBody;
    }

    private static JsonObject Slot(DbConnection connection, string openId, bool withSave)
    {
        using var command = ServerDb.Command(connection,
            "SELECT version, upload_id, summary, " + (withSave ? "save" : "''") + " FROM cloud_saves WHERE open_id = $open", ("$open", openId));
        using var reader = command.ExecuteReader();
        if (!reader.Read()) return new JsonObject { ["version"] = 0 };
        var slot = new JsonObject
        {
            ["version"] = reader.GetInt64(0),
            ["upload"] = reader.GetString(1),
            ["summary"] = JsonNode.Parse(reader.GetString(2)),
        };
        if (withSave) slot["save"] = reader.GetString(3);
        return slot;
    }

    private string Authorised(IFormCollection form)
    {
        string openId = Input.Field(form, "openid", max: 64);
        string token = Input.Field(form, "token", max: 128);
        bool known = db.Read(connection => ServerDb.Scalar(connection, "SELECT 1 FROM users WHERE open_id = $open AND token_hash = $token",
            ("$open", openId), ("$token", Passwords.Digest(token))) is not null);
        return known ? openId : throw new Refusal(WrongToken);
    }

    private static byte[] Decode(string base64)
    {
        byte[] bytes = new byte[base64.Length / 4 * 3];
        if (!Convert.TryFromBase64String(base64, bytes, out int length)) throw new BadRequest("field \"save\" is not base64");
        if (length > MaxSaveBytes) throw new BadRequest($"a save is at most {MaxSaveBytes / (1024 * 1024)} MB");
        return bytes.AsSpan(0, length).ToArray();
    }

    /// <summary>Null when the upload may be stored, as an import may replace a save; otherwise why not.</summary>
    private string? Check(byte[] save, out List<KeyValuePair<string, string>> entries)
    {
        string folder = Path.Combine(options.DataDirectory, "uploads");
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, Guid.NewGuid().ToString("N") + ".db");
        try
        {
            File.WriteAllBytes(file, save);
            return PreferencesRecovery.ReadSaveFile(file, out entries) ?? _rules.Problem(entries);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            foreach (string suffix in new[] { "", "-wal", "-shm", "-journal" })
            {
                try { File.Delete(file + suffix); } catch (IOException) { }
            }
        }
    }

    public static JsonObject SummaryJson(CloudSaveSummary summary) => new()
    {
        ["play_time"] = summary.PlayTime,
        ["money"] = summary.Money,
        ["vehicles"] = summary.Vehicles,
        ["saved"] = summary.SavedAt,
    };

    private sealed class Refusal(string message) : Exception(message);

    private static async Task<IResult> Answer(HttpRequest request, bool smallForm, Func<IFormCollection, Task<JsonObject>> handle)
    {
        try
        {
            IFormCollection form;
            if (smallForm) form = await Forms.Read(request);
            else
            {
                AllowLargeBody(request);
                form = await Forms.Read(request, new FormOptions { ValueLengthLimit = MaxSaveField + 1024, MultipartBodyLengthLimit = MaxUploadBody });
            }
            return Results.Json(await handle(form));
        }
        catch (BadRequest e)
        {
            ClientFaults.Note(request, e);
            return Results.Json(Failure(Invalid, e.Message));
        }
        catch (Refusal e)
        {
            ClientFaults.Note(request, new BadRequest(e.Message));
            return Results.Json(Failure(Refused, e.Message));
        }
    }

    private static JsonObject Success(JsonObject data) => new() { ["code"] = Ok, ["msg"] = "ok", ["data"] = data };
    private static JsonObject Failure(int code, string message) => new() { ["code"] = code, ["msg"] = message };
}
