/*
 * Ties layer paths to the methods that build their objects, so that a layer can be made in code
 * from its path. Register hands the builders to UILayers, and BuildTip assembles the tip as a pill
 * image with a label inside, which the CommonTip component later fills, resizes and fades.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering.Text;
using Crusher.Engine.UI;
using Crusher.Framework.UI.Stack;
using Crusher.Framework.UI.Theme;

namespace Crusher.Framework.UI.Layers;

/// <summary>The layers the framework itself opens: the tip and the two language test screens.</summary>
internal static class FrameworkLayers
{
    public static void Register()
    {
        UILayers.Register(CommonTip.LayerPath, BuildTip);
        UILayers.Register(MainBoard.LayerPath, MainBoard.Build);
        UILayers.Register(LocalizationBoard.LayerPath, LocalizationBoard.Build);
    }

    // Low on the screen, below the dialogs' titles and text, above the bottom bar.
    private const float TipHeight = 0.2f;

    private static void BuildTip(SceneObject root)
    {
        var group = root.AddComponent<OpacityGroup>();
        // The tip is drawn above the screens, so it must not swallow clicks meant for them.
        group.BlocksRaycasts = false;
        var pill = UIFactory.Element(root, "Pill", new Vector2(0.5f, TipHeight), new Vector2(0.5f, TipHeight), Vector2.Zero, new Vector2(720f, 110f));
        var image = pill.AddComponent<UIImage>();
        image.Color = Palette.Tip;
        image.CornerRadius = 40f;
        image.OutlineColor = Palette.TipBorder;
        image.OutlineWidth = Palette.PanelBorderWidth;
        // CommonTip finds the pill as this label's parent and reads the 64 and 24 units between
        // their sizes as padding, so a text 500 wide gives a pill of 564.
        var content = UIFactory.Label(pill, "Content", "", Palette.BodyFontSize, bold: true, HorizontalAlign.Center,
            Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-64f, -24f));
        content.OutlineWidth = 2f;
        root.Add(new CommonTip { CanvasGroup = group, Content = content });
    }
}
