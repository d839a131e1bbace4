/*
 * Answers the account requests and keeps the users table behind them. Visitor, Login and Register
 * run inside Answer, which reads the form and turns a BadRequest into a JSON refusal;
 * ChangePassword does the same for an HTML page. Login and ChangePassword both go through Check,
 * while Visitor and Register create their rows through TryCreate. A user row holds one token
 * digest, so a new login replaces the previous token and a password change clears it. The failure
 * and quota counters are created with the service, so a new instance starts with new ones.
 */
using System.Net;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Crusher.Server;

/// <summary>
/// The account service: visitor login, login and registration by user name and password, a password change
/// page, the licence page and the user centre. Answers are {"code": 0, "data": …} or {"code": n, "msg": …}.
/// </summary>
internal sealed partial class AccountService(ServerDb db, ServerOptions options)
{
    /// <summary>
    /// Sent as "code" in the JSON answers. Change also reads the code back to tell a wait from
    /// wrong credentials.
    /// </summary>
    public const int Ok = 0, Refused = 1, Taken = 2, Invalid = 3, Throttled = 4;

    public const string WrongCredentials = "wrong user name or password";

    /// <summary>
    /// Failures count per name and per address: the first slows guesses at one account from many
    /// addresses, the second slows one address that tries many names.
    /// </summary>
    private readonly FailureThrottle _names = new(options.Clock, options.Limits.NameFailuresFree, options.Limits.FirstDelay, options.Limits.MaxDelay);
    private readonly FailureThrottle _addresses = new(options.Clock, options.Limits.AddressFailuresFree, options.Limits.FirstDelay, options.Limits.MaxDelay);
    /// <summary>
    /// One quota serves several limits; the key prefixes "guest-device:", "guest-address:" and
    /// "register:" keep their counts apart.
    /// </summary>
    private readonly DailyQuota _quota = new(options.Clock);

    // An unknown name is checked against this, so it costs what a wrong password costs and cannot be told apart by time.
    private static readonly (byte[] Salt, byte[] Hash, int Iterations) Decoy = Passwords.Hash(Passwords.RandomText(16, VisitorAlphabet));

    /// <summary>
    /// Visitor names, "v" and nine digits, fit this pattern too, so a registered name can collide
    /// with a generated one; Visitor then draws another.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_]{4,20}$")]
    private static partial Regex UserNamePattern();

    // The client's own rule; "=-_" is the range from '=' to '_'.
    [GeneratedRegex("^[A-Za-z0-9+=-_.,<>?]{6,16}$")]
    private static partial Regex PasswordPattern();

    /// <summary>
    /// Leaves out l, o, I, O, 0 and 1, which are easily misread. Login tokens are drawn from it as
    /// well. Being a constant, it is ready when the static Decoy above is initialised.
    /// </summary>
    private const string VisitorAlphabet = "abcdefghijkmnpqrstuvwxyzABCDEFGHJKLMNPQRSTUVWXYZ23456789";

