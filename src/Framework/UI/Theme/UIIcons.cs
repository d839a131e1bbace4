/*
 * Builds small icons as trees of UI objects instead of loading pictures. Each public method makes
 * a square root with Square, adds its parts with Shape and, for the coin and question mark, a
 * character with Glyph, then returns the root. Part sizes and offsets are fractions of the
 * requested size, so the shapes keep their proportions at any scale. No state is kept between
 * calls; each call builds a new icon.
 */
using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering;
using Crusher.Engine.Rendering.Text;
using Crusher.Engine.UI;

namespace Crusher.Framework.UI.Theme;

/// <summary>
/// The small pictures of the screens, built from rounded shapes in the palette's colours: coin, gem, lock,
/// upgrade arrow and the question mark of a vehicle not yet unlocked. Each is a square element of the given
/// size centred at a point of its parent, and lets the pointer through to what lies below.
/// </summary>
public static class UIIcons
{
    private static readonly Rgba CoinRim = Rgba.Hex("#B7950B");
    private static readonly Rgba GemRim = Rgba.Hex("#2E86C1");
    private static readonly Rgba GemLight = Rgba.Hex("#D6F5FF");
    /// <summary>
    /// Steel and SteelDark repeat the values of Palette.SubText and Palette.Neutral, so a change to
    /// those does not reach the icons.
    /// </summary>
    private static readonly Rgba Steel = Rgba.Hex("#C5CED6");
    private static readonly Rgba SteelDark = Rgba.Hex("#5B6770");

    public static SceneObject Coin(SceneObject parent, Vector2 anchor, Vector2 position, float size)
    {
        var icon = Square(parent, "Coin", anchor, position, size);
        // A radius of 0.49 of the width stays just under half, the same limit UIFactory.RedDot
        // keeps for its outline.
        Shape(icon, "Face", Vector2.Zero, new Vector2(size), 0f, size * 0.49f, Palette.Money, CoinRim, size * 0.09f);
        Glyph(icon, "$", size * 0.62f, CoinRim);
        return icon;
    }

    public static SceneObject Gem(SceneObject parent, Vector2 anchor, Vector2 position, float size)
    {
        var icon = Square(parent, "Gem", anchor, position, size);
        // Turned by 45 degrees, a square of side 0.68 has a diagonal of about 0.96, so the diamond
        // nearly fills the icon.
        Shape(icon, "Stone", Vector2.Zero, new Vector2(size * 0.68f), 45f, size * 0.08f, Palette.Gem, GemRim, size * 0.07f);
        Shape(icon, "Shine", new Vector2(-size * 0.1f, size * 0.12f), new Vector2(size * 0.18f), 45f, size * 0.03f, GemLight, GemLight, 0f);
        return icon;
    }

    public static SceneObject Lock(SceneObject parent, Vector2 anchor, Vector2 position, float size)
    {
        var icon = Square(parent, "Lock", anchor, position, size);
        // The fill is fully transparent, so only the outline shows, as a ring. It spans -0.11 to
        // 0.39 of the size vertically and the body -0.42 to 0.10, so its lower part overlaps the
        // body.
        Shape(icon, "Shackle", new Vector2(0f, size * 0.14f), new Vector2(size * 0.5f), 0f, size * 0.245f, Steel.WithAlpha(0f), Steel, size * 0.1f);
        Shape(icon, "Body", new Vector2(0f, -size * 0.16f), new Vector2(size * 0.72f, size * 0.52f), 0f, size * 0.1f, Palette.Money, CoinRim, size * 0.06f);
        Shape(icon, "Keyhole", new Vector2(0f, -size * 0.15f), new Vector2(size * 0.12f, size * 0.22f), 0f, size * 0.05f, CoinRim, CoinRim, 0f);
        return icon;
    }

    public static SceneObject Upgrade(SceneObject parent, Vector2 anchor, Vector2 position, float size)
    {
        var icon = Square(parent, "Upgrade", anchor, position, size);
        float bar = size * 0.14f;
        Shape(icon, "Stem", new Vector2(0f, -size * 0.08f), new Vector2(bar, size * 0.56f), 0f, bar * 0.45f, Rgba.White, Palette.Outline, 0f);
        // Half an arm, 0.21 of the size, reaches about 0.148 sideways at 45 degrees; with centres
        // 0.12 off the middle, the two arms meet there as the arrowhead.
        Shape(icon, "Left", new Vector2(-size * 0.12f, size * 0.14f), new Vector2(bar, size * 0.42f), -45f, bar * 0.45f, Rgba.White, Palette.Outline, 0f);
        Shape(icon, "Right", new Vector2(size * 0.12f, size * 0.14f), new Vector2(bar, size * 0.42f), 45f, bar * 0.45f, Rgba.White, Palette.Outline, 0f);
        return icon;
    }

    public static SceneObject Question(SceneObject parent, Vector2 anchor, Vector2 position, float size)
    {
        var icon = Square(parent, "Question", anchor, position, size);
        Shape(icon, "Disc", Vector2.Zero, new Vector2(size), 0f, size * 0.49f, SteelDark, Steel, size * 0.06f);
        Glyph(icon, "?", size * 0.64f, Rgba.White);
        return icon;
    }

    private static SceneObject Square(SceneObject parent, string name, Vector2 anchor, Vector2 position, float size) =>
        UIFactory.Element(parent, name, anchor, anchor, position, new Vector2(size));

    private static void Shape(SceneObject icon, string name, Vector2 position, Vector2 size, float rotation, float radius, Rgba fill, Rgba outline, float outlineWidth)
    {
        var part = UIFactory.Centered(icon, name, position, size);
        // Centered leaves the pivot in the middle, so the part turns about its own centre and
        // stays at its position.
        part.LocalRotation = rotation;
        var image = part.AddComponent<UIImage>();
        image.Color = fill;
        image.CornerRadius = radius;
        image.OutlineColor = outline;
        image.OutlineWidth = outlineWidth;
        image.RaycastTarget = false;
    }

    private static void Glyph(SceneObject icon, string text, float fontSize, Rgba color)
    {
        // Label raises font sizes below 32 to 32: a coin of size 40 asks for 24.8 and gets 32.
        var label = UIFactory.Label(icon, "Glyph", text, fontSize, bold: true, HorizontalAlign.Center, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // Must follow Label, which sets the palette's text colour.
        label.Color = color;
        label.Wrap = false;
    }
}
