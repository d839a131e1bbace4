using System.Numerics;
using Crusher.Engine.Core;

namespace Crusher.Game.Simulation.Machines;

/// <summary>Stretches an object to a height by its vertical scale, keeping its bottom edge where it was created.</summary>
public static class BottomFixedHeight
{
    public static void Apply(SceneObject obj, Vector2 createdAt, float defaultHeight, float height)
    {
        obj.LocalScale = new Vector2(obj.LocalScale.X, height / defaultHeight);
        obj.Position = createdAt + new Vector2(0f, (height - defaultHeight) * 0.5f);
    }
}
