using Crusher.Engine.Core;
using Crusher.Engine.Storage;
using Crusher.Engine.UI;
using Crusher.Framework.UI;
using Crusher.Game.Screens;
using Crusher.Game.Simulation.Data;
using Crusher.Game.Tests.CrusherScene;
using Crusher.Framework.UI.Layers;

namespace Crusher.Game.Tests.Screens;

/// <summary>The real game scene with its main screen, over an in-memory save.</summary>
internal sealed class ScreensFixture : IDisposable
{
    private readonly CrusherFixture _scene;

    public ScreensFixture(bool finishTutorial = true, IPreferences? store = null, StartOptions? options = null)
    {
        _scene = new CrusherFixture(finishTutorial, store, options);
        Main = Stage.Find(UIRoot.Name)!.GetComponentInChildren<Main>()!;
        Frame();
    }

    public Stage Stage => _scene.Stage;
    public DataController Data => _scene.Data;
    public ConfigController Config => ConfigController.Ins;
    public Main Main { get; }
    public MoneyDialog MoneyDialog => Main.moneyDialog;
    public UpgradeDialog UpgradeDialog => Main.upgradeDialog;
    public Item ComponentRow(ComponentType type) => Main.componentDropListManager.items[Array.IndexOf(ComponentDropListManager.RowTypes, type)];
    public Item CarRow(int index) => Main.carDropListManager.items[index - 1];
    public DropList ComponentList => Main.componentDropListManager.GetComponent<DropList>()!;
    public DropList CarList => Main.carDropListManager.GetComponent<DropList>()!;
    public Tutorial Tutorial => Main.Object.GetComponentInChildren<Tutorial>()!;
    public FreeMoney FreeMoney => Main.Object.GetComponentInChildren<FreeMoney>()!;

    public Button ButtonAt(string path) => Main.Object.Find(path)!.GetComponent<Button>()!;

    /// <summary>The text of the tip showing now, or null.</summary>
    public string? Tip => CommonTip.InsOrNull is { } tip && tip.Object.ActiveSelf ? tip.Content.Text : null;

    /// <summary>Taps the centre of a screen object with the scripted pointer.</summary>
    public void Tap(SceneObject target)
    {
        Stage.GetSystem<UISystem>().Collect();
        var at = target.Position * target.GetComponentInParent<Canvas>()!.ScaleFactor;
        _scene.Input.Down(at);
        Frame();
        _scene.Input.Up(at);
        Frame();
    }

    /// <summary>Puts the scripted pointer down on the centre of a screen object and keeps it there.</summary>
    public void Press(SceneObject target)
    {
        Stage.GetSystem<UISystem>().Collect();
        _scene.Input.Down(target.Position * target.GetComponentInParent<Canvas>()!.ScaleFactor);
        Frame();
    }

    /// <summary>Lifts the scripted pointer over the centre of a screen object.</summary>
    public void Release(SceneObject target)
    {
        _scene.Input.Up(target.Position * target.GetComponentInParent<Canvas>()!.ScaleFactor);
        Frame();
    }

    /// <summary>Gives the window a new size in pixels from the next frame on.</summary>
    public void Resize(int width, int height)
    {
        _scene.Input.Width = width;
        _scene.Input.Height = height;
    }

    public void Frame(int count = 1) => _scene.Host.RunFrames(count);

    /// <summary>A tap at a world point through the gesture input.</summary>
    public void TapWorld(System.Numerics.Vector2 world) => _scene.Tap(world);

    public Crusher.Engine.Input.ScriptedInput Input => _scene.Input;

    public Crusher.Engine.Audio.NullAudioBackend Audio => _scene.Audio;

    public void Seconds(double seconds) => _scene.Seconds(seconds);

    public void Dispose() => _scene.Dispose();
}
