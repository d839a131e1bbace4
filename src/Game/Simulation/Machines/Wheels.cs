/*
 * Keeps two gears mirrored while GameController changes their speed, tooth count and radius.
 * OnCreate stores the wheel positions that Radius later measures from, so it has to run before
 * Radius is set.
 */
using System.Numerics;
using Crusher.Engine.Core;

namespace Crusher.Game.Simulation.Machines;

/// <summary>The gear pair with its belts and break area: speed, tooth count and radius from the game controller.</summary>
public sealed class Wheels : SceneComponent
{
    public Wheel leftWheel = null!;
    public Wheel rightWheel = null!;
    public SceneObject leftConveyor = null!;
    public SceneObject rightConveyor = null!;
    public SceneObject breakArea = null!;

    private Vector2 _awakeWheelLeftPos;
    private Vector2 _awakeWheelRightPos;
    private int _toothCount;

    public int CurrentToothCount => _toothCount;

    protected override void OnCreate()
    {
        _awakeWheelLeftPos = leftWheel.Object.Position;
        _awakeWheelRightPos = rightWheel.Object.Position;
    }

    public float Speed
    {
        set
        {
            // Opposite signs make the tops of both wheels turn towards each other for a positive
            // speed.
            leftWheel.speed = -value;
            rightWheel.speed = value;
        }
    }

    public int ToothCount
    {
        set
        {
            // An odd count gives the left wheel the extra tooth: 7 becomes 4 and 3.
            leftWheel.SetToothCount(value / 2 + (value % 2 == 1 ? 1 : 0));
            rightWheel.SetToothCount(value / 2);
            leftWheel.Object.LocalRotation = 0f;
            rightWheel.Object.LocalRotation = 0f;
            // Turns the right wheel half a tooth pitch so its teeth face the left wheel's gaps: a
            // count of 8 gives 4 teeth and 45 degrees. Its share is the divisor, so the count must
            // be at least 2.
            rightWheel.Object.LocalRotation += 360f / (value / 2) * 0.5f;
            _toothCount = value;
        }
    }

    public float Radius
    {
        set
        {
            // Scales against the unchanged base radius and moves from the creation positions, so
            // repeated sets do not add up. From base 1 to 1.5, each wheel scales by 1.5 and shifts
            // outward by 0.5, which offsets its growth towards the middle.
            float k = value / leftWheel.radius;
            leftWheel.Object.LocalScale = new Vector2(k, k);
            rightWheel.Object.LocalScale = new Vector2(k, k);
            leftConveyor.LocalScale = new Vector2(k, k);
            rightConveyor.LocalScale = new Vector2(-k, k);
            float grow = value - leftWheel.radius;
            leftWheel.Object.Position = _awakeWheelLeftPos - new Vector2(grow, 0f);
            rightWheel.Object.Position = _awakeWheelRightPos + new Vector2(grow, 0f);
            leftConveyor.Position = leftWheel.Object.Position;
            rightConveyor.Position = rightWheel.Object.Position;
            breakArea.LocalScale = new Vector2(breakArea.LocalScale.X, k);
        }
    }
}
