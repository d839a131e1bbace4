/*
 * Gives the UI tests a small scene and a way to act on it. UIScene links scripted input to the
 * stage, creates a canvas, and offers helpers that add elements and run frames; button clicks land
 * in its Journal. PointerRecorder is attached to an object when a test needs the other pointer
 * events as well.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Input;
using Crusher.Engine.Tests.Core;
using Crusher.Engine.UI;

namespace Crusher.Engine.Tests.UI;

/// <summary>A stage with a 1080 x 1920 canvas on a screen of the same size (one pixel per canvas unit) and scripted input.</summary>
internal sealed class UIScene
{
    public readonly Stage Stage = TestStage.Create();
    public readonly ScriptedInput Input = new(1080, 1920);
    public readonly Canvas Canvas;
    public readonly List<string> Journal = [];

    public UIScene(int sortingOrder = 0)
    {
        // The input source goes in before the first frame, which then lays the canvas out at the
        // scripted screen size.
        Stage.GetSystem<InputSystem>().Source = Input;
        Canvas = NewCanvas("canvas", sortingOrder);
        Stage.Frame(TestStage.Frame);
    }

    public UISystem UI => Stage.GetSystem<UISystem>();
    public GestureSystem Gestures => Stage.GetSystem<GestureSystem>();

    public Canvas NewCanvas(string name, int sortingOrder)
    {
        var canvas = new SceneObject(Stage, name).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An element with an image, centred at a canvas point (anchors at the bottom-left corner).</summary>
    public SceneObject Box(string name, Vector2 centre, Vector2 size, SceneObject? parent = null)
    {
        var obj = new SceneObject(name, parent ?? Canvas.Object);
        var rect = obj.AddComponent<UIRect>();
        // Anchors at zero make the centre count from the parent's lower-left corner. In a 600 x
        // 600 panel centred at (500, 500), a child at (300, 300) lands on (500, 500).
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.SizeDelta = size;
        rect.AnchoredPosition = centre;
        obj.AddComponent<UIImage>();
        return obj;
    }

    public Button ButtonAt(string name, Vector2 centre, Vector2 size, SceneObject? parent = null)
    {
        var button = Box(name, centre, size, parent).AddComponent<Button>();
        button.OnClick.AddListener(() => Journal.Add("click " + name));
        return button;
    }

    /// <summary>
    /// Press and release get a frame each, so the UI handles them as separate steps. Anything timed
    /// moves on by two frames.
    /// </summary>
    public void Tap(Vector2 at)
    {
        Input.Down(at);
        Stage.Frame(TestStage.Frame);
        Input.Up(at);
        Stage.Frame(TestStage.Frame);
    }

    public void Frame() => Stage.Frame(TestStage.Frame);
}

/// <summary>Writes every pointer event of its object to a journal.</summary>
internal sealed class PointerRecorder : SceneComponent, IPointerEnterReceiver, IPointerExitReceiver, IPointerDownReceiver, IPointerUpReceiver, IPointerClickReceiver
{
    /// <summary>
    /// Each recorder starts with a list of its own. Give several the same list to see the order of
    /// events across objects.
    /// </summary>
    public List<string> Journal = [];
    public void OnPointerEnter(UIPointer p) => Journal.Add("enter " + Object.Name);
    public void OnPointerExit(UIPointer p) => Journal.Add("exit " + Object.Name);
    public void OnPointerDown(UIPointer p) => Journal.Add("down " + Object.Name);
    public void OnPointerUp(UIPointer p) => Journal.Add("up " + Object.Name);
    public void OnPointerClick(UIPointer p) => Journal.Add("click " + Object.Name);
}
