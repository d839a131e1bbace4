using System.Numerics;
using Crusher.Engine.Core;

namespace Crusher.Game.Screens;

/// <summary>Resets its object's scale, undoing what a layout animation left behind.</summary>
public sealed class AniSpace : SceneComponent
{
    protected override void OnCreate() => Object.LocalScale = Vector2.One;
}