    public async Task<IResult> Visitor(HttpRequest request) => await Answer(request, async form =>
    {
        var (app, device) = Client(form);
        // The line break keeps app "ab" with device "c" apart from app "a" with device "bc".
        string byDevice = "guest-device:" + app + "\n" + device, byAddress = "guest-address:" + Address(request);
        if (!_quota.TryTake(byDevice, options.Limits.GuestsPerDevice)) return Failure(Throttled, "this device has made its guest accounts for today; log in with one of them");
        if (!_quota.TryTake(byAddress, options.Limits.GuestsPerAddress))
        {
            // The device's share was taken first, so it is given back when the address is refused;
            // otherwise the device would lose a guest account it never got.
            _quota.Return(byDevice);
            return Failure(Throttled, "too many guest accounts from this address today; try again tomorrow");
        }
        // A null from TryCreate means a collision, so new random values are tried. The test after
        // each failure lets attempts 0 to 6 run, seven in all.
        for (int attempt = 0; ; attempt++)
        {
            string username = "v" + Passwords.RandomText(9, "0123456789");
            string password = Passwords.RandomText(12, VisitorAlphabet);
            if (await TryCreate(username, password, app, device, visitor: true) is { } data)
            {
                // The server made this password and stores only its hash, so this answer is the
                // one chance to tell the client.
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
        // Called for its checks alone: a refused client field ends the request before Check can
        // count a failed login.
        Client(form);
        if (Check(request, username, password, out var account) is { } refusal) return refusal;
        // Overwrites the stored digest, so the token of an earlier login stops matching.
        string token = await NewToken(account.Id);
        // The password stays with the client that sent it; an answer never carries it back.
        return Success(new JsonObject { ["username"] = account.Name, ["open_id"] = account.OpenId, ["token"] = token });
    });

    private readonly record struct Account(long Id, string Name, string OpenId);

    /// <summary>
    /// None when the name and password match and neither the name nor the address must wait (the account is
    /// then given); otherwise the refusal to answer. A wrong password and an unknown name cost the same work
    /// and get the same answer.
    /// </summary>
    private JsonObject? Check(HttpRequest request, string username, string password, out Account account)
    {
        account = default;
        // Lower case gives "Bob" and "bob" one failure count.
        string byName = "name:" + username.ToLowerInvariant(), byAddress = "address:" + Address(request);
        // The longer wait decides. It is tested before any password work, and an attempt refused
        // here is not counted as another failure.
        var wait = Max(_names.Wait(byName), _addresses.Wait(byAddress));
        if (wait > TimeSpan.Zero)
        {
            // Rounded up, so 2.3 seconds reads as 3 and a short remaining wait never reads as 0.
            return Failure(Throttled, $"too many failed attempts; try again in {Math.Ceiling(wait.TotalSeconds):0} seconds");
        }
        var row = db.Read(connection =>
        {
            using var command = ServerDb.Command(connection, "SELECT id, username, salt, hash, iterations, open_id FROM users WHERE username = $name", ("$name", username));
            using var reader = command.ExecuteReader();
            // The indices follow the SELECT list, while the tuple puts open_id (5) before salt
            // (2), hash (3) and iterations (4). Change the two together.
            return reader.Read() ? (reader.GetInt64(0), reader.GetString(1), reader.GetString(5), (byte[])reader[2], (byte[])reader[3], reader.GetInt32(4)) : ((long Id, string Name, string OpenId, byte[] Salt, byte[] Hash, int Iterations)?)null;
        });
        var (salt, hash, iterations) = row is { } r ? (r.Salt, r.Hash, r.Iterations) : Decoy;
        // Verify must stand first: with the row test in front, && would skip the hashing for an
        // unknown name and the answer would come sooner. The row test then refuses even a password
        // that matches the decoy.
        bool match = Passwords.Verify(password, salt, hash, iterations) && row is not null;
        if (!match)
        {
            _names.Failed(byName);
            _addresses.Failed(byAddress);
            return Failure(Refused, WrongCredentials);
        }
        // Only the name's count is cleared. The address keeps its failures, so logging in to one
        // account does not reset the count for guesses at others.
        _names.Succeeded(byName);
        account = new Account(row!.Value.Id, row.Value.Name, row.Value.OpenId);
        return null;
    }

    private static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;

    /// <summary>
    /// Makes a JSON message fit to open a sentence on a page. Empty text is returned as it is,
    /// since it has no first letter.
    /// </summary>
    private static string Capital(string text) => text.Length == 0 ? text : char.ToUpperInvariant(text[0]) + text[1..];

    public async Task<IResult> Register(HttpRequest request) => await Answer(request, async form =>
    {
        string username = Input.Field(form, "username", max: 64);
        string password = Input.Field(form, "pwd", max: 64);
        var (app, device) = Client(form);
        // Both patterns are checked before the quota, so a mistyped form uses up none of the day's
        // registrations; a name that turns out to be taken does.
        if (!UserNamePattern().IsMatch(username)) return Failure(Invalid, "a user name has 4 to 20 letters, digits or '_'");
        if (!PasswordPattern().IsMatch(password)) return Failure(Invalid, "a password has 6 to 16 letters, digits or signs");
        // A refusal tells that a name is taken, so one address may only try so many names a day.
        if (!_quota.TryTake("register:" + Address(request), options.Limits.RegistrationsPerAddress))
            return Failure(Throttled, "too many new accounts from this address today; try again tomorrow");
        if (await TryCreate(username, password, app, device, visitor: false) is not { } data)
            return Failure(Taken, "this user name is taken");
        return Success(data);
    });

    /// <summary>
    /// Answers a browser form, so a refusal also becomes a page instead of the JSON that Answer
    /// would send.
    /// </summary>
    public async Task<IResult> ChangePassword(HttpRequest request)
    {
        string message;
        try
        {
            var form = await Forms.Read(request);
            string username = Input.Field(form, "username", max: 64);
            string old = Input.Field(form, "old", max: 64);
            string fresh = Input.Field(form, "new", max: 64);
            message = await Change(request, username, old, fresh);
        }
        catch (BadRequest e)
        {
            ClientFaults.Note(request, e);
            message = e.Message;
        }
        return Page("Password", $"<p>{Html(message)}</p><p><a href=\"reset_password.html\">Back</a></p>");
    }

    private async Task<string> Change(HttpRequest request, string username, string old, string fresh)
    {
        // Checked before the old password, so an unsuitable new one neither costs a hash nor
        // counts as a failed attempt.
        if (!PasswordPattern().IsMatch(fresh)) return "A password has 6 to 16 letters, digits or signs.";
        if (Check(request, username, old, out var account) is { } refusal)
            return (int)refusal["code"]! == Throttled ? Capital((string)refusal["msg"]!) + "." : "Wrong user name or password.";
        var (salt, hash, iterations) = Passwords.Hash(fresh);
        // Clearing token_hash ends the current login: in SQL a comparison with NULL is never true,
        // so UserCentre finds no row for the old token.
        await db.WriteAsync(connection => ServerDb.Execute(connection, "UPDATE users SET salt = $salt, hash = $hash, iterations = $it, token_hash = NULL WHERE id = $id",
            ("$salt", salt), ("$hash", hash), ("$it", iterations), ("$id", account.Id)));
        return "The password has been changed. Log in again in the game.";
    }

    /// <summary>
    /// The input names must match the fields ChangePassword reads, and the length limits repeat the
    /// upper bounds of the name and password patterns.
    /// </summary>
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
            // Null, empty, overlong (4096 characters or more) or broken JSON all leave login null
            // and end at the "log in first" page.
            if (data is { Length: > 0 and < 4096 }) login = Input.ParseJson(data) as JsonObject;
        }
        catch (System.Text.Json.JsonException)
        {
        }
        // TryGetValue turns a number or another non-string into null instead of throwing. The key
        // is "openid" here, though Login's answer calls the value "open_id".
        string? openId = login?["openid"] is JsonValue o && o.TryGetValue(out string? oid) ? oid : null;
        string? token = login?["token"] is JsonValue t && t.TryGetValue(out string? tok) ? tok : null;
        if (openId is null || token is null) return Page("User centre", "<p>Log in in the game first.</p>");
        using var connection = db.Open();
        // The table holds digests only, so the given token is digested before it is compared.
        using var command = ServerDb.Command(connection, "SELECT username, created, visitor FROM users WHERE open_id = $open AND token_hash = $token",
            ("$open", openId), ("$token", Passwords.Digest(token)));
        using var reader = command.ExecuteReader();
        if (!reader.Read()) return Page("User centre", "<p>This login has expired. Log in again in the game.</p>");
        // The creation time is stored in Unix seconds and shown as a UTC date.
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
        // The insert itself decides whether the name is free, so of two simultaneous requests for
        // one name only one adds a row; the other gets a count of 0 and thus null.
        int added = await db.WriteAsync(connection => ServerDb.Execute(connection,
            "INSERT INTO users (username, salt, hash, iterations, open_id, token_hash, app_id, device, visitor, created) VALUES ($name, $salt, $hash, $it, $open, $token, $app, $device, $visitor, $now) ON CONFLICT DO NOTHING",
            ("$name", username), ("$salt", salt), ("$hash", hash), ("$it", iterations), ("$open", openId), ("$token", Passwords.Digest(token)),
            ("$app", app), ("$device", device), ("$visitor", visitor ? 1 : 0), ("$now", now)));
        return added == 1 ? new JsonObject { ["username"] = username, ["open_id"] = openId, ["token"] = token } : null;
    }

