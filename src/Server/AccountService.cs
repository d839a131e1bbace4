using System.Net;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Crusher.Server;

/// <summary>
/// The account service: visitor login, login and registration by user name and password, a password change
/// page, the licence page and the user centre. Answers are {"code": 0, "data": …} or {"code": n, "msg": …}.
/// </summary>
internal sealed partial class AccountService(ServerDb db)
{
    public const int Ok = 0, Refused = 1, Taken = 2, Invalid = 3;

    [GeneratedRegex("^[A-Za-z0-9_]{4,20}$")]
    private static partial Regex UserNamePattern();

    // The client's own rule; "=-_" is the range from '=' to '_'.
    [GeneratedRegex("^[A-Za-z0-9+=-_.,<>?]{6,16}$")]
    private static partial Regex PasswordPattern();

    private const string VisitorAlphabet = "abcdefghijkmnpqrstuvwxyzABCDEFGHJKLMNPQRSTUVWXYZ23456789";

    public async Task<IResult> Visitor(HttpRequest request) => await Answer(request, async form =>
    {
        var (app, device) = Client(form);
        for (int attempt = 0; ; attempt++)
        {
            string username = "v" + Passwords.RandomText(9, "0123456789");
            string password = Passwords.RandomText(12, VisitorAlphabet);
            if (await TryCreate(username, password, app, device, visitor: true) is { } data)
            {
                data["password"] = password;
                return Success(data);
            }
            if (attempt > 5) return Failure(Refused, "no visitor account could be made; try again");
        }
    });

    public async Task<IResult> Login(HttpRequest request) => await Answer(request, async form =>
    {
        string username = Input.Field(form, "username", max: 64);
        string password = Input.Field(form, "pwd", max: 64);
        Client(form);
        var user = db.Read(connection =>
        {
            using var command = ServerDb.Command(connection, "SELECT id, username, salt, hash, iterations, open_id FROM users WHERE username = $name", ("$name", username));
            using var reader = command.ExecuteReader();
            return reader.Read() ? new { Id = reader.GetInt64(0), Name = reader.GetString(1), Salt = (byte[])reader[2], Hash = (byte[])reader[3], Iterations = reader.GetInt32(4), OpenId = reader.GetString(5) } : null;
        });
        if (user is null || !Passwords.Verify(password, user.Salt, user.Hash, user.Iterations))
            return Failure(Refused, "wrong user name or password");
        string token = Passwords.RandomText(32, VisitorAlphabet);
        await db.WriteAsync(connection => ServerDb.Execute(connection, "UPDATE users SET token_hash = $token WHERE id = $id", ("$token", Passwords.Digest(token)), ("$id", user.Id)));
        return Success(new JsonObject { ["username"] = user.Name, ["password"] = password, ["open_id"] = user.OpenId, ["token"] = token });
    });

    public async Task<IResult> Register(HttpRequest request) => await Answer(request, async form =>
    {
        string username = Input.Field(form, "username", max: 64);
        string password = Input.Field(form, "pwd", max: 64);
        var (app, device) = Client(form);
        if (!UserNamePattern().IsMatch(username)) return Failure(Invalid, "a user name has 4 to 20 letters, digits or '_'");
        if (!PasswordPattern().IsMatch(password)) return Failure(Invalid, "a password has 6 to 16 letters, digits or signs");
        if (await TryCreate(username, password, app, device, visitor: false) is not { } data)
            return Failure(Taken, "this user name is taken");
        data["password"] = password;
        return Success(data);
    });

    public async Task<IResult> ChangePassword(HttpRequest request)
    {
        string message;
        try
        {
            var form = await Forms.Read(request);
            string username = Input.Field(form, "username", max: 64);
            string old = Input.Field(form, "old", max: 64);
            string fresh = Input.Field(form, "new", max: 64);
            message = await Change(username, old, fresh);
        }
        catch (BadRequest e)
        {
            message = e.Message;
        }
        return Page("Password", $"<p>{Html(message)}</p><p><a href=\"reset_password.html\">Back</a></p>");
    }

    private async Task<string> Change(string username, string old, string fresh)
    {
        if (!PasswordPattern().IsMatch(fresh)) return "A password has 6 to 16 letters, digits or signs.";
        var user = db.Read(connection =>
        {
            using var command = ServerDb.Command(connection, "SELECT id, salt, hash, iterations FROM users WHERE username = $name", ("$name", username));
            using var reader = command.ExecuteReader();
            return reader.Read() ? new { Id = reader.GetInt64(0), Salt = (byte[])reader[1], Hash = (byte[])reader[2], Iterations = reader.GetInt32(3) } : null;
        });
        if (user is null || !Passwords.Verify(old, user.Salt, user.Hash, user.Iterations))
            return "Wrong user name or password.";
        var (salt, hash, iterations) = Passwords.Hash(fresh);
        await db.WriteAsync(connection => ServerDb.Execute(connection, "UPDATE users SET salt = $salt, hash = $hash, iterations = $it, token_hash = NULL WHERE id = $id",
            ("$salt", salt), ("$hash", hash), ("$it", iterations), ("$id", user.Id)));
        return "The password has been changed. Log in again in the game.";
    }

