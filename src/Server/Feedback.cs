/*
 * Shows a feedback form and stores what it sends back as a row in the feedback table. Page carries
 * the caller's ids through hidden fields, and Post reads them again under the same names, so the
 * two must change together.
 */
namespace Crusher.Server;

/// <summary>The feedback page the game opens, and what players send through it.</summary>
internal static class Feedback
{
    /// <summary>
    /// Used twice: the browser's maxlength is only a hint, so Post applies the same limit again.
    /// </summary>
    public const int MaxText = 2000;

    /// <summary>
    /// The ids land inside quoted HTML attributes, hence the escaping; a null id becomes an empty
    /// value.
    /// </summary>
    public static IResult Page(string? appId, string? udid, string? uid) => AccountService.Page("Feedback", $"""
        <form method="post" action="/feedback">
        <input type="hidden" name="appId" value="{AccountService.Html(appId ?? "")}">
        <input type="hidden" name="udid" value="{AccountService.Html(udid ?? "")}">
        <input type="hidden" name="uid" value="{AccountService.Html(uid ?? "")}">
        <p><textarea name="text" rows="6" cols="40" maxlength="{MaxText}" required></textarea></p>
        <p><button type="submit">Send</button></p>
        </form>
        """);

    public static async Task<IResult> Post(ServerDb db, HttpRequest request)
    {
        try
        {
            var form = await Forms.Read(request);
            // Every field is read before the write, so a refused form stores nothing.
            string app = Input.Field(form, "appId", max: 64), udid = Input.Field(form, "udid", max: 128);
            string uid = Input.Field(form, "uid", required: false, max: 64), text = Input.Field(form, "text", max: MaxText);
            long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
            await db.WriteAsync(connection => ServerDb.Execute(connection, "INSERT INTO feedback (app_id, udid, uid, text, time) VALUES ($app, $udid, $uid, $text, $now)",
                ("$app", app), ("$udid", udid), ("$uid", uid), ("$text", text), ("$now", now)));
            return AccountService.Page("Feedback", "<p>Thank you.</p>");
        }
        catch (BadRequest e)
        {
            ClientFaults.Note(request, e);
            // Escaped because the message becomes part of the page.
            return AccountService.Page("Feedback", $"<p>{AccountService.Html(e.Message)}</p>");
        }
    }
}
