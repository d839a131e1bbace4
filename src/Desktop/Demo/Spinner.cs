using Crusher.Engine.Core;

namespace Crusher.Desktop.Demo;

/// <summary>Turns its object at a steady speed (the demo's gear wheels).</summary>
public sealed class Spinner : SceneComponent
{
    /// <summary>Counter-clockwise positive.</summary>
    public float DegreesPerSecond { get; set; } = 45f;

    protected override void OnFrame() => Object.LocalRotation += DegreesPerSecond * Clock.Delta;
}
