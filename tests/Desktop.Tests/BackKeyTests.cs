/*
 * Plays one continuous story on the real menu scene, run headless over an in-memory save: scripted
 * key presses go in, frames are advanced, and the dialogs' open flags show which layer each press
 * closed. Every step starts from the screen the step before it left, so a step moved or removed
 * changes what the later presses meet.
 */
using Crusher.Engine.Core;
using Crusher.Engine.Hosting;
using Crusher.Engine.Input;
using Crusher.Engine.Storage;
using Crusher.Game;
using Crusher.Framework.Prefs;
using Crusher.Framework.UI;
using Crusher.Game.Screens;

namespace Crusher.Desktop.Tests;

public class BackKeyTests
{
    [Fact]
    public void Escape_closes_the_top_dialog_then_the_list_then_asks_and_only_a_yes_quits()
    {
        var stage = new Stage { RethrowCallbackErrors = true };
        // The store is static, so it is swapped before the flags are written; otherwise they would
        // land in the previous store.
        PrefsAES.Store = new MemoryPreferences();
        PrefsAES.SetBool("finish_tutorial", true);
        PrefsAES.SetBool("finish_tutorial2", true);
        var input = new ScriptedInput(540, 960);
        stage.GetSystem<InputSystem>().Source = input;
        stage.LoadScene(MenuScene.Name, MenuScene.Builder(new StartOptions()));
        stage.GetSystem<BackKeyQuit>();
        var host = new HeadlessHost(stage);
        host.RunFrames(2);
        var main = stage.Find(UIRoot.Name)!.GetComponentInChildren<Main>()!;
        var cars = main.carDropListManager.GetComponent<DropList>()!;
        var lifetime = stage.GetSystem<AppLifetime>();
        // One press and one frame, so the press has been handled when the next assertion reads the
        // screen.
        void Escape() { input.Press(Key.Escape); host.RunFrames(1); }

        // A boost dialog, the statistics and the settings each close on their own press.
        main.fireDialog.Object.SetActive(true);
        Escape();
        Assert.False(main.fireDialog.Object.ActiveSelf);
        main.statsDialog.Open();
        main.settingsDialog.Open();
        // Statistics was opened before settings and still closes first, so the order of closing is
        // not simply the last opened.
        Escape();
        Assert.False(main.statsDialog.IsOpen);
        Assert.True(main.settingsDialog.IsOpen);
        Escape();
        Assert.False(main.settingsDialog.IsOpen);
        Assert.False(main.quitDialog.IsOpen);

        cars.IsPush = true;
        main.OnCollectClick();
        host.RunFrames(2);
        // With the list out as well, this press may take only the money dialog; the list needs a
        // second one.
        Escape();
        Assert.False(main.moneyDialog.Object.ActiveSelf);
        Assert.True(cars.IsPush);
        Escape();
        Assert.False(cars.IsPush);
        Assert.False(main.quitDialog.IsOpen);

        // The bare main screen asks; Escape again is "no", and so is the keep button.
        Escape();
        Assert.True(main.quitDialog.IsOpen);
        Escape();
        Assert.False(main.quitDialog.IsOpen);
        // The press before closed the question, so it is asked again to give the keep button
        // something to answer.
        Escape();
        main.quitDialog.Object.Find("Panel/Keep")!.GetComponent<Crusher.Engine.UI.Button>()!.Click();
        host.RunFrames(1);
        Assert.False(main.quitDialog.IsOpen);
        Assert.False(lifetime.QuitRequested);

        // Over a video of the host, Escape asks nothing: the video has its own close button.
        var video = Crusher.Desktop.Host.VideoOverlay.Show(stage, 5f, interstitial: false, _ => { });
        host.RunFrames(1);
        Escape();
        Assert.False(main.quitDialog.IsOpen);
        video.Object.Destroy();
        host.RunFrames(1);

        // Enter (or the quit button) says yes.
        Escape();
        input.Press(Key.Enter);
        host.RunFrames(1);
        // Enter gave the yes, but the recorded reason is the key that raised the question.
        Assert.Equal("Escape", lifetime.QuitReason);
        stage.LoadScene("empty");
        stage.Frame(1f / 60f);
    }
}
