using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Input;
using Crusher.Engine.Rendering;
using Crusher.Engine.Tweening;
using Crusher.Engine.UI;
using Crusher.Framework.Core;
using Crusher.Framework.GameCenter;
using Crusher.Framework.Localization;
using Crusher.Game.Simulation.Data;
using Crusher.Game.Simulation.Blocks;
using Crusher.Game.Simulation.Factories;
using Crusher.Game.Simulation.Touch;

namespace Crusher.Game.Screens;

/// <summary>
/// The two scripted tutorials of a new player. The first (steps 1 to 6) unlocks the first vehicle, follows it
/// into the hammers, breaks it with a tap and collects the pool; the second (steps 7 to 10) starts at a pool of
/// 300, collects it doubled for free and unlocks the second vehicle. Each step veils the screen but a hole over
/// one control, points a finger at it and waits for a tap on the finger; the step then does the control's work.
/// </summary>
public sealed class Tutorial : SceneComponent
{
    public const float HoleSide = 300f;
    public const float SlideSeconds = 0.5f;
    public const float StepPause = 0.5f;
    public const float CameraToCarSeconds = 0.5f;
    public const float CameraToGearSeconds = 3f;
    public const double SecondTutorialPool = 300;
    public const double FirstPool = 0.1;
    public const float TodayValidDelay = 60f;

    public UIRect finger = null!;
    public DropList darDropList = null!;
    public SceneObject pushButton = null!;
    public Button upgradeButton = null!;
    public Factory? factory;
    public Block? car;
    public SceneObject? gearPos;
    public Button poolButton = null!;
    public Button collectButton = null!;
    public Button collectAdButton = null!;
    public MoneyDialog moneyDialog = null!;
    public UIRect carDropListContent = null!;
    public Button car2UpgradeButton = null!;
    public Main mainUI = null!;

    /// <summary>Swallows every tap below the finger while a step runs.</summary>
    public InputCatcher inputCatcher = null!;

    /// <summary>The one-line hint beside the hole, and the pill behind it.</summary>
    public UILabel hint = null!;
    public UIRect hintPanel = null!;

    /// <summary>The shared veil (its static instance exists only once it was first shown).</summary>
    public DarkHole darkHole = null!;

    /// <summary>The main camera; its heights are kept inside the touch controller's limits.</summary>
    public SceneObject? mainCamera;

    private static readonly Vector2 Hole = new(HoleSide, HoleSide);

    private DataController _data = null!;
    private Button _fingerButton = null!;
    private Routine? _main;
    private bool _waiting;
    private SceneObject? _aim;
    private bool _aimInWorld;
    private bool _aimInList;
    private Tween? _slide;
    private TouchController? _touch;

    /// <summary>The step running now (1 to 10), 0 between and after the tutorials.</summary>
    public int Step { get; private set; }

    /// <summary>True while a step guides the player (its catcher takes every tap but the finger's).</summary>
    public bool IsGuiding => inputCatcher.Enabled;

    /// <summary>True while a step waits for the finger to be tapped.</summary>
    public bool IsWaiting => _waiting;

    protected override void OnCreate()
    {
        _data = DataController.Ins;
        _fingerButton = finger.GetComponent<Button>()!;
        // Its limits follow the window's shape, so they are read when used.
        _touch = mainCamera?.Parent?.GetComponentInChildren<TouchController>();
    }

    protected override void OnStart() => _main = StartRoutine(MainRoutine());

    protected override void OnDisable()
    {
        // A tutorial left halfway must not leave the world frozen or deaf.
        if (Step == 0) return;
        if (Step == 4) Stage.Clock.TimeScale = 1f;
        Stage.GetSystem<GestureSystem>().Enabled = true;
    }

    // The hole and the finger follow their control, so a resized window or a moving car keeps them on it.
    protected override void OnLate()
    {
        if (_aim is null) return;
        var point = CanvasPoint(_aim, _aimInWorld);
        if (darkHole.Object.ActiveSelf) darkHole.SetByCanvas(point, Hole);
        if (_slide is not { IsRunning: true }) finger.Object.Position = point;
        PlaceHint(point);
    }

    private IEnumerator<Wait> MainRoutine()
    {
        ShowOverlay(false);
        ShowFinger(false);
        inputCatcher.Enabled = false;
        if (!_data.FinishTutorial.Value)
        {
            yield return Wait.For(StartRoutine(Step1()));
            yield return Wait.For(StartRoutine(Step2()));
            yield return Wait.For(StartRoutine(Step3()));
            yield return Wait.For(StartRoutine(Step4()));
            yield return Wait.For(StartRoutine(Step5()));
            yield return Wait.For(StartRoutine(Step6()));
        }
        Step = 0;
        if (!_data.FinishTutorial2.Value)
        {
            while (_data.MoneyPool.Value < SecondTutorialPool) yield return Wait.NextFrame;
            if (_data.Car2Level.Value <= 0)
            {
                mainUI.CloseAllDialog();
                yield return Wait.For(StartRoutine(Step7()));
                yield return Wait.For(StartRoutine(Step8()));
                if (!darDropList.IsPush) yield return Wait.For(StartRoutine(Step9()));
                yield return Wait.For(StartRoutine(Step10()));
            }
            else
            {
                _data.FinishTutorial2.Value = true;
            }
        }
        Step = 0;
        Timer.Ins.AddTask(ZelkGameCenter.SetTodayValid, TodayValidDelay);
    }

