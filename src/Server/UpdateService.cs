/*
 * Answers update checks from the patch folder's main and index data, and serves the files that the
 * index lists. Check parses the request and leaves the decision to Verdict, which looks for a
 * newer full package first and for patches only after that. Download looks the requested name and
 * version up in the index again, so a client gets only what is listed at that moment. Without a
 * folder a valid check finds no update and downloads are not found.
 */
using System.Text.Json.Nodes;

namespace Crusher.Server;

/// <summary>
/// The update service: "/api/update/check" tells an install whether it needs a new full package (type 1),
/// patches (type 2) or nothing (type 0, with the current patch list so the install can verify its files);
/// "/PatchDownload/{name}-{version}" serves the patch files.
/// </summary>
internal sealed class UpdateService(PatchFolder? folder)
{
    public const int NoUpdate = 0, MainUpdate = 1, PatchUpdate = 2;

    public async Task<IResult> Check(HttpRequest request)
    {
        try
        {
            var form = await Forms.Read(request);
            var p = Input.JsonField(form, "P");
            long version = Input.Integer(p, "version", int.MinValue, int.MaxValue);
            long patchVersion = Input.Integer(p, "patchVersion", int.MinValue, int.MaxValue, 0);
            return Results.Json(new JsonObject { ["P"] = Verdict(version, patchVersion, BaseAddress(request)) });
        }
        catch (BadRequest e)
        {
            ClientFaults.Note(request, e);
            return Results.Json(new JsonObject { ["E"] = e.Message }, statusCode: e.Status);
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or FormatException)
        {
            // Values of the wrong kind in the folder's JSON end here through GetValue; the request
            // is not at fault, hence 500.
            return Results.Json(new JsonObject { ["E"] = "the update service is misconfigured: " + e.Message }, statusCode: 500);
        }
    }

    private JsonObject Verdict(long version, long patchVersion, string baseAddress)
    {
        // A full package outranks patches: with main at 4, version 3 gets MainUpdate at once,
        // while version 4 goes on to the index. A main without a Version is passed over.
        var main = folder?.ReadMain();
        if (main is not null && main["Version"]?.GetValue<int>() is int mainVersion && version < mainVersion)
        {
            return new JsonObject
            {
                ["Type"] = MainUpdate, ["Version"] = mainVersion,
                ["URL"] = main["URL"]?.GetValue<string>() ?? "", ["Info"] = main["Info"]?.GetValue<string>() ?? "",
            };
        }
        var index = folder?.ReadIndex();
        // The {0} and {1} are sent literally, as places for the patch name and version that
        // Download splits apart again.
        var answer = new JsonObject { ["Version"] = version, ["URL"] = baseAddress + "/PatchDownload/{0}-{1}" };
        // Patches fit one package version only. A missing index, or one with another or no
        // Version, gives patch level 0 and an empty list.
        if (index is null || index["Version"]?.GetValue<int>() != version)
        {
            answer["Type"] = NoUpdate;
            answer["PatchVersion"] = 0;
            answer["Patches"] = new JsonObject();
            return answer;
        }
        int level = index["PatchVersion"]?.GetValue<int>() ?? 0;
        // At level 5 an install with patch 3 gets PatchUpdate and one with patch 5 gets NoUpdate;
        // both receive the list.
        answer["Type"] = level > patchVersion ? PatchUpdate : NoUpdate;
        answer["PatchVersion"] = level;
        answer["Info"] = index["Info"]?.GetValue<string>() ?? "";
        // A JsonNode can have only one parent, so adding the index's own node to the answer would
        // throw.
        answer["Patches"] = index["Patches"]?.DeepClone() ?? new JsonObject();
        return answer;
    }

    public IResult Download(string file)
    {
        // The last dash splits, so a name may contain dashes: "a-b-3" is "a-b" at version 3. No
        // dash, or only a leading one, is not found.
        int dash = file.LastIndexOf('-');
        if (folder is null || dash <= 0) return Results.NotFound();
        string name = file[..dash];
        // The name must pass this check before FilePath turns it into a path.
        if (!PatchFolder.IsPlainName(name) || !int.TryParse(file[(dash + 1)..], out int version)) return Results.NotFound();
        JsonObject? index;
        try
        {
            index = folder.ReadIndex();
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or FormatException)
        {
            return Results.StatusCode(500);
        }
        // The version must match the index exactly; an older one is not found even while a file of
        // that name exists.
        if (index?["Patches"] is not JsonObject patches || patches[name] is not JsonObject patch || patch["Version"]?.GetValue<int>() != version) return Results.NotFound();
        string path = folder.FilePath(name);
        return File.Exists(path) ? Results.File(path, "application/octet-stream") : Results.NotFound();
    }

    /// <summary>
    /// Taken from the request, so the download URL repeats the host the client addressed.
    /// </summary>
    public static string BaseAddress(HttpRequest request) => $"{request.Scheme}://{request.Host}";
}
