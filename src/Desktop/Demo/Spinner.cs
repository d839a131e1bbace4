using Crusher.Engine.Core;

namespace Crusher.Desktop.Demo;

/// <summary>Turns its object at a steady speed in fixed steps, so a kinematic body on it pushes what it meets.</summary>
public sealed class Spinner : SceneComponent
{
    /// <summary>Counter-clockwise positive.</summary>
    public float DegreesPerSecond { get; set; } = 45f;

    protected override void OnFixedStep() => Object.LocalRotation += DegreesPerSecond * Clock.FixedStep;
}
