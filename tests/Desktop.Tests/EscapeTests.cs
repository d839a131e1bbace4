/*
 * Presses Escape through scripted input on the menu scene and checks what closes, what stays open
 * and that the game is not asked to quit. Start builds the stage in a fixed order, preferences and
 * input before the scene, and runs two frames before handing out Main. The tutorial test is one
 * long walk in which each step depends on the state left by the one before. The last two tests lay
 * a host overlay over the game and check that the key stops there.
 */
using Crusher.Desktop.Host;
using Crusher.Engine.Core;
using Crusher.Engine.Hosting;
using Crusher.Engine.Input;
using Crusher.Engine.Storage;
using Crusher.Game;
using Crusher.Framework.Prefs;
using Crusher.Framework.UI;
using Crusher.Game.Screens;
using Crusher.Game.Simulation.Data;

namespace Crusher.Desktop.Tests;

/// <summary>The back key as a player presses it: over each screen, in the tutorial, under the host's video and store.</summary>
public sealed class EscapeTests
{
    private readonly Stage _stage = new() { RethrowCallbackErrors = true };
    private readonly ScriptedInput _input = new(540, 960);
    private HeadlessHost _host = null!;

    private Main Start(params (string Key, bool Value)[] flags)
    {
        // A fresh store for each start keeps tutorial flags from leaking between tests; the flags
        // must be set before the scene loads.
        PrefsAES.Store = new MemoryPreferences();
        foreach (var (key, value) in flags) PrefsAES.SetBool(key, value);
        _stage.GetSystem<InputSystem>().Source = _input;
        _stage.LoadScene(MenuScene.Name, MenuScene.Builder(new StartOptions()));
        // The result is not needed: asking for the system is what brings it onto the stage, and
        // without it the back key would go unheard.
        _stage.GetSystem<BackKeyQuit>();
        _host = new HeadlessHost(_stage);
        _host.RunFrames(2);
        return CurrentMain();
    }

    /// <summary>
    /// Looks Main up anew on each call, so a test does not go on using an instance from before a
    /// screen was opened or closed.
    /// </summary>
    private Main CurrentMain() => _stage.Find(UIRoot.Name)!.GetComponentInChildren<Main>()!;

    private static readonly (string, bool)[] TutorialsDone = [("finish_tutorial", true), ("finish_tutorial2", true)];

    private void Escape()
    {
        _input.Press(Key.Escape);
        // The press is only scripted; frames have to run before the game reads it and acts on it.
        _host.RunFrames(2);
    }

    public static TheoryData<string> Screens =>
    [
        "UI/MainBoard", "UI/LocalizationBoard", "UI/NuvoPass", "UI/QRCodeDialog.UserCenter",
        "UI/Main.Components", "UI/Main.Cars", "UI/Main.Money", "UI/Main.Settings", "UI/Main.Stats", "UI/Main.Shop",
        "UI/Main.Achievements", "UI/Main.Fire", "UI/Main.Super", "UI/Main.LuckMoney", "UI/Main.LuckMultiple", "UI/Main.Upgrade",
    ];

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_screen_the_command_line_opens_closes_on_Escape_and_quits_nothing(string screen)
    {
        Start(TutorialsDone);
        // As the client start-up does, which this stage without a host does not run.
        Crusher.Game.Services.NuvoPassUI.Register();
        Crusher.Game.Services.QRCodeDialog.Register();
        // Goes through the real command-line parser, so a screen name it does not accept fails
        // here and not later.
        Assert.True(ScreenOptions.Apply(_stage, CommandLine.Parse(["--screen", screen], out _)!));
        _host.RunFrames(3);
        var main = CurrentMain();
        // Guards against an empty success: had the screen not opened, the checks after Escape
        // would pass anyway. A screen counts as open if it covers Main or if Main itself has
        // something open.
        Assert.False(MainBackKey.IsOnTop(main) && !MainBackKey.AnythingOpen(main), $"{screen} did not open");

        Escape();

        main = CurrentMain();
        Assert.True(MainBackKey.IsOnTop(main), $"{screen} still lies over the main screen");
        Assert.False(MainBackKey.AnythingOpen(main), $"{screen} left something open");
        Assert.False(_stage.GetSystem<AppLifetime>().QuitRequested);
    }

