using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Threading;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Crusher.Server;

/// <summary>
/// The reference server for the game's outside services, on 127.0.0.1: the game center's "/api", the update
/// service, the account service, the house ads and the analytics collector.
/// </summary>
public sealed class ReferenceServer : IAsyncDisposable
{
    public const long MaxRequestBytes = 1024 * 1024;

    private readonly WebApplication _app;
    private readonly CancellationTokenSource _stop = new();
    private Task _pruning = Task.CompletedTask;

    private ReferenceServer(WebApplication app, ServerDb db, string payKey)
    {
        _app = app;
        Db = db;
        PayKey = payKey;
    }

    /// <summary>"http://127.0.0.1:port", without a trailing slash.</summary>
    public string BaseUrl { get; private set; } = "";
    public ServerDb Db { get; }
    public string PayKey { get; }

    public static async Task<ReferenceServer> StartAsync(ServerOptions options)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(IPAddress.Loopback, options.Port);
            kestrel.Limits.MaxRequestBodySize = MaxRequestBytes;
        });
        var app = builder.Build();
        var db = new ServerDb(options.DataDirectory, options.Database, options.BusyPatience);
        string payKey = options.PayKey ?? Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        var server = new ReferenceServer(app, db, payKey);
        app.Use(BusyAnswer);
        server.Map(options.PatchDirectory is null ? null : new PatchFolder(options.PatchDirectory));
        try
        {
            await app.StartAsync();
        }
        catch
        {
            db.Dispose();
            throw;
        }
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!;
        server.BaseUrl = addresses.Addresses.First().TrimEnd('/');
        server._pruning = new Retention(db, options.RetentionDays).RunAsync(server._stop.Token);
        return server;
    }

    /// <summary>A database that stays busy is a moment's refusal the client may retry, never a server error.</summary>
    private static async Task BusyAnswer(HttpContext context, RequestDelegate next)
    {
        try
        {
            await next(context);
        }
        catch (Exception e) when (ServerDb.IsBusy(e) && !context.Response.HasStarted)
        {
            context.Response.Clear();
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            context.Response.Headers.RetryAfter = "1";
            await context.Response.WriteAsJsonAsync(new { code = 503, msg = "the server is busy; try again in a moment" });
        }
    }

    private void Map(PatchFolder? patches)
    {
        var gameCenter = new GameCenterApi(Db);
        var update = new UpdateService(patches);
        var accounts = new AccountService(Db);
        var ads = new HouseAds(Db);
        var analytics = new AnalyticsCollector(Db);

        _app.MapPost("/api", gameCenter.Handle);
        _app.MapPost("/api/update/check", update.Check);
        _app.MapGet("/PatchDownload/{file}", update.Download);
        _app.MapPost("/pay/notify", PayNotice);
        _app.MapGet("/feedback", Feedback.Page);
        _app.MapPost("/feedback", (HttpRequest request) => Feedback.Post(Db, request));

        _app.MapPost("/ucenter/user/login_with_visitor", accounts.Visitor);
        _app.MapPost("/ucenter/user/login_with_username", accounts.Login);
        _app.MapPost("/ucenter/user/register_with_username", accounts.Register);
        _app.MapGet("/ucenter/user/reset_password.html", AccountService.ResetPage);
        _app.MapPost("/ucenter/user/reset_password", accounts.ChangePassword);
        _app.MapGet("/ucenter/user/license.html", AccountService.LicencePage);
        _app.MapGet("/user/my.html", (string? data) => accounts.UserCentre(data));

        _app.MapPost("/api/Adv/get_adv", ads.GetAd);
        _app.MapPost("/api/Adv/get_adv_reward", ads.GetReward);
        _app.MapGet("/ads/img/{id:int}.png", (int id) => HouseAds.Picture(id));

        _app.MapPost(AnalyticsCollector.Route, analytics.Post);
    }

    /// <summary>The payment provider's notice that an order is paid; it must carry the server's pay key.</summary>
    private async Task<IResult> PayNotice(HttpRequest request)
    {
        try
        {
            var form = await Forms.Read(request);
            string orderId = Input.Field(form, "orderId", max: 64);
            byte[] key = Encoding.UTF8.GetBytes(Input.Field(form, "key", max: 128));
            if (!CryptographicOperations.FixedTimeEquals(key, Encoding.UTF8.GetBytes(PayKey))) return Results.Json(new { code = 403, msg = "wrong key" }, statusCode: 403);
            return await GameCenterApi.MarkPaid(Db, orderId) ? Results.Json(new { code = 0, msg = "ok" }) : Results.Json(new { code = 404, msg = "no unpaid order " + orderId }, statusCode: 404);
        }
        catch (BadRequest e)
        {
            return Results.Json(new { code = 400, msg = e.Message }, statusCode: 400);
        }
    }

    public Task WaitForShutdownAsync() => _app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        await _pruning;
        await _app.StopAsync();
        await _app.DisposeAsync();
        Db.Dispose();
        _stop.Dispose();
    }
}
