/*
 * Reads a request's form and turns a wrong content type or an unreadable body into BadRequest,
 * which handlers catch and answer.
 */
namespace Crusher.Server;

internal static class Forms
{
    /// <summary>The request's form; anything else is a bad request, not a crash.</summary>
    public static async Task<IFormCollection> Read(HttpRequest request, Microsoft.AspNetCore.Http.Features.FormOptions? limits = null)
    {
        if (!request.HasFormContentType) throw new BadRequest("the request must be a form");
        try
        {
            // Without limits the framework's configured form limits apply; exceeding one raises
            // InvalidDataException, caught below.
            return limits is null ? await request.ReadFormAsync() : await request.ReadFormAsync(limits);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or InvalidOperationException)
        {
            throw new BadRequest($"unreadable form: {e.Message}");
        }
    }
}
