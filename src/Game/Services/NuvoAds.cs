/*
 * Fetches the current ad from the ad server and decides whether ads may show at a given time.
 * GetAd and NuvoAdInfo.GetReward both post through RequestAPI, which turns transport errors,
 * unreadable answers and refusals into one callback form: success, data, message.
 */
using Crusher.Engine.Core;
using Crusher.Engine.Net;
using Crusher.Framework.Core;
using Crusher.Framework.Json;

namespace Crusher.Game.Services;

/// <summary>
/// The numbers are those of the ad's "type" field in JSON, which NuvoAdInfo casts both ways.
/// </summary>
public enum NuvoAdType { Install = 1, View = 2 }

/// <summary>The publisher's own ads: one held at a time, fetched from its ad server; the last good fetch is kept.</summary>
public sealed class NuvoAds
{
    public static string BASE_URL => ServiceAddresses.Current.HouseAds;

    /// <summary>The last ad fetched successfully.</summary>
    public NuvoAdInfo? AdInfo { get; private set; }

    /// <summary>
    /// The window IsShow used last; it stays null until the configuration yields one.
    /// </summary>
    public AdShowTime? ShowTime { get; private set; }

    internal static string AppID => Client.Ins.Config.NuvoAppID;
    internal static string Udid => Client.Ins.Native?.GetDeviceID() ?? "";

    public void Init() => GetAd(null);

    public bool IsShow(DateTime now)
    {
        var window = AdShowTime.From(Client.Ins.Config.AdHideTime);
        if (window is null) return true;
        ShowTime = window;
        return window.IsShow(now);
    }

    public void GetAd(Action<bool, NuvoAdInfo?, string>? onDone)
    {
        var form = new WebForm().AddField("app_id", AppID).AddField("udid", Udid);
        RequestAPI(form, BASE_URL + "/api/Adv/get_adv", (ok, data, error) =>
        {
            // Only a JSON object replaces AdInfo. Success with other data is reported as a
            // failure, and the earlier ad stays.
            if (ok && data is JObject ad)
            {
                AdInfo = new NuvoAdInfo(ad);
                onDone?.Invoke(true, AdInfo, "");
            }
            else onDone?.Invoke(false, null, ok ? "返回值为空" : error);
        });
    }

    /// <summary>Posts a form and reads the answer envelope: {"code": 1, "data": …} is success, anything else carries "msg".</summary>
    public static void RequestAPI(WebForm form, string url, Action<bool, JToken?, string> onDone) =>
        HttpManager.SimplePost(url, form, (error, request) =>
        {
            if (error is not null)
            {
                Log.Error("[NuvoAds] Request failed: " + error);
                onDone(false, null, error);
                return;
            }
            bool ok;
            JToken? data = null;
            string message;
            try
            {
                if (JObject.OptParse(request.Text, null) is not { } answer)
                {
                    onDone(false, null, "返回值为空");
                    return;
                }
                // The type is tested before the value, so a code sent as the text "1" counts as a
                // failure.
                ok = answer["code"] is JInt or JLong && answer["code"].AsLong() == 1;
                if (ok) data = answer["data"];
                message = ok ? "" : answer["msg"].OptString("") ?? "";
            }
            catch (Exception e)
            {
                Log.Error(e.ToString());
                onDone(false, null, e.Message);
                return;
            }
            // Called outside the try block, so an exception from the callback is not taken for a
            // bad answer and reported through onDone a second time.
            onDone(ok, data, message);
        });
}
