using System.Numerics;
using Crusher.Engine.Core;

namespace Crusher.Game.Boosts;

/// <summary>Flames: each child stretches and sways on its own beat, so the fire never looks still.</summary>
public sealed class Flicker : SceneComponent
{
    public float speed = 9f;

    protected override void OnFrame()
    {
        float t = (float)Clock.Time * speed;
        for (int i = 0; i < Object.ChildCount; i++)
        {
            float phase = t + i * 2.1f;
            Object.GetChild(i).LocalScale = new Vector2(1f + 0.06f * MathF.Sin(phase * 1.3f), 1f + 0.16f * MathF.Sin(phase));
        }
    }
}
