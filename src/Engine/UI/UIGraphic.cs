using Crusher.Engine.Core;
using Crusher.Engine.Rendering;
using Crusher.Engine.Tweening;

namespace Crusher.Engine.UI;

/// <summary>
/// Something the UI draws in its rectangle, and what the pointer hits: an element is under the pointer when
/// one of its graphics with <see cref="RaycastTarget"/> contains the point.
/// </summary>
public abstract class UIGraphic : SceneComponent, IAlphaTarget
{
    private UIRect? _rect;

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The colour's alpha (what a fade drives).</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    public SceneObject Owner => Object;

    public UIRect Rect => _rect ??= Object.GetComponent<UIRect>() ?? Object.Add(new UIRect());

    /// <summary>Multiplied into the colour by a button's state (hover, pressed, disabled).</summary>
    internal Rgba Tint { get; set; } = Rgba.White;

    /// <summary>0 shows the colour, 1 shows it in grey (a button that cannot be pressed).</summary>
    internal float Grey { get; set; }

    /// <summary>The colour as drawn: tinted and greyed.</summary>
    protected Rgba DrawColor(Rgba color)
    {
        var c = color * Tint;
        if (Grey <= 0f) return c;
        float l = c.R * 0.3f + c.G * 0.59f + c.B * 0.11f;
        return Rgba.Lerp(c, new Rgba(l, l, l, c.A), Grey);
    }

    /// <summary>True when a point in the element's own space hits it.</summary>
    public virtual bool Hits(System.Numerics.Vector2 local) => Rect.Rect.Contains(local);

    protected internal abstract void Draw(in UIDrawContext context);

    protected override void OnCreate() => _ = Rect;
}
