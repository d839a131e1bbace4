using Crusher.Engine.Core;
using Crusher.Framework.Core;
using Crusher.Game.Simulation;
using Crusher.Game.Simulation.Data;

namespace Crusher.Game.Boosts;

/// <summary>
/// Fire mode: while time is left the machine runs at the full boost without tapping. The fire button is
/// offered every 60 s, after ten seconds of unbroken buff and by the free first use, and withdraws 20 s later.
/// </summary>
public sealed class FireModel : Singleton<FireModel>
{
    public const float SecondsPerVideo = 60f;
    public const float OfferEvery = 60f;
    public const float WithdrawAfter = 20f;
    public const float TutorialDelay = 10f;
    public const float Running = 0.01f;

    public ESFloat leftTime = null!;
    public float buttonActiveTimer;
    public SceneObject fireButton = null!;
    public ESBool finishTutorial = null!;
    public readonly EventData<bool> AllowShowTutorial = new();

    private bool _offered;
    private float _tutorialWait;
    private Action _offerTutorial = null!;

    protected override void OnCreate()
    {
        base.OnCreate();
        leftTime = new ESFloat("fire_model_left_time", 0, true);
        // It runs down every frame: written every 3 s with the other such values, and at once when granted.
        DataController.Ins.SaveWithFrequentValues(leftTime);
        finishTutorial = new ESBool("finish_tutorial_fire_model", false, true);
        finishTutorial.OnValueChange += (_, finished) =>
        {
            if (finished) AllowShowTutorial.Value = false;
        };
        _offerTutorial = () =>
        {
            AllowShowTutorial.Value = true;
            OpenFireButton();
        };
    }

    protected override void OnStart()
    {
        if (leftTime.Value > Running) OpenFireButton();
        else fireButton.SetActive(false);
        StartRoutine(PeriodicOffer());
    }

    private IEnumerator<Wait> PeriodicOffer()
    {
        float timer = 0f;
        while (true)
        {
            timer += Clock.Delta;
            if (timer >= OfferEvery)
            {
                OpenFireButton();
                timer = 0f;
            }
            yield return Wait.NextFrame;
        }
    }

    protected override void OnFrame()
    {
        float dt = Clock.Delta;
        var game = GameController.Ins;
        if (leftTime.Value > 0f)
        {
            if (game is not null) game.IsOpenFire = true;
            leftTime.Value = leftTime.Value - dt;
        }
        else
        {
            // Written only when it changes: an idle clock would otherwise hit the store every frame.
            if (leftTime.Value != 0f) leftTime.Value = 0f;
            if (game is not null) game.IsOpenFire = false;
        }
        // The offer's time runs only while the player can see it: not under a list or a dialog.
        bool clear = Screens.ClearScreen.For(Stage);
        if (fireButton.ActiveSelf && clear)
        {
            buttonActiveTimer += dt;
            if (buttonActiveTimer >= WithdrawAfter && leftTime.Value < Running) fireButton.SetActive(false);
        }
        // The free first use comes after ten seconds of a clear screen (vehicle 3 is unlocked inside its list).
        if (OpenTutorialCondition() && !_offered && clear)
        {
            _tutorialWait += dt;
            if (_tutorialWait >= TutorialDelay)
            {
                _offered = true;
                _offerTutorial();
            }
        }
    }

    /// <summary>Adds a minute of fire mode and shows the button.</summary>
    public void OpenFireModel()
    {
        leftTime.Value = leftTime.Value + SecondsPerVideo;
        leftTime.Save();
        OpenFireButton();
    }

    /// <summary>Shows the fire button when it is hidden and allowed (the free use taken, or offered now).</summary>
    public void OpenFireButton()
    {
        if (fireButton.ActiveSelf || !(finishTutorial.Value || AllowShowTutorial.Value)) return;
        fireButton.SetActive(true);
        buttonActiveTimer = 0f;
    }

    /// <summary>The free first use is due: not taken yet and the third vehicle unlocked.</summary>
    public bool OpenTutorialCondition() => !finishTutorial.Value && DataController.Ins.Car3Level.Value > 0;

    public bool IsRunning => leftTime.Value > Running;
}
