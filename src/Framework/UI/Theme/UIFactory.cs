using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering;
using Crusher.Engine.Rendering.Text;
using Crusher.Engine.UI;
using Crusher.Framework.Localization;
using Crusher.Framework.Sound;
using Crusher.Framework.UI.Effects;

namespace Crusher.Framework.UI.Theme;

/// <summary>Builds the widgets of every screen in the one look: rounded navy panels, coloured buttons that shrink when pressed, red dots, labels.</summary>
public static class UIFactory
{
    /// <summary>An empty element: anchors, pivot (centre unless given), anchored position and size delta.</summary>
    public static SceneObject Element(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = new SceneObject(name, parent);
        var rect = obj.AddComponent<UIRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot ?? new Vector2(0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return obj;
    }

    /// <summary>An element stretched over its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static SceneObject Stretch(SceneObject parent, string name, float inset = 0f) =>
        Element(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-2f * inset));

    /// <summary>An element of a fixed size centred at a point relative to the parent's centre.</summary>
    public static SceneObject Centered(SceneObject parent, string name, Vector2 position, Vector2 size) =>
        Element(parent, name, new Vector2(0.5f), new Vector2(0.5f), position, size);

    /// <summary>Gives an element the panel look.</summary>
    public static UIImage PanelImage(SceneObject obj)
    {
        var image = obj.AddComponent<UIImage>();
        image.Color = Palette.Panel.WithAlpha(Palette.PanelOpacity);
        image.CornerRadius = Palette.PanelRadius;
        image.OutlineColor = Palette.PanelBorder;
        image.OutlineWidth = Palette.PanelBorderWidth;
        return image;
    }

    public static SceneObject Panel(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = Element(parent, name, anchorMin, anchorMax, position, size, pivot);
        PanelImage(obj);
        return obj;
    }

    /// <summary>A darkened full-size background that catches the pointer behind a dialog.</summary>
    public static SceneObject Backdrop(SceneObject parent)
    {
        var obj = Stretch(parent, "Backdrop");
        obj.AddComponent<UIImage>().Color = Palette.Backdrop;
        return obj;
    }

    public static Rgba ColorOf(ButtonStyle style) => style switch
    {
        ButtonStyle.Buy => Palette.Buy,
        ButtonStyle.Video => Palette.Video,
        _ => Palette.Neutral,
    };

    /// <summary>
    /// A rounded button with a centred label (key localized when <paramref name="textKey"/> is set, else
    /// <paramref name="text"/>), the click sound and the press shrink. The engine greys it while not interactable.
    /// </summary>
    public static Button Button(SceneObject parent, string name, ButtonStyle style, Vector2 anchor, Vector2 position, Vector2 size,
        string text = "", string? textKey = null, float fontSize = Palette.ButtonFontSize)
    {
        var obj = Element(parent, name, anchor, anchor, position, size);
        var image = obj.AddComponent<UIImage>();
        image.Color = ColorOf(style);
        image.CornerRadius = Palette.ButtonRadius;
        image.OutlineColor = Palette.Outline;
        image.OutlineWidth = Palette.ButtonOutlineWidth;
        var button = obj.AddComponent<Button>();
        obj.AddComponent<UIButtonScale>();
        obj.AddComponent<AutoAudioBtn>();
        var label = Label(obj, "Text", text, fontSize, bold: true, HorizontalAlign.Center, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-16f, 0f), textKey);
        label.OutlineWidth = 3f;
        return button;
    }

    /// <summary>A label; never below the smallest size. With a key, a <see cref="TextHelper"/> writes its text at creation.</summary>
    public static UILabel Label(SceneObject parent, string name, string text, float fontSize, bool bold, HorizontalAlign align,
        Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 sizeDelta, string? key = null)
    {
        var obj = Element(parent, name, anchorMin, anchorMax, position, sizeDelta);
        var label = obj.AddComponent<UILabel>();
        label.Text = text;
        label.FontSize = Math.Max(Palette.MinFontSize, fontSize);
        label.Bold = bold;
        label.Align = align;
        label.Color = Palette.Text;
        if (key is not null) obj.Add(new TextHelper { Key = key, OriginStringValue = text });
        return label;
    }

    /// <summary>A small red circle with a white rim at a corner (anchor) of its parent; hidden from the pointer.</summary>
    public static SceneObject RedDot(SceneObject parent, Vector2 anchor, float diameter = 40f)
    {
        var dot = Element(parent, "RedDot", anchor, anchor, new Vector2(-diameter * 0.15f), new Vector2(diameter));
        var image = dot.AddComponent<UIImage>();
        image.Color = Palette.RedDot;
        // Just under half: at exactly half the engine's outline breaks on the doubled corner points.
        image.CornerRadius = diameter * 0.49f;
        image.OutlineColor = Rgba.White;
        image.OutlineWidth = diameter * 0.12f;
        image.RaycastTarget = false;
        return dot;
    }
}
