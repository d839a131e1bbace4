using Crusher.Framework.UI.Stack;

namespace Crusher.Game.Screens;

/// <summary>
/// Registers the game's screens with the layer registry. Besides the main screen, "UI/Main.Components",
/// "UI/Main.Cars", "UI/Main.Money", "UI/Main.Shop", "UI/Main.Achievements", "UI/Main.Fire", "UI/Main.Super",
/// "UI/Main.LuckMoney" and "UI/Main.LuckMultiple" build it with one list or dialog already open (for
/// screenshots through --screen). The developer's money button is built in when the stage's start options
/// ask for debugging.
/// </summary>
public static class ScreenLayers
{
    /// <summary>Registers the layers once per stage: every scene of the stage builds from the same templates, so their pools stay keyed alike.</summary>
    public static void Register()
    {
        if (UILayers.IsRegistered(Main.LayerPath)) return;
        UILayers.Register(Main.LayerPath, root => MainLayout.Build(root, DebugTools(root)));
        UILayers.Register(Main.LayerPath + ".Components", root => Opened(root, MainPart.Components));
        UILayers.Register(Main.LayerPath + ".Cars", root => Opened(root, MainPart.Cars));
        UILayers.Register(Main.LayerPath + ".Money", root => Opened(root, MainPart.Money));
        UILayers.Register(Main.LayerPath + ".Settings", root => Opened(root, MainPart.Settings));
        UILayers.Register(Main.LayerPath + ".Stats", root => Opened(root, MainPart.Stats));
        UILayers.Register(Main.LayerPath + ".Shop", root => Opened(root, MainPart.Shop));
        UILayers.Register(Main.LayerPath + ".Achievements", root => Opened(root, MainPart.Achievements));
        UILayers.Register(Main.LayerPath + ".Fire", root => Opened(root, MainPart.Fire));
        UILayers.Register(Main.LayerPath + ".Super", root => Opened(root, MainPart.Super));
        UILayers.Register(Main.LayerPath + ".LuckMoney", root => Opened(root, MainPart.LuckMoney));
        UILayers.Register(Main.LayerPath + ".LuckMultiple", root => Opened(root, MainPart.LuckMultiple));
        UILayers.Register(Main.LayerPath + ".Upgrade", root => Opened(root, MainPart.Upgrade));
    }

    private static void Opened(Crusher.Engine.Core.SceneObject root, MainPart part)
    {
        // A preview of one part: the tutorial runs on the main screen only.
        MainLayout.Build(root, DebugTools(root), tutorial: false);
        root.GetComponent<Main>()!.openOnStart = part;
    }

    private static bool DebugTools(Crusher.Engine.Core.SceneObject root) => StartOptions.Of(root.Stage).Debug;
}
