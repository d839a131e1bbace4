using Crusher.Engine.Core;
using Crusher.Engine.Net;
using Crusher.Framework.Core;
using Crusher.Framework.Json;

namespace Crusher.Game.Services;

/// <summary>The account's save slot on the server as one answer gave it: its version, the upload that wrote it, its summary and, when asked for, the save.</summary>
public sealed record CloudSlot(long Version, string Upload, CloudSaveSummary? Summary, byte[]? Save)
{
    public bool IsEmpty => Version == 0;
}

/// <summary>How a call on the save slot ended.</summary>
public enum CloudOutcome
{
    Done,
    /// <summary>Another upload came first; the answer carries the newer slot.</summary>
    Stale,
    /// <summary>The server refused the call (a token it does not know, a save it does not take); trying again will not help.</summary>
    Refused,
    /// <summary>No answer (offline, the server away, a time-out); trying again later may.</summary>
    Unreachable,
}

public readonly record struct CloudAnswer(CloudOutcome Outcome, CloudSlot? Slot, string Message);

/// <summary>The account service's save slot: read it, and write it over the version it was read at. Every call carries the login token.</summary>
public static class CloudSaveApi
{
    public const string GetPath = "/ucenter/save/get", PutPath = "/ucenter/save/put";
    public const int StaleCode = 5;

    /// <summary>A save of 16 MB takes a while on a slow line.</summary>
    public const float UploadTimeOut = 120f;

    /// <summary>Reads the slot (with the save itself when asked); the returned request is under way (null when nothing was sent).</summary>
    public static WebRequest? Get(string openId, string token, bool withSave, Action<CloudAnswer> cb)
    {
        var form = new WebForm().AddField("openid", openId).AddField("token", token).AddField("with_save", withSave ? "1" : "0");
        return Post(GetPath, form, HttpManager.DEFAUT_TIMEOUT, cb);
    }

    /// <summary>Writes the save over <paramref name="baseVersion"/> (0 for an empty slot) under the id of this upload.</summary>
    public static WebRequest? Put(string openId, string token, long baseVersion, string upload, byte[] save, Action<CloudAnswer> cb)
    {
        var form = new WebForm().AddField("openid", openId).AddField("token", token).AddField("base", baseVersion)
            .AddField("upload", upload).AddField("save", Convert.ToBase64String(save));
        return Post(PutPath, form, UploadTimeOut, cb);
    }

    private static WebRequest? Post(string path, WebForm form, float timeOut, Action<CloudAnswer> cb)
    {
        string url = ServiceAddresses.Current.Accounts + path;
        if (!CredentialAddress.Allows(url))
        {
            Log.Error("[CloudSave] " + CredentialAddress.Refusal(url));
            cb(new CloudAnswer(CloudOutcome.Refused, null, CredentialAddress.Refusal(url)));
            return null;
        }
        return HttpManager.Post(url, form, (error, request) => cb(Read(error, request.Text)), null, timeOut);
    }

    /// <summary>The answer of a finished request.</summary>
    public static CloudAnswer Read(WebRequest request) => Read(request.Error.Length == 0 ? null : request.Error, request.Text);

    public static CloudAnswer Read(string? error, string text)
    {
        if (error is not null) return new CloudAnswer(CloudOutcome.Unreachable, null, error);
        if (JToken.OptParse(text, null) is not JObject answer || answer["code"] is not (JInt or JLong))
            return new CloudAnswer(CloudOutcome.Unreachable, null, "the server's answer is not one of the save service's");
        int code = answer["code"].OptInt(-1);
        string message = answer["msg"].OptString(null) ?? "";
        var slot = answer["data"] is JObject data ? Slot(data) : null;
        if (code == 0 && slot is not null) return new CloudAnswer(CloudOutcome.Done, slot, message);
        if (code == StaleCode && slot is not null) return new CloudAnswer(CloudOutcome.Stale, slot, message);
        return new CloudAnswer(CloudOutcome.Refused, null, message.Length > 0 ? message : "refused with code " + code);
    }

    private static CloudSlot? Slot(JObject data)
    {
        long version = data["version"].OptLong(-1);
        if (version < 0) return null;
        CloudSaveSummary? summary = data["summary"] is JObject s
            ? new CloudSaveSummary(s["play_time"].OptDouble(0), s["money"].OptDouble(0), s["vehicles"].OptInt(0), s["saved"].OptLong(0))
            : null;
        byte[]? save = null;
        if (data["save"].OptString(null) is { } base64)
        {
            try
            {
                save = Convert.FromBase64String(base64);
            }
            catch (FormatException)
            {
                return null;
            }
        }
        return new CloudSlot(version, data["upload"].OptString(""), summary, save);
    }
}
