using System.Numerics;
using Crusher.Desktop.Autoplay;
using Crusher.Engine.Core;
using Crusher.Engine.Hosting;
using Crusher.Engine.Input;
using Crusher.Engine.Storage;
using Crusher.Engine.UI;
using Crusher.Game;
using Crusher.Framework.Prefs;
using Crusher.Framework.UI;
using Crusher.Game.Simulation.Data;
using Crusher.Framework.UI.Theme;

namespace Crusher.Desktop.Tests;

/// <summary>The bot on the real scene in this process, over an in-memory save (the only tests here that touch the game's globals).</summary>
public sealed class AutoplayBotTests : IDisposable
{
    private readonly Stage _stage;
    private readonly HeadlessHost _host;
    private readonly AutoplayBot _bot;

    public AutoplayBotTests()
    {
        _stage = new Stage { RethrowCallbackErrors = true };
        PrefsAES.Store = new MemoryPreferences();
        // The game's own tutorial stays out of the way of the stand-in below.
        PrefsAES.SetBool("finish_tutorial", true);
        PrefsAES.SetBool("finish_tutorial2", true);
        _stage.LoadScene(MenuScene.Name, MenuScene.Build);
        _bot = _stage.GetSystem<AutoplayBot>();
        _stage.GetSystem<InputSystem>().Source = new BotInput(_bot.Input);
        _host = new HeadlessHost(_stage);
    }

    public void Dispose() => _stage.LoadScene("empty");

    private static DataController Data => DataController.Ins;

    [Fact]
    public void While_a_finger_shows_over_a_catcher_the_bot_taps_only_the_finger_even_with_time_stopped()
    {
        // A stand-in for the tutorial: a veil that swallows every press, and a finger above it that jumps
        // to a new place on each tap and takes the veil away after the third.
        var veil = UIFactory.Stretch(_stage.Find(UIRoot.Name)!, "Veil");
        var canvas = veil.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = UIRoot.BandsOrder + 50;
        veil.AddComponent<InputCatcher>();
        var finger = UIFactory.Button(veil, "Finger", ButtonStyle.Neutral, new Vector2(0.5f), new Vector2(-300f, 400f), new Vector2(150f));
        int taps = 0;
        finger.OnClick.AddListener(() =>
        {
            taps++;
            finger.Object.GetComponent<UIRect>()!.AnchoredPosition = new Vector2(250f * taps - 300f, -300f * taps);
            if (taps == 3) veil.SetActive(false);
        });
        _bot.Finger = () => finger.Object.ActiveInHierarchy ? finger.Object : null;
        _stage.Clock.TimeScale = 0f;

        _host.RunFor(6);
        Assert.Equal(3, taps);
        Assert.Equal(3, _bot.Tally.FingerTaps);
        Assert.Equal(0, Data.Car1Level.Value);
        Assert.Equal(0, _bot.Tally.Purchases + _bot.Tally.Collections + _bot.Tally.VehicleTaps);

        // Veil gone: the bot plays, starting with the first vehicle through the vehicle list.
        _stage.Clock.TimeScale = 1f;
        _host.RunFor(5);
        Assert.Equal(1, Data.Car1Level.Value);
        Assert.Equal(1, _bot.Tally.VehiclePurchases);
        Assert.Equal(3, taps);
    }

    [Fact]
    public void Without_its_input_reaching_the_stage_the_bot_changes_nothing()
    {
        _stage.GetSystem<InputSystem>().Source = null;
        _host.RunFor(20);
        Assert.Equal(0, Data.Car1Level.Value);
        Assert.Equal(200, Data.Money.Value);
        Assert.Equal(0, _bot.Tally.Purchases);
    }

    [Fact]
    public void In_a_window_the_bot_presses_beside_the_mouse_and_the_window_keeps_its_size_and_wheel()
    {
        var window = new ScriptedInput(800, 600).Down(new Vector2(1, 2)).Wheel(2f, new Vector2(5, 6));
        var bot = new ScriptedInput().Down(new Vector2(30, 40), BotHand.PointerId).Wheel(-1f, new Vector2(7, 8));
        var frame = new InputFrame();
        new BotInput(bot, window).Poll(frame);
        Assert.Equal([PointerEvent.Down(0, new Vector2(1, 2)), PointerEvent.Down(BotHand.PointerId, new Vector2(30, 40))], frame.Pointers);
        Assert.Equal((800, 600), (frame.Width, frame.Height));
        Assert.Equal((2f, new Vector2(5, 6)), (frame.Wheel, frame.WheelPosition));
    }
}
