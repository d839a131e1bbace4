using System.Net;
using System.Data.Common;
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
    /// <summary>
    /// 1,048,576 bytes; Kestrel refuses to read a longer request body, whichever route it is for.
    /// </summary>
    public const long MaxRequestBytes = 1024 * 1024;

    private readonly WebApplication _app;
    private readonly CancellationTokenSource _stop = new();
    private Task _pruning = Task.CompletedTask;

    private readonly ServerOptions _options;

    private ReferenceServer(WebApplication app, ServerDb db, string payKey, ServerOptions options)
    {
        _app = app;
        Db = db;
        PayKey = payKey;
        _options = options;
    }

    /// <summary>"http://127.0.0.1:port", without a trailing slash.</summary>
    public string BaseUrl { get; private set; } = "";
    public ServerDb Db { get; }
    public string PayKey { get; }

    /// <summary>Starts the server; a state folder or port it cannot use is a <see cref="ServerStartException"/> with a one-line reason.</summary>
    public static async Task<ReferenceServer> StartAsync(ServerOptions options)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(console => console.SingleLine = true);
        if (options.ExtraLog is { } extra) builder.Logging.AddProvider(extra);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        // Kestrel's own notes on a client's broken request carry stack traces; the handlers log those faults in one line.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Server.Kestrel", LogLevel.Error);
        // A failed start is told in one line by the command; the host's own report of it is a stack trace.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.None);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(IPAddress.Loopback, options.Port);
            kestrel.Limits.MaxRequestBodySize = MaxRequestBytes;
        });
        var app = builder.Build();
        ServerDb db;
        string payKey;
        try
        {
            db = new ServerDb(options.DataDirectory, options.Database, options.BusyPatience);
            payKey = options.PayKey ?? PayKeyFile.LoadOrCreate(options.DataDirectory);
        }
        catch (Exception e) when (e is DbException or IOException or UnauthorizedAccessException || e is ArgumentException && options.Database is not null)
        {
            await app.DisposeAsync();
            // The reason names the host or the fault, never the connection string with its password.
            string where = options.Database is null ? $"the state in \"{options.DataDirectory}\"" : "the PostgreSQL database";
            throw new ServerStartException($"{where} cannot be used: {OneLine(e.Message)}", e);
        }
        var server = new ReferenceServer(app, db, payKey, options);
        server.Map(options.PatchDirectory is null ? null : new PatchFolder(options.PatchDirectory));
        try
        {
            await app.StartAsync();
        }
        catch (IOException e)
        {
            await app.DisposeAsync();
            db.Dispose();
            throw new ServerStartException($"cannot listen on 127.0.0.1:{options.Port}: {OneLine(e.Message)}", e);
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

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");

    private void Map(PatchFolder? patches)
    {
        _app.Use(ClientFaults.Guard);
        _app.Use(BusyAnswer);
        var gameCenter = new GameCenterApi(Db);
        var update = new UpdateService(patches);
        var accounts = new AccountService(Db, _options);
        var ads = new HouseAds(Db, _options);
        var analytics = new AnalyticsCollector(Db);
        var cloud = new CloudSaves(Db, _options);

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
        _app.MapPost("/ucenter/save/get", cloud.Get);
        _app.MapPost("/ucenter/save/put", cloud.Put);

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
            ClientFaults.Note(request, e);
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

/// <summary>The server could not start; the message is one line that names the cause.</summary>
public sealed class ServerStartException(string message, Exception inner) : Exception(message, inner);
