using System.Numerics;
using Crusher.Engine.Core;

namespace Crusher.Framework.UI.Widgets;

/// <summary>Moves its object every frame by <see cref="speed"/> per scaled second (the screen is flat: z is ignored).</summary>
public sealed class Move : SceneComponent
{
    public Vector3 speed = new(0f, 0f, 10f);

    protected override void OnFrame()
    {
        float dt = Clock.Delta;
        Object.LocalPosition += new Vector2(speed.X, speed.Y) * dt;
    }
}