    private IEnumerator<Wait> Step1()
    {
        Begin(1);
        Stage.GetSystem<GestureSystem>().Enabled = false;
        ShowOverlay(true);
        ShowFinger(true);
        inputCatcher.Enabled = true;
        Aim(pushButton, LString.tutorial_1);
        yield return WaitTap(() => darDropList.IsPush = true);
        yield return Wait.Seconds(StepPause);
    }

    private IEnumerator<Wait> Step2()
    {
        Begin(2);
        SlideTo(upgradeButton.Object, LString.tutorial_2);
        yield return WaitTap(() =>
        {
            upgradeButton.OnClick.Invoke();
            darDropList.pullButton.OnClick.Invoke();
        });
    }

    private IEnumerator<Wait> Step3()
    {
        Begin(3);
        ShowFinger(false);
        ShowOverlay(false);
        _aim = null;
        while (true)
        {
            car = null;
            while (car is null)
            {
                car = factory?.Object.GetComponentInChildren<Block>();
                if (car is null) yield return Wait.NextFrame;
            }
            if (mainCamera is not null)
            {
                var move = mainCamera.MoveYTo(CameraHeight(car.Object.Position.Y), CameraToCarSeconds);
                while (move.IsRunning) yield return Wait.NextFrame;
            }
            // A vehicle broken or taken back before it reaches the hammers: follow the next one.
            while (IsInPlay(car) && car.touchHammerBreakAreaCount <= 0)
            {
                FollowCar();
                yield return Wait.NextFrame;
            }
            if (IsInPlay(car)) yield break;
        }
    }

    private IEnumerator<Wait> Step4()
    {
        Begin(4);
        var target = car!;
        Stage.Clock.TimeScale = 0f;
        ShowOverlay(true);
        ShowFinger(true);
        Aim(target.Object, LString.tutorial_4, world: true);
        yield return WaitTap(() =>
        {
            if (IsInPlay(target)) target.Break();
            ShowOverlay(false);
            ShowFinger(false);
            _aim = null;
            Stage.Clock.TimeScale = 1f;
        });
    }

    private IEnumerator<Wait> Step5()
    {
        Begin(5);
        if (mainCamera is not null && gearPos is not null) mainCamera.MoveYTo(CameraHeight(gearPos.Position.Y), CameraToGearSeconds);
        while (_data.MoneyPool.Value < FirstPool) yield return Wait.NextFrame;
        ShowOverlay(true);
        ShowFinger(true);
        Aim(poolButton.Object, LString.tutorial_5);
        yield return WaitTap(poolButton.OnClick.Invoke);
    }

    private IEnumerator<Wait> Step6()
    {
        Begin(6);
        SlideTo(collectButton.Object, LString.tutorial_6);
        yield return WaitTap(() =>
        {
            collectButton.OnClick.Invoke();
            _data.FinishTutorial.Value = true;
            ShowOverlay(false);
            ShowFinger(false);
            _aim = null;
            Stage.GetSystem<GestureSystem>().Enabled = true;
            inputCatcher.Enabled = false;
        });
    }

    private IEnumerator<Wait> Step7()
    {
        Begin(7);
        ShowOverlay(true);
        ShowFinger(true);
        Stage.GetSystem<GestureSystem>().Enabled = false;
        inputCatcher.Enabled = true;
        Aim(poolButton.Object, LString.tutorial_7);
        yield return WaitTap(poolButton.OnClick.Invoke);
    }

    private IEnumerator<Wait> Step8()
    {
        Begin(8);
        SlideTo(collectAdButton.Object, LString.tutorial_8);
        var guard = collectAdButton.Object.GetComponent<CheckButtonAd>();
        var label = collectAdButton.Object.Find("Text")?.GetComponent<UILabel>();
        if (guard is not null) guard.Enabled = false;
        string text = label?.Text ?? "";
        collectAdButton.Interactable = true;
        if (label is not null) label.Text = LocalizedUtil.ToLocalized(LString.free);
        yield return WaitTap(() =>
        {
            if (guard is not null) guard.Enabled = true;
            if (label is not null) label.Text = text;
            moneyDialog.TutorialClick();
            ShowFinger(false);
            ShowOverlay(false);
            _aim = null;
        });
        yield return Wait.Seconds(StepPause);
    }

    private IEnumerator<Wait> Step9()
    {
        Begin(9);
        ShowFinger(true);
        ShowOverlay(true);
        Aim(pushButton, LString.tutorial_9);
        yield return WaitTap(() =>
        {
            darDropList.IsPush = true;
            ShowOverlay(false);
            ShowFinger(false);
            _aim = null;
        });
        yield return Wait.Seconds(StepPause);
    }

