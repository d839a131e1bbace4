using Crusher.Engine.Core;
using Crusher.Engine.Rendering;
using Crusher.Engine.UI;
using Crusher.Game.Simulation.Data;

namespace Crusher.Game.Boosts;

/// <summary>
/// The fire button's look: idle, its ring counts down to the withdrawal and it pulses with a video icon; running,
/// its ring shows the minute left, flames burn and the seconds show. Points a finger at the free first use.
/// </summary>
public sealed class FireButton : SceneComponent
{
    public const float FingerSeconds = 20f;

    public Rgba inactive = Rgba.Hex("#F39C12");
    public Rgba active = Rgba.Hex("#E74C3C");
    public Rgba progressInactive = Rgba.White;
    public Rgba progressActive = Rgba.Hex("#FFE066");
    public UIImage baseImage = null!;
    public UIImage progress = null!;
    public FireModel fireModel = null!;
    public SceneObject timerText = null!;
    public SceneObject adIcon = null!;
    public SceneObject finger = null!;
    /// <summary>Burn while fire mode runs.</summary>
    public SceneObject flames = null!;
    public SuperButton? superButton;
    public ESBool CloseFinger = null!;

    private Pulse? _tweenScale;
    private bool _openTimer;
    private float _fingerShown;
    private Action _closeFinger = null!;

    protected override void OnCreate()
    {
        CloseFinger = new ESBool("close_finger_fire_button", false, true);
        _closeFinger = () => CloseFinger.Value = true;
    }

    public void OnClick() => CloseFinger.Value = true;

    protected override void OnFrame()
    {
        // The finger points only at a clear screen, and its 20 s run only while it shows.
        if (!fireModel.AllowShowTutorial.Value || CloseFinger.Value || !Screens.ClearScreen.For(Stage))
        {
            if (finger.ActiveSelf) finger.SetActive(false);
        }
        else
        {
            if (!finger.ActiveSelf) finger.SetActive(true);
            if (!_openTimer)
            {
                if (superButton is not null) superButton.CloseFinger.Value = true;
                _openTimer = true;
            }
            _fingerShown += Clock.Delta;
            if (_fingerShown >= FingerSeconds) _closeFinger();
        }

        var pulse = _tweenScale ??= Object.GetComponent<Pulse>();
        float left = fireModel.leftTime.Value;
        if (left < FireModel.Running)
        {
            if (baseImage.Color != inactive) baseImage.Color = inactive;
            if (progress.Color != progressInactive) progress.Color = progressInactive;
            progress.FillAmount = Math.Clamp((FireModel.WithdrawAfter - fireModel.buttonActiveTimer) / FireModel.WithdrawAfter, 0f, 1f);
            if (timerText.ActiveSelf) timerText.SetActive(false);
            if (pulse is { Enabled: false }) pulse.Enabled = true;
            if (!adIcon.ActiveSelf) adIcon.SetActive(true);
            if (flames.ActiveSelf) flames.SetActive(false);
        }
        else if (left > FireModel.Running)
        {
            if (baseImage.Color != active) baseImage.Color = active;
            if (progress.Color != progressActive) progress.Color = progressActive;
            progress.FillAmount = Math.Clamp(left / FireModel.SecondsPerVideo, 0f, 1f);
            if (!timerText.ActiveSelf) timerText.SetActive(true);
            if (pulse is { Enabled: true }) pulse.Enabled = false;
            if (adIcon.ActiveSelf) adIcon.SetActive(false);
            if (!flames.ActiveSelf) flames.SetActive(true);
        }
    }
}
