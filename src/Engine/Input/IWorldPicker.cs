using System.Numerics;
using Crusher.Engine.Core;

namespace Crusher.Engine.Input;

/// <summary>Finds the scene object under a world point (physics answers this); used for the picked object of a touch start.</summary>
public interface IWorldPicker
{
    SceneObject? Pick(Vector2 worldPoint);
}
