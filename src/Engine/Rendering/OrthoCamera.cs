using System.Numerics;
using Crusher.Engine.Core;

namespace Crusher.Engine.Rendering;

/// <summary>
/// An orthographic view of the world centred on its object's position: <see cref="HalfHeight"/> world units
/// from the centre to the top edge; the width follows from the window's shape.
/// </summary>
public sealed class OrthoCamera : SceneComponent
{
    private float _halfHeight = 5f;

    public float HalfHeight
    {
        get => _halfHeight;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "the half-height must be positive");
            _halfHeight = value;
        }
    }

    /// <summary>Clear colour; with <see cref="SkyTop"/> set, the bottom of a vertical gradient.</summary>
    public Rgba Background { get; set; } = Rgba.Hex("#1E2A3A");

    /// <summary>When set, the background is a soft vertical gradient from this colour at the top.</summary>
    public Rgba? SkyTop { get; set; }

    /// <summary>A passing offset of the view (a screen shake), in world units; the object's position stays where it is.</summary>
    public Vector2 Shake { get; set; }

    /// <summary>The view for the current window size.</summary>
    public ViewTransform View
    {
        get
        {
            var rs = Stage.GetSystem<RenderSystem>();
            return new ViewTransform(Object.Position + Shake, _halfHeight, rs.ScreenWidth, rs.ScreenHeight);
        }
    }

    /// <summary>A pointer position (pixels, origin bottom-left) to world units.</summary>
    public Vector2 ScreenToWorld(Vector2 screen) => View.ScreenToWorld(screen);

    public Vector2 WorldToScreen(Vector2 world) => View.WorldToScreen(world);

    protected override void OnEnable() => Stage.GetSystem<RenderSystem>().AddCamera(this);
    protected override void OnDisable() => Stage.GetSystem<RenderSystem>().RemoveCamera(this);
}