    private IEnumerator<Wait> Step10()
    {
        Begin(10);
        ShowFinger(true);
        ShowOverlay(true);
        carDropListContent.AnchoredPosition = new Vector2(0f, carDropListContent.AnchoredPosition.Y);
        Aim(car2UpgradeButton.Object, LString.tutorial_10);
        yield return WaitTap(() =>
        {
            car2UpgradeButton.OnClick.Invoke();
            darDropList.IsPush = false;
            ShowFinger(false);
            ShowOverlay(false);
            _aim = null;
            Stage.GetSystem<GestureSystem>().Enabled = true;
            inputCatcher.Enabled = false;
            _data.FinishTutorial2.Value = true;
        });
    }

    private void Begin(int step)
    {
        Step = step;
        Log.Info($"tutorial: step {step} (frame {Stage.Clock.FrameCount})");
    }

    /// <summary>Marks the step waiting, makes the finger's one listener do the step's work, and waits for the tap.</summary>
    private Wait WaitTap(Action action)
    {
        _waiting = true;
        var click = _fingerButton.OnClick;
        click.RemoveAllListeners();
        click.AddListener(() =>
        {
            action();
            click.RemoveAllListeners();
            _waiting = false;
        });
        return Wait.Until(() => !_waiting);
    }

    private void Aim(SceneObject target, string hintKey, bool world = false)
    {
        _slide?.Stop();
        _aim = target;
        _aimInList = !world && Inside(target, darDropList.Object);
        _aimInWorld = world;
        SetHint(hintKey);
        OnLate();
    }

    private void SlideTo(SceneObject target, string hintKey)
    {
        _aim = target;
        _aimInList = Inside(target, darDropList.Object);
        _aimInWorld = false;
        SetHint(hintKey);
        _slide?.Stop();
        _slide = finger.Object.MoveTo(CanvasPoint(target, false), SlideSeconds).WithEase(Ease.OutQuad).InRealTime();
        OnLate();
    }

    private void SetHint(string key) => hint.Text = LocalizedUtil.ToLocalized(key);

    // The hint sits across the hole from the hand, or beyond the hand where the screen edge leaves no room.
    private void PlaceHint(Vector2 point)
    {
        var rect = Object.GetComponent<UIRect>()!;
        var min = Object.Position - rect.Size * 0.5f;
        var max = Object.Position + rect.Size * 0.5f;
        float height = hintPanel.Size.Y;
        float width = Math.Min(Math.Max(hint.PreferredWidth + 80f, 360f), rect.Size.X - 40f);
        if (Math.Abs(hintPanel.Size.X - width) > 1f) hintPanel.SetSize(new Vector2(width, height));

        bool handBelow = TutorialFinger.HandBelow(point.Y, min.Y, max.Y);
        float near = HoleSide * 0.5f + 24f + height * 0.5f;
        float far = near + TutorialFinger.HandLength;
        float y = handBelow ? point.Y + near : point.Y - near;
        // In the vehicle list the rows above the one pointed at show what the player owns and its prices: the hint
        // goes below the hand, over rows not yet bought.
        if (handBelow && _aimInList) y = point.Y - far;
        if (handBelow && y + height * 0.5f > max.Y) y = point.Y - far;
        if (!handBelow && y - height * 0.5f < min.Y) y = point.Y + far;
        float x = Math.Clamp(point.X, min.X + width * 0.5f + 20f, Math.Max(min.X + width * 0.5f + 20f, max.X - width * 0.5f - 20f));
        hintPanel.Object.Position = new Vector2(x, y);
    }

    private void ShowOverlay(bool show)
    {
        darkHole.Object.SetActive(show);
        hintPanel.Object.SetActive(show);
    }

    private void ShowFinger(bool show)
    {
        if (!show) _slide?.Stop();
        finger.Object.SetActive(show);
    }

    private Vector2 CanvasPoint(SceneObject target, bool world)
    {
        if (!world) return target.Position;
        var camera = mainCamera?.GetComponent<OrthoCamera>();
        if (camera is null) return target.Position;
        return darkHole.ScreenToCanvas(camera.WorldToScreen(target.Position));
    }

    private void FollowCar()
    {
        if (mainCamera is null || car is null) return;
        var p = mainCamera.Position;
        mainCamera.Position = new Vector2(p.X, CameraHeight(car.Object.Position.Y));
    }

    // Inside the limits a drag keeps: the view never leaves the machine.
    private float CameraHeight(float y) => _touch is { } touch ? Math.Clamp(y, touch.cameraArea.Y, touch.cameraArea.X) : y;

    private static bool Inside(SceneObject target, SceneObject ancestor)
    {
        for (var o = target.Parent; o is not null; o = o.Parent)
            if (o == ancestor) return true;
        return false;
    }

    private static bool IsInPlay(Block block) => block.Object.ActiveInHierarchy && block.type == BlockType.Car;
}
