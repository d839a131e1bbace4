/*
 * Holds one ad read from JSON, loads its picture and claims its reward from the ad server. Both
 * load methods end in SetPic, which decodes the bytes, sets ADTexture, lets MergeQRCode decide on
 * the QR code and only then saves the download to the cache.
 */
using Crusher.Engine.Core;
using Crusher.Engine.Net;
using Crusher.Engine.Rendering;
using Crusher.Framework.Core;
using Crusher.Framework.Json;
using Crusher.Framework.UI.Layers;

namespace Crusher.Game.Services;

/// <summary>One house ad: what to visit or install, its picture (kept in the web-picture cache) and its one-time reward.</summary>
public sealed class NuvoAdInfo
{
    public NuvoAdInfo(JObject data)
    {
        ID = data["id"].OptInt(0);
        ADType = (NuvoAdType)data["type"].OptInt((int)NuvoAdType.View);
        ADUrl = data["url"].OptString("") ?? "";
        ImageUrl = data["img"].OptString("") ?? "";
        IsRewarded = data["rewarded"].OptBool(false);
        // The end separator is cut first, or GetDirectoryName would return the same folder instead
        // of its parent. With "/data/Download/" and ID 7 the path becomes "/data/ADImages/7".
        string persistent = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(ResManager.Ins.DownloadDir)) ?? "";
        texturePath = string.Format("{0}/ADImages/{1}", persistent, ID);
    }

    public int ID { get; }
    public NuvoAdType ADType { get; }
    public string ADUrl { get; }
    public string ImageUrl { get; }
    public bool IsRewarded { get; private set; }
    public Texture? ADTexture { get; private set; }

    /// <summary>Whether the QR code of <see cref="ADUrl"/> goes with the picture (made once the picture exists).</summary>
    public bool HasQRCode { get; private set; }

    public readonly string texturePath;

    /// <summary>
    /// Writes the same keys the constructor reads, so the two must change together.
    /// </summary>
    public JObject ToJson() => new() { ["id"] = ID, ["type"] = (int)ADType, ["url"] = ADUrl, ["img"] = ImageUrl, ["rewarded"] = IsRewarded };

    /// <summary>
    /// IsRewarded records that the server accepted the claim, while onDone passes on the answer's
    /// "reward" flag. A failed request leaves IsRewarded as it was, so the player can try again.
    /// </summary>
    public void GetReward(Action<bool> onDone)
    {
        var form = new WebForm().AddField("app_id", NuvoAds.AppID).AddField("udid", NuvoAds.Udid).AddField("adv_id", ID);
        NuvoAds.RequestAPI(form, NuvoAds.BASE_URL + "/api/Adv/get_adv_reward", (ok, data, error) =>
        {
            if (ok)
            {
                IsRewarded = true;
                onDone(data is JObject d && d["reward"].OptBool(false));
            }
            else
            {
                CommonTip.Show(error);
                onDone(false);
            }
        });
    }

    /// <summary>
    /// With a picture already loaded or no picture address, onDone runs at once. It also runs after
    /// a failed download, so callers must check ADTexture.
    /// </summary>
    public void LoadADTextureAysnc(Action onDone)
    {
        if (ADTexture is null && ImageUrl.Length > 0)
            UResources.LoadAssetAsync(texturePath, ImageUrl, download =>
            {
                SetPic(download);
                onDone();
            });
        else onDone();
    }

    public void LoadADTexture() => SetPic(UResources.LoadAsset(texturePath, ImageUrl));

    public void SetPic(WebRequest download)
    {
        // A download error, an empty body and bytes that do not decode all give null; ADTexture
        // then keeps its value and nothing is cached.
        var picture = download.Error.Length > 0 || download.Data.Length == 0 ? null : Texture.FromFileBytes(download.Data, ImageUrl);
        if (picture is null)
        {
            Log.Error("Download Texture Fail! Error:" + download.Error);
            return;
        }
        ADTexture = picture;
        MergeQRCode();
        UResources.SaveAsset(texturePath, ImageUrl, download);
    }

    public void MergeQRCode()
    {
        if (ADUrl.Length > 0 && ADTexture is not null) HasQRCode = true;
    }
}
