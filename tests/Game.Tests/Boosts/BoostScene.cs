/*
 * Wraps a ScreensFixture so that boost tests can reach models, buttons and dialogs by short names
 * and drive the scene by taps and frames. The models come from static Ins properties read at every
 * access, so they give whichever instance is current, not one tied to this object. Tests that
 * restart the game dispose one BoostScene before building the next on the same store.
 */
using Crusher.Engine.Core;
using Crusher.Engine.Storage;
using Crusher.Engine.UI;
using Crusher.Game.Boosts;
using Crusher.Game.Simulation;
using Crusher.Game.Tests.Screens;

namespace Crusher.Game.Tests.Boosts;

/// <summary>The real game scene with its boosts, and the ways a player reaches them.</summary>
internal sealed class BoostScene : IDisposable
{
    /// <param name="freeUsesTaken">The free first uses of fire and super mode were taken in an earlier run.</param>
    public BoostScene(IPreferences? store = null, bool finishTutorial = true, bool freeUsesTaken = false)
    {
        // Plays a short earlier run that marks both free uses as taken. It must share its store
        // with the real run, hence the one created when none is given, and it is disposed at the
        // end of this block, before the real scene is built.
        if (freeUsesTaken)
        {
            store ??= new MemoryPreferences();
            using var earlier = new ScreensFixture(finishTutorial, store);
            FireModel.Ins.finishTutorial.Value = true;
            SuperModel.Ins.finishTutorial.Value = true;
        }
        Screens = new ScreensFixture(finishTutorial, store);
    }

    public ScreensFixture Screens { get; }
    public Stage Stage => Screens.Stage;
    public Crusher.Game.Simulation.Data.DataController Data => Screens.Data;
    public Crusher.Game.Screens.Main Main => Screens.Main;
    public GameController Game => GameController.Ins;
    public FireModel Fire => FireModel.Ins;
    public SuperModel Super => SuperModel.Ins;
    public LuckToolFactory Luck => LuckToolFactory.Ins;
    public BuffButton Buff => Main.Object.GetComponentInChildren<BuffButton>()!;
    public FireButton FireButton => Fire.fireButton.GetComponent<FireButton>()!;
    public SuperButton SuperButton => Main.Object.GetComponentInChildren<SuperButton>()!;
    public FireDialog FireDialog => Main.fireDialog;
    public SuperDialog SuperDialog => Main.superDialog;
    public LuckMoneyDialog LuckMoney => Main.luckMoneyDialog;
    public LuckMultipleDialog LuckMultiple => Main.luckMultipleDialog;
    public LuckToolMultiple Badge => Main.Object.GetComponentInChildren<LuckToolMultiple>()!;

    public Button ButtonAt(string path) => Screens.ButtonAt(path);
    public void Tap(SceneObject target) => Screens.Tap(target);
    public void Frame(int count = 1) => Screens.Frame(count);
    public void Seconds(double seconds) => Screens.Seconds(seconds);

    /// <summary>The luck tools in play now.</summary>
    public List<SceneObject> Tools()
    {
        // A new list each time, so it stays as it was when later frames change the tools. Inactive
        // children are skipped.
        var list = new List<SceneObject>();
        var parent = Luck.dropPoint;
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).ActiveSelf) list.Add(parent.GetChild(i));
        return list;
    }

    /// <summary>Keeps the buff up for this many frames by tapping whenever the rate runs low.</summary>
    public void HoldBuff(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // The rate is checked before each frame, so a tap takes effect in the frame that
            // follows. Exactly the given number of frames run, and none for zero.
            if (Buff.Rate < 0.3f) Buff.OnClick();
            Frame();
        }
    }

    public void Dispose() => Screens.Dispose();
}
