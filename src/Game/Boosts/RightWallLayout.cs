using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Rendering;
using Crusher.Engine.UI;

namespace Crusher.Game.Boosts;

/// <summary>
/// Keeps the fire and buff buttons where nothing falls. On a play area wider than the bottom bar's buttons they take
/// the bar's two ends; otherwise they stand one above the other over the right inner wall, the one stretch beside the
/// hopper wide enough for them: between the wall's left face and the screen's edge, from the bottom bar (or the
/// wall's foot) up, never above the wall's top. The wall moves with the window's shape and the view, so this is
/// placed again each frame.
/// </summary>
public sealed class RightWallLayout : SceneComponent
{
    public const float ButtonSize = 124f;
    /// <summary>The bottom bar's buttons span the reference width.</summary>
    private const float BarButtonsWidth = 1080f;
    private const float Gap = 16f;
    /// <summary>Room under the fire button for its time left.</summary>
    private const float TimerRoom = 44f;

    public SceneObject fire = null!;
    public SceneObject buff = null!;
    /// <summary>The right inner wall's box in world units.</summary>
    public (Vector2 Centre, Vector2 Size) wall;
    /// <summary>Canvas units the bottom bar's buttons take from the bottom.</summary>
    public float bottomBar;

    protected override void OnLate()
    {
        if (Stage.GetSystem<RenderSystem>().MainCamera is not { } camera || Object.Parent?.GetComponent<UIRect>() is not { } rootRect
            || Object.GetComponentInParent<Canvas>() is not { } canvas) return;
        // This object sits at the screen's lower left corner.
        var corner = Object.Position + new Vector2(rootRect.Size.X, 0f);
        // A play area wider than the bottom bar's buttons leaves room at either end of the bar: nothing falls there.
        if (rootRect.Size.X - BarButtonsWidth >= 2f * (ButtonSize + 2f * Gap))
        {
            float row = corner.Y + bottomBar / 2f;
            Place(fire, new Vector2(Object.Position.X + Gap + ButtonSize / 2f, row), corner);
            Place(buff, new Vector2(corner.X - Gap - ButtonSize / 2f, row), corner);
            return;
        }
        Vector2 ToCanvas(Vector2 world) => canvas.ScreenToCanvas(camera.WorldToScreen(world));
        var half = wall.Size / 2f;
        var foot = ToCanvas(wall.Centre - half);
        float top = ToCanvas(wall.Centre + half).Y;
        float x = (foot.X + corner.X) / 2f;
        float bottom = Math.Max(foot.Y, corner.Y + bottomBar) + Gap;
        // With too little wall showing the pair keeps to the bottom bar rather than reach into the hopper above it.
        bottom = Math.Max(Math.Min(bottom, top - 2f * ButtonSize - TimerRoom - Gap), corner.Y + bottomBar);
        Place(buff, new Vector2(x, bottom + ButtonSize / 2f), corner);
        Place(fire, new Vector2(x, bottom + 1.5f * ButtonSize + Gap + TimerRoom), corner);
    }

    // The buttons hang from the screen's lower right corner.
    private static void Place(SceneObject button, Vector2 centre, Vector2 corner) =>
        button.GetComponent<UIRect>()!.AnchoredPosition = centre - corner;
}
