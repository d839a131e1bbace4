/*
 * Opens fire mode by one of two routes, chosen by the model's AllowShowTutorial flag: free at
 * once, or after a rewarded video. The flag is read again on enabling, in each frame and on the
 * press, so the caption, the button's state and the action are decided separately. Both routes
 * call OpenFireModel and then hide the dialog's object.
 */
using Crusher.Engine.Core;
using Crusher.Engine.UI;
using Crusher.Framework.Localization;
using Crusher.Game.Screens;
using Crusher.Game.Services;

namespace Crusher.Game.Boosts;

/// <summary>Offers a minute of fire mode for a rewarded video, or for free as the guided first use.</summary>
public sealed class FireDialog : SceneComponent
{
    public Button adButton = null!;
    public FireModel fireModel = null!;
    public SceneObject icon = null!;
    public UILabel text = null!;

    private CheckVideoReadyAble _guard = null!;

    /// <summary>
    /// Needs adButton assigned, with a CheckVideoReadyAble on its object, before this runs, since
    /// OnFrame uses the guard without a null check.
    /// </summary>
    protected override void OnCreate() => _guard = adButton.Object.GetComponent<CheckVideoReadyAble>()!;

    protected override void OnEnable()
    {
        if (fireModel.AllowShowTutorial.Value)
        {
            icon.SetActive(false);
            text.Text = LocalizedUtil.ToLocalized(LString.free);
        }
        else
        {
            icon.SetActive(true);
            // The 1 is written out, so a change to FireModel.SecondsPerVideo does not reach this
            // text.
            text.Text = LocalizedUtil.ToLocalized(LString.minutes, 1);
        }
    }

    protected override void OnFrame()
    {
        if (fireModel.AllowShowTutorial.Value)
        {
            adButton.Interactable = true;
            // The free use needs no video, so the video guard is switched off while the button is
            // held usable.
            _guard.Enabled = false;
        }
        else
        {
            adButton.Interactable = Client.IsVideoReady();
            _guard.Enabled = true;
        }
    }

    public void OnAdClick()
    {
        if (fireModel.AllowShowTutorial.Value)
        {
            fireModel.finishTutorial.Value = true;
            fireModel.OpenFireModel();
            Close();
            return;
        }
        // Nothing is granted at the press: the mode opens and the dialog closes in the callback,
        // so until it runs the dialog stays as it is.
        RewardedVideo.Show("fireModel", () =>
        {
            StatEvent.使用激励广告.Trigger(new Dictionary<string, object> { ["类型"] = "超级模式" });
            fireModel.OpenFireModel();
            Close();
        });
    }

    public void OnCloseClick() => Close();

    private void Close() => Object.SetActive(false);
}
