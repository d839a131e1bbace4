namespace Crusher.Server;

/// <summary>
/// One log line per refused request (what the client got wrong, never a stack trace), and a last guard that
/// turns a failure inside the server into a one-line log and a plain 500 answer without internals.
/// </summary>
internal static class ClientFaults
{
    public const string Category = "Crusher.Server";

    public static void Note(HttpRequest request, BadRequest fault) =>
        Logger(request.HttpContext).LogWarning("refused {Method} {Path} from {Address}: {Reason}",
            request.Method, request.Path.Value, request.HttpContext.Connection.RemoteIpAddress, OneLine(fault.Message));

    /// <summary>The outermost middleware: whatever escapes a handler is logged in one line and answered with 500.</summary>
    public static async Task Guard(HttpContext context, RequestDelegate next)
    {
        try
        {
            await next(context);
        }
        catch (Exception e) when (e is not OperationCanceledException || !context.RequestAborted.IsCancellationRequested)
        {
            Logger(context).LogError("failed {Method} {Path}: {Type}: {Reason}", context.Request.Method, context.Request.Path.Value, e.GetType().Name, OneLine(e.Message));
            if (context.Response.HasStarted) return;
            context.Response.Clear();
            context.Response.StatusCode = StatusCodes.Status500InternalServerError;
            await context.Response.WriteAsJsonAsync(new { code = 500, msg = "the server failed; see its log" });
        }
    }

    private static ILogger Logger(HttpContext context) => context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger(Category);

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