    [Fact]
    public void In_the_tutorial_Escape_never_takes_away_what_the_finger_points_at()
    {
        var main = Start();
        var tutorial = main.Object.GetComponentInChildren<Tutorial>()!;
        var cars = main.carDropListManager.GetComponent<DropList>()!;
        var data = DataController.Ins;
        // Presses the finger's own button and then runs 40 frames, so that lists and dialogs can
        // settle before the next check.
        void Tap() { tutorial.finger.GetComponent<Crusher.Engine.UI.Button>()!.OnClick.Invoke(); _host.RunFrames(40); }

        Assert.Equal(1, tutorial.Step);
        Tap();
        Assert.Equal(2, tutorial.Step);
        Escape();
        Assert.True(cars.IsPush, "step 2: the list the finger points into was closed");
        Tap();
        // The purchase still goes through after the Escape, so the key did not disturb the step
        // either.
        Assert.Equal(1, data.Car1Level.Value);

        // Steps 3 to 5 follow the car into the hammers and wait for the pool; the pool dialog of step 6 stays too.
        Assert.True(_host.RunUntil(() => tutorial.Step == 4 && tutorial.IsWaiting, 60 * 60));
        Tap();
        Assert.True(_host.RunUntil(() => tutorial.Step == 5 && tutorial.IsWaiting, 60 * 60));
        Tap();
        Assert.Equal(6, tutorial.Step);
        Escape();
        Assert.True(main.moneyDialog.Object.ActiveSelf, "step 6: the pool dialog was closed");
        Tap();
        Assert.True(data.FinishTutorial.Value);

        // The second tutorial: the doubled collection and the list of step 10.
        data.MoneyPool.Value = 300;
        Assert.True(_host.RunUntil(() => tutorial.Step == 7 && tutorial.IsWaiting, 600));
        Tap();
        Escape();
        Assert.True(main.moneyDialog.Object.ActiveSelf, "step 8: the pool dialog was closed");
        Tap();
        // Step 9 may already have passed by now. An unconditional tap could then land on step 10
        // and buy the car before Escape is tried there.
        if (tutorial.Step == 9) Tap();
        Assert.Equal(10, tutorial.Step);
        Escape();
        Assert.True(cars.IsPush, "step 10: the list the finger points into was closed");
        Tap();
        Assert.Equal(1, data.Car2Level.Value);
        Assert.True(data.FinishTutorial2.Value);
        Assert.False(_stage.GetSystem<AppLifetime>().QuitRequested);
    }

    [Fact]
    public void Under_the_video_Escape_closes_the_video_unpaid_and_reaches_nothing_below()
    {
        var main = Start(TutorialsDone);
        // Opens the pool dialog first, so that there is something under the video which a leaking
        // Escape would close.
        main.OnCollectClick();
        _host.RunFrames(2);
        // Null means that no answer came. Assert.False rejects null, so the check below also
        // proves that the callback ran.
        bool? paid = null;
        VideoOverlay.Show(_stage, 5f, interstitial: false, watched => paid = watched);
        _host.RunFrames(1);

        Escape();

        Assert.False(paid);
        Assert.False(HostOverlay.AnyOpen(_stage));
        Assert.True(main.moneyDialog.Object.ActiveSelf, "the dialog under the video was closed");
        Assert.False(main.quitDialog.IsOpen);
    }

    [Fact]
    public void Under_the_store_Escape_cancels_the_payment_and_reaches_nothing_below()
    {
        var main = Start(TutorialsDone);
        var shop = main.shopDropListManager.GetComponent<DropList>()!;
        // The open shop list plays the part of the pool dialog in the video test: it must survive
        // the key.
        shop.IsPush = true;
        _host.RunFrames(2);
        bool? confirmed = null;
        PayDialog.Show(_stage, "Gems", "$0.99", ok => confirmed = ok);
        _host.RunFrames(1);

        Escape();

        Assert.False(confirmed);
        Assert.False(HostOverlay.AnyOpen(_stage));
        Assert.True(shop.IsPush, "the shop under the store was closed");

        // Over the bare main screen the store's Escape asks no quit question either.
        shop.IsPush = false;
        // Gives the list time to close, so that Main is bare and an Escape getting through would
        // bring up the quit question.
        _host.RunFrames(40);
        // The variable is still false from the first payment, so it could prove nothing here; only
        // the quit dialog is checked.
        PayDialog.Show(_stage, "Gems", "$0.99", ok => confirmed = ok);
        _host.RunFrames(1);
        Escape();
        Assert.False(main.quitDialog.IsOpen);
    }
}
