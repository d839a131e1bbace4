/*
 * Shared builders that the boost layouts import statically for their buttons, badges and dialogs.
 * Image gives an object the common look, rounded, outlined and transparent to taps, and returns
 * the image so that the caller can override what differs. VideoIcon and Label finish their parts
 * in a similar way, and HintHand wraps the tutorial's hand in a holder of its own.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering;
using Crusher.Engine.Rendering.Text;
using Crusher.Engine.UI;
using Crusher.Framework.Localization;
using Crusher.Game.Screens;
using Crusher.Framework.UI.Theme;

namespace Crusher.Game.Boosts;

/// <summary>What the boosts' layouts share: the leaf green, the video icon, the hint hand, their labels and images.</summary>
internal static class BoostParts
{
    public static readonly Rgba Leaf = Rgba.Hex("#2ECC71");

    public static SceneObject VideoIcon(SceneObject parent, Vector2 at, float size)
    {
        var icon = UIFactory.Centered(parent, "AdIcon", at, new Vector2(size));
        Image(icon, Palette.Video, size * 0.25f).OutlineWidth = 3f;
        var play = UIFactory.Label(icon, "Play", "▶", size * 0.5f, bold: true, HorizontalAlign.Center, Vector2.Zero, Vector2.One, new Vector2(3f, 0f), Vector2.Zero);
        play.Wrap = false;
        return icon;
    }

    /// <summary>The tutorial's gloved hand, pulsing, as a hint beside a boost.</summary>
    public static SceneObject HintHand(SceneObject parent, string name, bool pointingDown)
    {
        // The holder has no size and keeps a neutral scale and rotation, so callers can move it or
        // switch it on and off without disturbing the hand's own turn and pulse.
        var holder = UIFactory.Centered(parent, name, Vector2.Zero, Vector2.Zero);
        var hand = TutorialLayout.Hand(holder);
        hand.LocalScale = new Vector2(0.6f);
        if (pointingDown) hand.LocalRotation = 180f;
        var pulse = hand.AddComponent<Pulse>();
        pulse.scale = 0.5f;
        // The same 0.6 as the hand's LocalScale above; change the two together.
        pulse.baseScale = 0.6f;
        return holder;
    }

    /// <summary>
    /// The key is looked up once, here. An empty key skips the lookup and leaves the label blank,
    /// for text that a component writes later, as with the fire button's timer.
    /// </summary>
    public static UILabel Label(SceneObject parent, string name, string key, float size, Vector2 at, Vector2 box)
    {
        var label = UIFactory.Label(parent, name, key.Length > 0 ? LocalizedUtil.ToLocalized(key) : "", size, bold: true, HorizontalAlign.Center,
            new Vector2(0.5f), new Vector2(0.5f), at, box);
        label.OutlineWidth = 3f;
        label.Wrap = false;
        return label;
    }

    public static UIImage Image(SceneObject obj, Rgba colour, float radius)
    {
        var image = obj.AddComponent<UIImage>();
        image.Color = colour;
        image.CornerRadius = radius;
        image.OutlineColor = Palette.Outline;
        image.OutlineWidth = 3f;
        // Decoration must not swallow the taps meant for the button under it, so a caller that
        // wants a hit area turns this back on.
        image.RaycastTarget = false;
        return image;
    }
}
