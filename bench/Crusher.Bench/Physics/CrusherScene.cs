using System.Numerics;
using Crusher.Engine.Core;
using Crusher.Engine.Physics;

namespace Crusher.Bench.Physics;

/// <summary>How the world is set up for a measurement.</summary>
public enum PhysicsSetup
{
    /// <summary>The library's defaults: swept collision everywhere, 8 velocity and 3 position passes.</summary>
    Default,

    /// <summary>Swept collision only for the toothed wheels, fewer solver passes.</summary>
    Tuned,

    /// <summary>Tuned, and loose debris does not collide with loose debris (a layer rule the game may choose).</summary>
    TunedDebrisApart,
}

/// <summary>
/// A closed bin of mixed debris (boxes, circles, small polygons) stirred by two spinning toothed wheels,
/// kinematic compound bodies of a hub and ten box teeth, the way the crusher's gears stir its blocks.
/// Every body counts its contacts like a block does.
/// </summary>
public sealed class CrusherScene
{
    public const int DebrisLayer = 8;

    private readonly List<Body> _bodies = [];

    public CrusherScene(int bodyCount, PhysicsSetup setup)
    {
        Stage = new Stage();
        World = Stage.GetSystem<PhysicsWorld>();
        World.Gravity = new Vector2(0f, -20f);
        if (setup != PhysicsSetup.Default)
        {
            World.VelocityIterations = 4;
            World.PositionIterations = 2;
        }
        else
        {
            World.ContinuousCollision = true;
        }
        if (setup == PhysicsSetup.TunedDebrisApart) World.Layers.SetCollides(DebrisLayer, DebrisLayer, false);

        float width = 16f + bodyCount / 100f;
        Wall(new Vector2(0f, -0.5f), new Vector2(width + 2f, 1f));
        Wall(new Vector2(-width / 2f - 0.5f, 30f), new Vector2(1f, 62f));
        Wall(new Vector2(width / 2f + 0.5f, 30f), new Vector2(1f, 62f));
        Wheel(new Vector2(-width / 4f, 3.5f), -60f, setup != PhysicsSetup.Default);
        Wheel(new Vector2(width / 4f, 3.5f), 60f, setup != PhysicsSetup.Default);

        var random = new Random(1234);
        int columns = (int)(width / 0.6f) - 1;
        for (int i = 0; i < bodyCount; i++)
        {
            var position = new Vector2(-width / 2f + 0.6f + (i % columns) * 0.6f, 7f + (i / columns) * 0.6f);
            Debris(i, position, random);
        }
    }

    public Stage Stage { get; }
    public PhysicsWorld World { get; }
    public int BodyCount => _bodies.Count;

    /// <summary>One frame holding exactly one fixed step: the wheels turn, the world steps, contacts are delivered.</summary>
    public void Step() => Stage.Frame(Clock.FixedStep);

    public int AwakeCount()
    {
        int awake = 0;
        foreach (var b in _bodies)
            if (b.IsAwake) awake++;
        return awake;
    }

    private void Wall(Vector2 position, Vector2 size)
    {
        var wall = new SceneObject(Stage, "wall") { Position = position };
        wall.Add(new Body { Kind = BodyKind.Static });
        wall.Add(new BoxCollider { Size = size });
    }

    private void Wheel(Vector2 position, float rpm, bool guarded)
    {
        var wheel = new SceneObject(Stage, "wheel", active: false) { Position = position };
        wheel.Add(new Body { Kind = BodyKind.Kinematic, Continuous = guarded });
        wheel.Add(new Turner { DegreesPerSecond = rpm * 6f });
        wheel.Add(new CircleCollider { Radius = 1.8f });
        for (int i = 0; i < 10; i++)
        {
            float theta = i * MathF.Tau / 10f;
            var tooth = new SceneObject("tooth", wheel)
            {
                LocalPosition = new Vector2(MathF.Sin(theta), MathF.Cos(theta)) * 2.2f,
                LocalRotation = -theta * (180f / MathF.PI),
            };
            tooth.Add(new BoxCollider { Size = new Vector2(0.3f, 1f) });
        }
        wheel.SetActive(true);
    }

    private void Debris(int i, Vector2 position, Random random)
    {
        var obj = new SceneObject(Stage, "debris", active: false) { Position = position, Layer = DebrisLayer };
        var body = obj.Add(new Body());
        float size = 0.2f + (float)random.NextDouble() * 0.3f;
        switch (i % 3)
        {
            case 0:
                obj.Add(new BoxCollider { Size = new Vector2(size, size * 0.7f) });
                break;
            case 1:
                obj.Add(new CircleCollider { Radius = size * 0.5f });
                break;
            default:
                var points = new Vector2[5];
                for (int k = 0; k < 5; k++)
                {
                    float a = k * MathF.Tau / 5f;
                    points[k] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (size * 0.5f);
                }
                obj.Add(new PolygonCollider { Points = points });
                break;
        }
        obj.Add(new ContactCounter());
        obj.SetActive(true);
        _bodies.Add(body);
    }

    private sealed class Turner : SceneComponent
    {
        public float DegreesPerSecond { get; init; }
        protected override void OnFixedStep() => Object.LocalRotation += DegreesPerSecond * Clock.FixedStep;
    }

    private sealed class ContactCounter : SceneComponent, IContactHandler
    {
        public int Touching;
        public void OnContactBegin(in ContactEvent contact) => Touching++;
        public void OnContactEnd(in ContactEvent contact) => Touching--;
    }
}
