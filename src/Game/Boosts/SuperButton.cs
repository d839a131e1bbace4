using Crusher.Engine.Core;
using Crusher.Engine.UI;
using Crusher.Game.Simulation.Data;

namespace Crusher.Game.Boosts;

/// <summary>The main screen's super button: a gauge whose needle shows the level, the time left, and a finger for the free first use.</summary>
public sealed class SuperButton : SceneComponent
{
    public const float FingerSeconds = 20f;

    public UILabel leftTimeText = null!;
    /// <summary>When set, the seconds (":ss") show here and the time label keeps "hh:mm".</summary>
    public UILabel? secondsText;
    public SuperModel superModel = null!;
    public Pointer pointer = null!;
    /// <summary>The needle's sway at level 1.</summary>
    public NeedleIdle idle = null!;
    public SceneObject finger = null!;
    public ESBool CloseFinger = null!;

    private float _fingerShown;
    private Action _closeFinger = null!;
    private readonly ClockText _time = new();

    protected override void OnCreate()
    {
        CloseFinger = new ESBool("super_button_close_finger", false, true);
        _closeFinger = () => CloseFinger.Value = true;
    }

    protected override void OnStart()
    {
        SetPointerState(superModel.Level.Value);
        superModel.Level.OnValueChange += (_, level) => SetPointerState(level);
    }

    public void OnClick() => CloseFinger.Value = true;

    public void SetPointerState(int level)
    {
        if (level == 1)
        {
            idle.Enabled = true;
            pointer.Enabled = false;
        }
        else
        {
            idle.Enabled = false;
            pointer.Enabled = true;
            pointer.Level = level;
        }
    }

    protected override void OnFrame()
    {
        _time.Show(leftTimeText, superModel.LeftTime.Value, secondsText);
        // The finger points only at a clear screen, and its 20 s run only while it shows.
        if (!superModel.AllowShowTutorial.Value || CloseFinger.Value || !Screens.ClearScreen.For(Stage))
        {
            if (finger.ActiveSelf) finger.SetActive(false);
            return;
        }
        if (!finger.ActiveSelf) finger.SetActive(true);
        _fingerShown += Clock.Delta;
        if (_fingerShown >= FingerSeconds) _closeFinger();
    }
}