    public static IResult ResetPage() => Page("Change password", """
        <form method="post" action="reset_password">
        <p><label>User name <input name="username" maxlength="20" required></label></p>
        <p><label>Current password <input name="old" type="password" maxlength="16" required></label></p>
        <p><label>New password <input name="new" type="password" maxlength="16" required></label></p>
        <p><button type="submit">Change</button></p>
        </form>
        <p>Visitor accounts show their password in the game's login screen.</p>
        """);

    public static IResult LicencePage() => Page("Licence", """
        <p>Idle Crusher is a game played for fun. Your account holds a user name, a hashed password and the
        device it was made on; nothing else is collected. Accounts unused for a year may be removed.</p>
        """);

    /// <summary>The user centre: data is the JSON the game appends; the token must be the account's current one.</summary>
    public IResult UserCentre(string? data)
    {
        JsonObject? login = null;
        try
        {
            if (data is { Length: > 0 and < 4096 }) login = JsonNode.Parse(data) as JsonObject;
        }
        catch (System.Text.Json.JsonException)
        {
        }
        string? openId = login?["openid"] is JsonValue o && o.TryGetValue(out string? oid) ? oid : null;
        string? token = login?["token"] is JsonValue t && t.TryGetValue(out string? tok) ? tok : null;
        if (openId is null || token is null) return Page("User centre", "<p>Log in in the game first.</p>");
        using var connection = db.Open();
        using var command = ServerDb.Command(connection, "SELECT username, created, visitor FROM users WHERE open_id = $open AND token_hash = $token",
            ("$open", openId), ("$token", Passwords.Digest(token)));
        using var reader = command.ExecuteReader();
        if (!reader.Read()) return Page("User centre", "<p>This login has expired. Log in again in the game.</p>");
        string since = DateTimeOffset.FromUnixTimeSeconds(reader.GetInt64(1)).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        string kind = reader.GetInt64(2) != 0 ? "visitor account" : "account";
        return Page("User centre", $"<p>{Html(reader.GetString(0))} — {kind} since {since}.</p><p><a href=\"/ucenter/user/reset_password.html\">Change password</a></p>");
    }

    /// <summary>A new account, or null when the user name (or, by a rare chance, the open id) is taken.</summary>
    private async Task<JsonObject?> TryCreate(string username, string password, string app, string device, bool visitor)
    {
        var (salt, hash, iterations) = Passwords.Hash(password);
        string openId = Guid.NewGuid().ToString("N");
        string token = Passwords.RandomText(32, VisitorAlphabet);
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        int added = await db.WriteAsync(connection => ServerDb.Execute(connection,
            "INSERT INTO users (username, salt, hash, iterations, open_id, token_hash, app_id, device, visitor, created) VALUES ($name, $salt, $hash, $it, $open, $token, $app, $device, $visitor, $now) ON CONFLICT DO NOTHING",
            ("$name", username), ("$salt", salt), ("$hash", hash), ("$it", iterations), ("$open", openId), ("$token", Passwords.Digest(token)),
            ("$app", app), ("$device", device), ("$visitor", visitor ? 1 : 0), ("$now", now)));
        return added == 1 ? new JsonObject { ["username"] = username, ["open_id"] = openId, ["token"] = token } : null;
    }

    private static (string App, string Device) Client(IFormCollection form)
    {
        string app = Input.Field(form, "appid", max: 64);
        string device = Input.Field(form, "device", max: 128);
        Input.Field(form, "version", required: false, max: 32);
        return (app, device);
    }

    private static async Task<IResult> Answer(HttpRequest request, Func<IFormCollection, Task<JsonObject>> handle)
    {
        try
        {
            return Results.Json(await handle(await Forms.Read(request)));
        }
        catch (BadRequest e)
        {
            return Results.Json(Failure(Invalid, e.Message));
        }
    }

    private static JsonObject Success(JsonObject data) => new() { ["code"] = Ok, ["msg"] = "ok", ["data"] = data };
    private static JsonObject Failure(int code, string message) => new() { ["code"] = code, ["msg"] = message };

    internal static string Html(string text) => WebUtility.HtmlEncode(text);

    internal static IResult Page(string title, string body) => Results.Content(
        $"<!doctype html><html><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width\"><title>{Html(title)}</title>" +
        "<style>body{font-family:sans-serif;max-width:36em;margin:2em auto;padding:0 1em;background:#1f2430;color:#eee}a{color:#ffc94a}</style></head>" +
        $"<body><h1>{Html(title)}</h1>{body}</body></html>", "text/html; charset=utf-8");
}
