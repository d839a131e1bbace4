using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering;
using Crusher.Engine.UI;
using Crusher.Framework.UI;
using Crusher.Framework.UI.Layers;
using Crusher.Framework.UI.Theme;

namespace Crusher.Desktop.Host;

/// <summary>A full-screen layer of the desktop host above the game and its tips, which swallows every tap under it.</summary>
internal static class HostOverlay
{
    public const int SortOrder = 900;

    /// <summary>The layer; the back key reaches nothing below it and does what <paramref name="onBack"/> does (its close button).</summary>
    public static SceneObject Open(Stage stage, string name, Action onBack)
    {
        var parent = stage.Find(UIRoot.Name) ?? throw new InvalidOperationException("the host's overlays need the game's UI");
        var root = UIFactory.Stretch(parent, name);
        var canvas = root.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = SortOrder;
        root.AddComponent<UIImage>().Color = new Rgba(0.02f, 0.03f, 0.05f, 0.92f);
        // The game below must not hear the back key: it would close what the video or the payment is for.
        root.AddComponent<BackKeyBlock>().OnBack = onBack;
        return root;
    }

    /// <summary>Whether a video or a payment of the host covers the game now.</summary>
    public static bool AnyOpen(Stage stage)
    {
        var parent = stage.Find(UIRoot.Name);
        return parent is not null && (parent.Find(VideoOverlay.ObjectName) is { ActiveInHierarchy: true, IsDestroying: false }
            || parent.Find(PayDialog.ObjectName) is { ActiveInHierarchy: true, IsDestroying: false });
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
