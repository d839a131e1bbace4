using Crusher.Engine.Core;
using Crusher.Engine.Hosting;
using Crusher.Engine.Input;
using Crusher.Engine.Rendering;
using Crusher.Engine.UI;
using Crusher.Engine.Storage;
using Crusher.Framework.Prefs;
using Crusher.Framework.UI;
using Crusher.Framework.UI.Stack;
using Crusher.Framework.UI.Theme;

namespace Crusher.Game.Tests.UI;

/// <summary>A headless stage with scripted input on a screen of the given size; with the full UI root unless told otherwise.</summary>
internal sealed class UIScene : IDisposable
{
    public UIScene(int width = 1080, int height = 1920, bool root = true)
    {
        Host = new HeadlessHost();
        Stage.RethrowCallbackErrors = true;
        Input = new ScriptedInput(width, height);
        Stage.GetSystem<InputSystem>().Source = Input;
        Stage.GetSystem<RenderSystem>().SetScreenSize(width, height);
        if (root) Root = UIRoot.Build(Stage);
        // The buttons' click sound needs the audio manager, whose volumes are saved values.
        if (root) PrefsAES.Store = new MemoryPreferences();
        if (root) MenuScene.BuildAudio(Stage);
        Frame();
    }

    public HeadlessHost Host { get; }
    public Stage Stage => Host.Stage;
    public ScriptedInput Input { get; }
    public SceneObject? Root { get; }
    public ModMenu Menu => ModMenu.Ins;

    public void Frame(int count = 1) => Host.RunFrames(count);

    public void RunFor(double seconds) => Host.RunFor(seconds);

    public void Resize(int width, int height)
    {
        Input.Width = width;
        Input.Height = height;
        Frame();
    }

    /// <summary>Taps the centre of an object (canvas units are pixels at this screen's scale).</summary>
    public void Tap(SceneObject target)
    {
        Stage.GetSystem<UISystem>().Collect();
        float scale = target.GetComponentInParent<Canvas>()!.ScaleFactor;
        var at = target.Position * scale;
        Input.Down(at);
        Frame();
        Input.Up(at);
        Frame();
    }

    public void PressBack()
    {
        Input.Press(Key.Escape);
        Frame();
    }

    /// <summary>A canvas root holding a bare stack (no tips, no fit).</summary>
    public UIStack NewStack(int canvasOrder = 0, bool canvasPerObject = false, int offset = 0, bool groupObject = false)
    {
        var canvasObject = new SceneObject(Stage, "StackCanvas", active: false);
        canvasObject.AddComponent<Canvas>().SortingOrder = canvasOrder;
        var stackObject = UIFactory.Stretch(canvasObject, "Stack");
        var stack = stackObject.AddComponent<UIStack>();
        stack.CreateCanvasPerObject = canvasPerObject;
        stack.CanvasSortOffset = offset;
        stack.CreateGroupObject = groupObject;
        canvasObject.SetActive(true);
        return stack;
    }

    public void Dispose()
    {
        Stage.LoadScene("Empty");
        Frame();
    }
}

/// <summary>A layer component that writes every stack and pool event to a journal as "name event".</summary>
internal sealed class Journal : UIBehaviour
{
    public List<string> Lines = null!;
    public string Label = "";

    public override void OnUISpawned() => Lines.Add(Label + " spawned");
    public override void OnUIDespawn() => Lines.Add(Label + " despawn");
    public override void OnUIShow(object?[] args) => Lines.Add(Label + " show" + (args.Length > 0 ? " " + string.Join(",", args) : ""));
    public override void OnUIClose() => Lines.Add(Label + " close");
    public override void OnUIPause(bool cover) => Lines.Add(Label + " pause " + (cover ? "cover" : "overlay"));
    public override void OnUIResume(bool fromCover) => Lines.Add(Label + " resume " + (fromCover ? "cover" : "overlay"));

    /// <summary>A template whose root writes to the journal under the given label.</summary>
    public static Template Layer(List<string> lines, string label) =>
        new(label, root =>
        {
            root.AddComponent<UIRect>().Stretch();
            root.Add(new Journal { Lines = lines, Label = label });
        });
}
