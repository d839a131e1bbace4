/*
 * Makes the full-screen layer on which the pay dialog and the video clip are built. Open hangs it
 * under the game's UI root and returns its object, which the caller fills and destroys when done.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering;
using Crusher.Engine.UI;
using Crusher.Game.Framework.UI;

namespace Crusher.Desktop.Host;

/// <summary>A full-screen layer of the desktop host above the game and its tips, which swallows every tap under it.</summary>
internal static class HostOverlay
{
    public const int SortOrder = 900;

    public static SceneObject Open(Stage stage, string name)
    {
        // DesktopHost looks for the same root first and refuses the request, so this throws only
        // for a caller that skips that check.
        var parent = stage.Find(UIRoot.Name) ?? throw new InvalidOperationException("the host's overlays need the game's UI");
        var root = UIFactory.Stretch(parent, name);
        var canvas = root.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = SortOrder;
        root.AddComponent<UIImage>().Color = new Rgba(0.02f, 0.03f, 0.05f, 0.92f);
        return root;
    }

    /// <summary>
    /// Sits in the top right corner; what a tap does is up to the caller.
    /// </summary>
    public static Button CloseButton(SceneObject parent, Action onClick)
    {
        var button = UIFactory.Button(parent, "Close", ButtonStyle.Neutral, new Vector2(1f, 1f), new Vector2(-90f, -90f), new Vector2(110f, 110f), "X",
            fontSize: Palette.TitleFontSize);
        button.OnClick.AddListener(onClick);
        return button;
    }
}
