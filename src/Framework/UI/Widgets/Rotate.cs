using System.Numerics;
using Crusher.Engine.Core;

namespace Crusher.Framework.UI.Widgets;

/// <summary>Turns its object every frame by <see cref="eulerAngle"/> degrees per second (the screen is flat: only z turns).</summary>
public sealed class Rotate : SceneComponent
{
    public Vector3 eulerAngle;

    /// <summary>True follows the game's scaled time; false keeps turning while the game is paused.</summary>
    public bool timeScale = true;

    protected override void OnFrame()
    {
        float dt = timeScale ? Clock.Delta : Clock.UnscaledDelta;
        Object.LocalRotation = (Object.LocalRotation + eulerAngle.Z * dt) % 360f;
    }
}
