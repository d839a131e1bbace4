using Crusher.Game.Framework.UI;

namespace Crusher.Game.Screens;

/// <summary>
/// Registers the game's screens with the layer registry. Besides the main screen, "UI/Main.Components",
/// "UI/Main.Cars" and "UI/Main.Money" build it with one list or the money dialog already open (for
/// screenshots through --screen).
/// </summary>
public static class ScreenLayers
{
    /// <summary>Builds the developer's money button into the main screen.</summary>
    public static bool DebugTools { get; set; }

    public static void Register()
    {
        UILayers.Register(Main.LayerPath, root => MainLayout.Build(root, DebugTools));
        UILayers.Register(Main.LayerPath + ".Components", root => Opened(root, MainPart.Components));
        UILayers.Register(Main.LayerPath + ".Cars", root => Opened(root, MainPart.Cars));
        UILayers.Register(Main.LayerPath + ".Money", root => Opened(root, MainPart.Money));
    }

    private static void Opened(Crusher.Engine.Core.SceneObject root, MainPart part)
    {
        // A preview of one part: the tutorial runs on the main screen only.
        MainLayout.Build(root, DebugTools, tutorial: false);
        root.GetComponent<Main>()!.openOnStart = part;
    }
}
