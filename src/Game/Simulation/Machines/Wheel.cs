/*
 * Turns its object by a signed speed in revolutions per minute and lays out its teeth in a ring
 * from a template; Wheels sets both for the pair.
 */
using System.Numerics;
using Crusher.Engine.Core;

namespace Crusher.Game.Simulation.Machines;

/// <summary>One toothed gear wheel, turning about its centre every physics step.</summary>
public sealed class Wheel : SceneComponent
{
    public float radius = 1f;
    public float speed;
    public Template toothPre = null!;
    public SceneObject toothContainer = null!;

    protected override void OnFixedStep() => Turn(Engine.Core.Clock.FixedStep);

    /// <summary>
    /// One revolution per minute is 6 degrees per second, so speed 10 turns 60 degrees in a second.
    /// </summary>
    public void Turn(float dt) => Object.LocalRotation += dt * speed * 360f / 60f;

    public void SetToothCount(int count)
    {
        for (int i = 0; i < toothContainer.ChildCount; i++) toothContainer.GetChild(i).Destroy();
        float theta = 0f;
        float pitch = MathF.PI * 2f / count;
        for (int i = 0; i < count; i++)
        {
            var tooth = toothPre.Instantiate(toothContainer, active: false);
            // Starts at the top and goes clockwise: with 4 teeth the second sits at (radius, 0),
            // turned by -90 degrees to point outward. Teeth stay inactive until placed.
            tooth.LocalPosition = new Vector2(MathF.Sin(theta) * radius, MathF.Cos(theta) * radius);
            tooth.LocalRotation = -theta * 57.29578f;
            tooth.SetActive(true);
            theta += pitch;
        }
    }
}