    /// <summary>
    /// The plain token exists only in the returned value; the row keeps its digest.
    /// </summary>
    private async Task<string> NewToken(long userId)
    {
        string token = Passwords.RandomText(32, VisitorAlphabet);
        await db.WriteAsync(connection => ServerDb.Execute(connection, "UPDATE users SET token_hash = $token WHERE id = $id", ("$token", Passwords.Digest(token)), ("$id", userId)));
        return token;
    }

    /// <summary>
    /// Requests without a remote address share the key "unknown", and with it one set of limits.
    /// </summary>
    private static string Address(HttpRequest request) => request.HttpContext.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    private static (string App, string Device) Client(IFormCollection form)
    {
        string app = Input.Field(form, "appid", max: 64);
        string device = Input.Field(form, "device", max: 128);
        // The version is read only to enforce its length; it may be absent and is not kept.
        Input.Field(form, "version", required: false, max: 32);
        return (app, device);
    }

    private static async Task<IResult> Answer(HttpRequest request, Func<IFormCollection, Task<JsonObject>> handle)
    {
        try
        {
            // The handler runs inside the try, so a bad field found there is answered like an
            // unreadable form. Refusals keep HTTP status 200 and differ by "code"; other
            // exceptions pass through.
            return Results.Json(await handle(await Forms.Read(request)));
        }
        catch (BadRequest e)
        {
            ClientFaults.Note(request, e);
            return Results.Json(Failure(Invalid, e.Message));
        }
    }

    private static JsonObject Success(JsonObject data) => new() { ["code"] = Ok, ["msg"] = "ok", ["data"] = data };
    private static JsonObject Failure(int code, string message) => new() { ["code"] = code, ["msg"] = message };

    internal static string Html(string text) => WebUtility.HtmlEncode(text);

    /// <summary>
    /// Encodes the title but inserts the body as it is, so callers must pass variable text through
    /// Html first.
    /// </summary>
    internal static IResult Page(string title, string body) => Results.Content(
        $"<!doctype html><html><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width\"><title>{Html(title)}</title>" +
        "<style>body{font-family:sans-serif;max-width:36em;margin:2em auto;padding:0 1em;background:#1f2430;color:#eee}a{color:#ffc94a}</style></head>" +
        $"<body><h1>{Html(title)}</h1>{body}</body></html>", "text/html; charset=utf-8");
}
