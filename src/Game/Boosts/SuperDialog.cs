/*
 * Shows super mode's remaining time and sells the next level through one button. Each frame the
 * dialog reads SuperModel and refreshes the clock, button text and ad guard, while the needle
 * follows level changes by event. A click either takes the free use at once or hands
 * OpenSuperModel to a rewarded video.
 */
using System.Globalization;
using Crusher.Engine.Core;
using Crusher.Engine.UI;
using Crusher.Framework.Localization;
using Crusher.Game.Screens;
using Crusher.Game.Services;

namespace Crusher.Game.Boosts;

/// <summary>Offers the next super level for a rewarded video (free as the guided first use); stays open after each.</summary>
public sealed class SuperDialog : SceneComponent
{
    public SuperModel superModel = null!;
    public UILabel leftTimeText = null!;
    public UILabel buttonText = null!;
    public Pointer pointer = null!;
    public Button adButton = null!;

    private CheckButtonAd _guard = null!;
    private readonly ClockText _time = new();
    private int _labelLevel;
    private bool _labelFree;

    /// <summary>
    /// adButton and superModel must be set before this runs. The level event reports only changes,
    /// so OnStart sets the needle's first position.
    /// </summary>
    protected override void OnCreate()
    {
        _guard = adButton.Object.GetComponent<CheckButtonAd>()!;
        superModel.Level.OnValueChange += (old, level) =>
        {
            if (old != level) pointer.Level = level;
        };
    }

    protected override void OnStart() => pointer.Level = superModel.Level.Value;

    protected override void OnFrame()
    {
        _time.Show(leftTimeText, superModel.LeftTime.Value);
        bool free = superModel.AllowShowTutorial.Value;
        int level = superModel.Level.Value;
        // The text is rebuilt only when the offer or the level changes, or while it is still
        // empty.
        if (free != _labelFree || level != _labelLevel || buttonText.Text.Length == 0)
        {
            _labelFree = free;
            _labelLevel = level;
            buttonText.Text = free ? LocalizedUtil.ToLocalized(LString.free) : ButtonLabel(level);
        }
        if (free)
        {
            _guard.Enabled = false;
            adButton.Interactable = true;
        }
        else _guard.Enabled = true;
    }

    /// <summary>"+" and the minutes the next video adds.</summary>
    public string ButtonLabel(int level)
    {
        // Level must be 1 to 5, as the map's keys run from 2 to 6. Level 1 reads key 2, 1800 s,
        // and gives 30 minutes.
        float seconds = superModel.LevelTimeMap[level + 1];
        return "+" + LocalizedUtil.ToLocalized(LString.minutes, (seconds / 60f).ToString(CultureInfo.InvariantCulture));
    }

    public void OnClick()
    {
        if (superModel.AllowShowTutorial.Value)
        {
            // Setting finishTutorial makes SuperModel withdraw the free offer, so the next click
            // goes to the video.
            superModel.OpenSuperModel();
            superModel.finishTutorial.Value = true;
            return;
        }
        // Recorded whether or not the video earned its reward.
        RewardedVideo.Show("supermodel", superModel.OpenSuperModel,
            ended: () => StatEvent.使用激励广告.Trigger(new Dictionary<string, object> { ["类型"] = "现金翻倍" }));
    }

    public void OnCloseClick() => Object.SetActive(false);
}
