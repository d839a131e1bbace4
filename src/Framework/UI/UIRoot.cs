using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering;
using Crusher.Engine.UI;
using Crusher.Framework.UI.Fit;
using Crusher.Framework.UI.Layers;
using Crusher.Framework.UI.Stack;
using Crusher.Framework.UI.Theme;

namespace Crusher.Framework.UI;

/// <summary>
/// Builds the screen's UI: the fitted canvas with its bands, the game and safe areas, the menu stack, the
/// tip stack above it and the black fade above everything.
/// </summary>
public static class UIRoot
{
    public const string Name = "UIRoot";

    /// <summary>Sorting orders of the canvases: menu layers count up from 0 in steps of <see cref="MenuSortStep"/>.</summary>
    public const int MenuSortStep = 10;
    public const int BandsOrder = 400;
    public const int TipsOrder = 500;
    public const int BlackOrder = 1000;

    public static SceneObject Build(Stage stage)
    {
        var root = new SceneObject(stage, Name, active: false);
        var canvas = root.AddComponent<Canvas>();
        var reference = canvas.ReferenceResolution;

        var area = UIFactory.Centered(root, "GameArea", Vector2.Zero, reference);
        var safe = UIFactory.Centered(area, "SafeArea", Vector2.Zero, reference);
        var menu = UIFactory.Stretch(safe, "ModMenu").AddComponent<ModMenu>();
        menu.CreateCanvasPerObject = true;
        menu.CanvasSortOffset = MenuSortStep;
        var tips = UIFactory.Stretch(safe, "ModTip");
        Sorted(tips, TipsOrder);
        tips.AddComponent<ModTip>();

        var bands = UIFactory.Stretch(root, "Bands");
        Sorted(bands, BandsOrder);
        var fit = root.AddComponent<ScreenFit>();
        fit.Canvas = canvas;
        fit.GameArea = area.GetComponent<UIRect>();
        fit.SafeArea = safe.GetComponent<UIRect>();
        fit.TopEdge = Band(bands, "TopEdge", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), HallBand.Side.Top);
        fit.BottomEdge = Band(bands, "BottomEdge", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), HallBand.Side.Bottom);
        fit.LeftEdge = Band(bands, "LeftEdge", Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), HallBand.Side.Left);
        fit.RightEdge = Band(bands, "RightEdge", new Vector2(1f, 0f), Vector2.One, new Vector2(1f, 0.5f), HallBand.Side.Right);

        var black = UIFactory.Stretch(root, "Black");
        Sorted(black, BlackOrder);
        black.AddComponent<UIImage>().Color = Rgba.Black;
        black.Add(new Black { CanvasGroup = black.AddComponent<OpacityGroup>() });

        root.SetActive(true);
        return root;
    }

    /// <summary>Opens a registered layer ("UI/MainBoard", or "MainBoard") over whatever shows, building the UI first if the scene has none.</summary>
    public static bool OpenScreen(Stage stage, string name)
    {
        string path = name.Contains('/') ? name : "UI/" + name;
        if (UIMod.GetPrefab(path) is null)
        {
            Log.Error($"no screen \"{path}\"");
            return false;
        }
        if (ModMenu.InsOrNull is null) Build(stage);
        ModMenu.Ins.Overlay([path]);
        return true;
    }

    private static void Sorted(SceneObject obj, int order)
    {
        var canvas = obj.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = order;
    }

    // The factory hall around the machine, never a flat bar.
    private static UIRect Band(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, HallBand.Side side)
    {
        var obj = UIFactory.Element(parent, name, anchorMin, anchorMax, Vector2.Zero, Vector2.Zero, pivot);
        obj.AddComponent<UIImage>().Color = Palette.Band;
        var hall = UIFactory.Stretch(obj, "Hall");
        hall.AddComponent<UIVectorPicture>();
        hall.AddComponent<HallBand>().side = side;
        obj.SetActive(false);
        return obj.GetComponent<UIRect>()!;
    }
}
