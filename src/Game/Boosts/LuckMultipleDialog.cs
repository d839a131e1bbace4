/*
 * Holds one multiplier offer at a time: SetMode picks its length and factor and writes the texts,
 * and the video's callback hands both numbers to the factory, which starts the multiplier. SetMode
 * must run before the ad button is used, as both numbers start at zero. Closing just hides the
 * dialog.
 */
using System.Globalization;
using Crusher.Engine.Core;
using Crusher.Engine.UI;
using Crusher.Framework.Localization;
using Crusher.Game.Services;

namespace Crusher.Game.Boosts;

/// <summary>A luck tool's multiplier offer, ×8 for 5 minutes or ×4 for 15, granted only for a rewarded video.</summary>
public sealed class LuckMultipleDialog : SceneComponent
{
    public LuckToolFactory factory = null!;
    public UILabel tipText = null!;
    public UILabel adButtonText = null!;
    /// <summary>The big multiplier heading.</summary>
    public UILabel title = null!;
    public int _time;
    public int _mul;

    public int Mode { get; private set; }

    /// <summary>1: ×8 for 300 s; anything else: ×4 for 900 s.</summary>
    public void SetMode(int mode)
    {
        Mode = mode == 1 ? 1 : 2;
        (_time, _mul, string tip) = Mode == 1 ? (300, 8, LString.luck_8) : (900, 4, LString.luck_4);
        tipText.Text = LocalizedUtil.ToLocalized(tip);
        adButtonText.Text = LocalizedUtil.ToLocalized(LString.ad_mul, _mul);
        title.Text = "×" + _mul.ToString(CultureInfo.InvariantCulture);
    }

    public void OnAdClick()
    {
        // Copied before the video, so a SetMode call while it plays cannot change what this
        // callback grants.
        int time = _time, mul = _mul;
        RewardedVideo.Show("fireModel", () =>
        {
            StatEvent.使用激励广告.Trigger(new Dictionary<string, object> { ["类型"] = "幸运翻倍" });
            factory.OpenLuckMultiple(time, mul);
            Object.SetActive(false);
        });
    }

    public void OnCloseClick() => Object.SetActive(false);
}
