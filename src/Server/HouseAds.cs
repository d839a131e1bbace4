/*
 * Answers the game's two ad requests from the ads table and records claims in ad_rewards. Both
 * handlers run inside Answer, which reads the form and turns a BadRequest into a code 0 reply;
 * other exceptions pass on to its caller. GetReward takes a device slot, then an address slot from
 * the shared quota, and only then inserts the claim, whose row count decides whether the reward is
 * new. PickAd looks for that same row, so both must build the day with Today.
 */
using System.Globalization;
using System.Text.Json.Nodes;

namespace Crusher.Server;

/// <summary>
/// The house-ad service: "/api/Adv/get_adv" picks one of the server's own ads, "/api/Adv/get_adv_reward"
/// grants an ad's reward once per player, ad and day. Answers are {"code": 1, "data": …} or {"code": 0, "msg": …}.
/// </summary>
internal sealed class HouseAds(ServerDb db, ServerOptions options)
{
    private readonly DailyQuota _quota = new(options.Clock);

    public async Task<IResult> GetAd(HttpRequest request) => await Answer(request, form => Task.FromResult(PickAd(request, form)));

    private JsonObject PickAd(HttpRequest request, IFormCollection form)
    {
        var (app, udid) = Player(form);
        using var connection = db.Open();
        var ids = new List<(long Id, long Type, string Url, bool Rewarded)>();
        // The reader and command are closed at the end of this block, before the claim query below
        // runs on the same connection.
        using (var command = ServerDb.Command(connection, "SELECT id, type, url, rewarded FROM ads ORDER BY id"))
        using (var reader = command.ExecuteReader())
            while (reader.Read()) ids.Add((reader.GetInt64(0), reader.GetInt64(1), reader.GetString(2), reader.GetInt64(3) != 0));
        if (ids.Count == 0) return Failure("no ad to show");
        var ad = ids[Random.Shared.Next(ids.Count)];
        // "rewarded" tells the game that this player has nothing more to claim from the ad today.
        bool claimed = !ad.Rewarded || ServerDb.Scalar(connection,
            "SELECT 1 FROM ad_rewards WHERE app_id = $app AND udid = $udid AND adv_id = $ad AND day = $day",
            ("$app", app), ("$udid", udid), ("$ad", ad.Id), ("$day", Today())) is not null;
        return Success(new JsonObject
        {
            ["id"] = ad.Id, ["type"] = ad.Type, ["url"] = ad.Url,
            ["img"] = UpdateService.BaseAddress(request) + "/ads/img/" + ad.Id.ToString(CultureInfo.InvariantCulture) + ".png",
            ["rewarded"] = claimed,
        });
    }

    public async Task<IResult> GetReward(HttpRequest request) => await Answer(request, async form =>
    {
        var (app, udid) = Player(form);
        long adId = Input.Integer(form, "adv_id", 1, int.MaxValue);
        object? rewarded = db.Read(connection => ServerDb.Scalar(connection, "SELECT rewarded FROM ads WHERE id = $id", ("$id", adId)));
        if (rewarded is null) return Failure($"no ad {adId}");
        if (Convert.ToInt64(rewarded, CultureInfo.InvariantCulture) == 0) return Failure("this ad has no reward");
        // Taken once and stored with the claim, so a second claim on the same UTC day meets the
        // first one's row.
        string day = Today();
        // Device ids are the client's word, so one address cannot claim for any number of invented devices.
        string byDevice = "device:" + app + "\n" + udid, byAddress = "address:" + (request.HttpContext.Connection.RemoteIpAddress?.ToString() ?? "unknown");
        // Slots are taken before the write, device first, so every later refusal must hand back
        // what was taken so far.
        if (!_quota.TryTake(byDevice, options.Limits.AdRewardsPerDevice)) return Failure("this device has claimed its rewards for today");
        if (!_quota.TryTake(byAddress, options.Limits.AdRewardsPerAddress))
        {
            // A refusal by address must not use up the device's own allowance.
            _quota.Return(byDevice);
            return Failure("too many rewards claimed from this address today");
        }
        int added = await db.WriteAsync(connection => ServerDb.Execute(connection,
            "INSERT INTO ad_rewards (app_id, udid, adv_id, day) VALUES ($app, $udid, $ad, $day) ON CONFLICT DO NOTHING",
            ("$app", app), ("$udid", udid), ("$ad", adId), ("$day", day)));
        // ON CONFLICT DO NOTHING reports 0 rows when the claim already exists, so 1 means this
        // call made the grant, even when two requests race.
        if (added == 1) return Success(new JsonObject { ["adv_id"] = adId, ["reward"] = true, ["rewarded"] = true });
        // Nothing was granted, so a repeated claim costs neither the device nor the address a
        // slot.
        _quota.Return(byDevice);
        _quota.Return(byAddress);
        return Failure("the reward of this ad was granted today");
    });

    /// <summary>
    /// The route lets any integer through; 0 or 4, for example, gets a 404 here before a picture is
    /// asked for.
    /// </summary>
    public static IResult Picture(int id) =>
        id is >= 1 and <= 3 ? Results.File(AdPictures.Png(id), "image/png") : Results.NotFound();

    /// <summary>
    /// The day turns at midnight UTC whatever the server's time zone: 01:30 at UTC+2 still counts
    /// as the day before.
    /// </summary>
    private string Today() => options.Clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    private static (string App, string Udid) Player(IFormCollection form) =>
        (Input.Field(form, "app_id", max: 64), Input.Field(form, "udid", max: 128));

    private static async Task<IResult> Answer(HttpRequest request, Func<IFormCollection, Task<JsonObject>> handle)
    {
        try
        {
            // Awaiting inside the try matters: a BadRequest thrown after the handler's first await
            // would otherwise escape the catch.
            return Results.Json(await handle(await Forms.Read(request)));
        }
        catch (BadRequest e)
        {
            ClientFaults.Note(request, e);
            return Results.Json(Failure(e.Message));
        }
    }

    private static JsonObject Success(JsonObject data) => new() { ["code"] = 1, ["msg"] = "ok", ["data"] = data };
    private static JsonObject Failure(string message) => new() { ["code"] = 0, ["msg"] = message };
}
